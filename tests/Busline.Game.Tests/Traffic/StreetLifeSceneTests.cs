using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Game.Tests.Gameplay;

namespace Busline.Game.Tests.Traffic;

/// <summary>The gameplay scene with its street life: what tools see of it, and the empty city when it is off.</summary>
[Collection(ScriptStatics.Name)]
public sealed class StreetLifeSceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    public void The_level_fills_the_city_with_its_cars_and_people_and_tools_see_them_tagged(int level)
    {
        using var run = GameplayRun.Start(level: level, open: level);
        run.Host.Seconds(5f);
        LevelPlan plan = LevelTable.All[level];
        var life = run.Runtime.ActiveScene!.FindAll<StreetLife>().Single();
        Assert.True(life.Running);
        Assert.Equal(plan.TrafficCars, life.Traffic!.ActiveCount);
        Assert.Equal(plan.CrowdPeople, life.Crowd!.ActiveCount);
        Assert.Equal(plan.TrafficCars, run.Runtime.FindAllWithTag("Traffic").Count);
        Assert.Equal(plan.CrowdPeople, run.Runtime.FindAllWithTag("Pedestrian").Count);
        Assert.Equal(life.Traffic.Map.StopLines.Count, run.Runtime.FindAllWithTag("Signal").Count);
        var figures = run.Runtime.ActiveScene.FindAll<IFrameFigure>().ToDictionary(f => f.Column, f => f.Value);
        Assert.Equal(plan.TrafficCars, figures[FrameFigures.Traffic]);
        Assert.Equal(plan.CrowdPeople, figures[FrameFigures.Pedestrians]);
        // Every car is drawn where the simulation has it, on the lanes.
        foreach (var v in life.Traffic.Vehicles.Where(v => v.Active))
            Assert.True(life.Traffic.Map.IsOpen(v.Edge));
        // After dark (the last level is at night) the cars' tail lamps are lit whether they brake or not.
        bool night = Atmosphere.Of(run.Runtime)!.LightsOn;
        Assert.Equal(level == 14, night);
        float[] glows = [.. run.Runtime.FindAllWithTag("Traffic").Where(c => c.ActiveInHierarchy)
            .Select(c => c.FindChild("BrakeLeft")!.GetComponent<Visual>()!.Glow)];
        Assert.NotEmpty(glows);
        Assert.All(glows, g => Assert.True(night ? g >= 0.5f : g is 0.15f or 1f, $"a tail lamp glows {g} at night={night}"));
    }

    [Fact]
    public void With_the_switch_off_the_city_is_empty_and_the_countdown_is_the_levels_own()
    {
        using var quiet = new QuietStreets();
        using var run = GameplayRun.Start(level: 9, open: 9);
        run.Host.Seconds(2f);
        Assert.Empty(run.Runtime.ActiveScene!.FindAll<StreetLife>());
        Assert.Empty(run.Runtime.FindAllWithTag("Traffic"));
        Assert.Empty(run.Runtime.FindAllWithTag("Pedestrian"));
        Assert.Empty(run.Runtime.FindAllWithTag("Signal"));
        Assert.Equal(LevelTable.All[9].CountdownSeconds, Timer.inst!.countdownTime);
    }
}
