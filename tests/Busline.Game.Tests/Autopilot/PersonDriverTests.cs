/*
 * Plays one level per case from the splash with DriverKind.Person, for two bus indices and three
 * levels. RetriesPerLevel is 0, so the level has to be won at the first attempt.
 */
using Busline.Game.Autopilot;
using Busline.Game.City;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Autopilot;

/// <summary>A driver that plays as a person does (keyboard only, a quarter second late) wins with a short and a long bus.</summary>
[Collection(ScriptStatics.Name)]
public class PersonDriverTests(ITestOutputHelper output)
{
    private const int Savings = 100_000;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 7)]
    [InlineData(0, 14)]
    [InlineData(4, 0)]
    [InlineData(4, 7)]
    [InlineData(4, 14)]
    public void The_person_like_driver_wins_the_level(int bus, int level)
    {
        using var run = new AutopilotRun(new AutopilotOptions { Levels = 1, BusIndex = bus, RetriesPerLevel = 0, Driver = DriverKind.Person }, prefs =>
        {
            // OL decides which level the run opens; the check on result.Level below depends on it.
            prefs.SetInt(PrefKeys.OL, level);
            prefs.SetInt(PrefKeys.Coin, Savings);
        });
        // Allows the countdown as lengthened by street life, plus 150 s for the splash and menus
        // around the drive.
        bool finished = run.PlayFor(CityTraffic.Countdown(LevelTable.All[level], StreetLifeSwitch.On) + 150f);
        output.WriteLine(run.Story());

        Assert.True(finished && run.State.Succeeded, run.State.ToString());
        var result = Assert.Single(run.State.Results);
        Assert.Equal(level, result.Level);
        Assert.True(result.CountdownLeft > 0);
        Assert.Equal(bus, run.Runtime.Prefs.GetInt(PrefKeys.Bus));
    }
}
