using Busline.Game.Autopilot;
using Busline.Game.City;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Autopilot;

[Collection(ScriptStatics.Name)]
public class AutopilotLevelTests(ITestOutputHelper output)
{
    /// <summary>Menus, the pickup stop with the boarding, the drop stop and the end panel take well under this.</summary>
    private const float Margin = 120f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelTable.All.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_from_the_level_selection_within_its_countdown(int level)
    {
        var plan = LevelTable.All[level];
        using var run = new AutopilotRun(new AutopilotOptions { Levels = 1, RetriesPerLevel = 0 },
            prefs => prefs.SetInt(PrefKeys.OL, level));
        bool finished = run.PlayFor(CityTraffic.Countdown(plan, StreetLifeSwitch.On) + Margin);
        output.WriteLine(run.Story());
        Assert.True(finished, $"the autopilot had not finished level {level} after {run.Seconds:0} s");
        Assert.True(run.State.Succeeded, run.State.ToString());
        var result = Assert.Single(run.State.Results);
        Assert.Equal(level, result.Level);
        Assert.True(result.Won);
        Assert.True(result.CountdownLeft > 0, $"won with {result.CountdownLeft} s left");
        // Hazards stand 2 m from the lane's centre line and a bus is 2.55 m wide: the driving must keep to the lane.
        Assert.InRange(result.MaxOffRoute, 0f, 0.7f);
        Assert.Equal(level, run.Runtime.Prefs.GetInt(PrefKeys.LS));
        Assert.Equal(level + 1, run.Runtime.Prefs.GetInt(PrefKeys.OL));
        Assert.Equal(100, run.Runtime.Prefs.GetInt(PrefKeys.Coin));
    }
}
