using Busline.Game.Autopilot;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Game.Tests.Traffic;

namespace Busline.Game.Tests.Autopilot;

[Collection(ScriptStatics.Name)]
public class AutopilotRunTests(ITestOutputHelper output)
{
    [Fact]
    public void A_fresh_install_is_played_from_the_splash_to_the_level_selection_with_level_one_open()
    {
        using var run = new AutopilotRun(new AutopilotOptions { Levels = 1 });
        bool finished = run.PlayFor(LevelTable.All[0].CountdownSeconds + 120f);
        output.WriteLine(run.Story());

        Assert.True(finished && run.State.Succeeded, run.State.ToString());
        Assert.Equal(SceneIds.LevelSelectionName, run.Runtime.ActiveScene!.Name);
        var prefs = run.Runtime.Prefs;
        Assert.Equal(1, prefs.GetInt(PrefKeys.OL));
        Assert.Equal(100, prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(0, prefs.GetInt(PrefKeys.Bus));
        Assert.Equal(0, prefs.GetInt(PrefKeys.LS));
        // The level selection shown after Next has the new level open and the one after it still locked.
        var levels = run.Runtime.ActiveScene!.FindAll<LevelLoad>().Single();
        run.Host.Frame();
        Assert.False(levels.Locks[1].ActiveSelf);
        Assert.True(levels.text[1].ActiveSelf);
        Assert.True(levels.Locks[2].ActiveSelf);
        // Every step of the way went through the scenes' own buttons.
        var log = run.Runtime.Log;
        Assert.True(log.Contains("Clicked... :0"));
        Assert.True(log.Contains("move...."));
        Assert.Contains(run.State.Results, r => r is { Level: 0, Won: true });
    }

    [Fact]
    public void After_a_win_it_goes_on_with_the_level_just_opened()
    {
        using var run = new AutopilotRun(new AutopilotOptions { Levels = 2 }, prefs => prefs.SetInt(PrefKeys.Coin, 40));
        bool finished = run.PlayFor(LevelTable.All[0].CountdownSeconds + LevelTable.All[1].CountdownSeconds + 200f);
        output.WriteLine(run.Story());

        Assert.True(finished && run.State.Succeeded, run.State.ToString());
        Assert.Equal([0, 1], run.State.Results.Select(r => r.Level));
        Assert.Equal(2, run.Runtime.Prefs.GetInt(PrefKeys.OL));
        Assert.Equal(240, run.Runtime.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(SceneIds.LevelSelectionName, run.Runtime.ActiveScene!.Name);
    }

    [Fact]
    public void An_attempt_given_up_is_retried_once_past_the_ads_and_then_the_run_stops_as_failed()
    {
        // Level 0 takes the autopilot well over its 50 s countdown plus 1 s (in the empty city, where the countdown
        // has no time added for lights): each attempt is given up.
        using var quiet = new QuietStreets();
        using var run = new AutopilotRun(new AutopilotOptions { Levels = 1, StuckMargin = 1f });
        bool finished = run.PlayFor(300f);
        output.WriteLine(run.Story());

        Assert.True(finished);
        Assert.False(run.State.Succeeded);
        Assert.Equal(2, run.State.LevelsLost);
        Assert.Equal(0, run.State.LevelsWon);
        Assert.All(run.State.Results, r => Assert.StartsWith("gave up", r.Reason));
        Assert.Contains("lost 2 times", run.State.Failure);
        // Pause and Retry each bring up a full-screen ad; the second attempt began only once they were closed.
        Assert.True(run.SuspendedFrames > 0);
        Assert.Equal(1, run.Runtime.Log.Count("retry"));
        Assert.False(run.Runtime.IsSuspended);
    }
}
