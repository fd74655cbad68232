/*
 * Checks the Timer component together with the manager: the label, the warning, the time-out,
 * hazards and what a win does to them. A test sets the remaining time with SetTime, steps the
 * fixture's frames and measures delays in scaled seconds through TimeWhen and Now. Winning and
 * losing both end with a time scale of 0, so a test that wants to see what follows has to set the
 * scale back to 1.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Mission;

/// <summary>The level countdown, its warning, the time-out, hazards, and their races with a win.</summary>
[Collection(ScriptStatics.Name)]
public class CountdownTimerTests
{
    /// <summary>
    /// Tolerance in seconds for measured delays, three frames at the fixture's default 1/60 s.
    /// </summary>
    private const double Tick = 0.05;

    [Theory]
    [InlineData(60f, "1:00")]
    [InlineData(59.5f, "0:59")]
    [InlineData(9.99f, "0:09")]
    [InlineData(0.5f, "0:00")]
    [InlineData(125.2f, "2:05")]
    public void The_label_shows_minutes_and_two_digit_seconds(float left, string shown)
    {
        using var f = new MissionFixture();
        // Seconds are cut off, not rounded: 125.2 is 2 minutes and 5.2 s, shown as 2:05. The 60
        // case also needs the countdown to stand still during the frame, as 59.98 would read 0:59.
        f.Timer.countdownTime = left;
        f.Frame();
        Assert.Equal(shown, f.TimerLabel.Text);
    }

    [Fact]
    public void Before_the_doors_close_the_countdown_stands_and_from_9_s_the_warning_is_up()
    {
        using var f = new MissionFixture();
        f.Seconds(3);
        Assert.Equal("1:00", f.TimerLabel.Text);
        Assert.False(f.Gm.timerSound.ActiveSelf);

        f.Timer.SetTime(10);
        Assert.True(f.Until(() => f.Gm.timerSound.ActiveSelf, 2));
        // The warning rises on the first frame at or below 9, so the time can have overshot by at
        // most one frame of 1/60 s; 1e-4 allows for float rounding.
        Assert.InRange(f.Timer.countdownTime, 9 - 1f / 60 - 1e-4, 9);
        Assert.True(f.WarningSource.IsPlaying);
        Assert.True(f.Runtime.Audio.IsAudible(f.WarningSource));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Running_out_shows_the_game_over_panel_a_second_later_and_only_once(bool network)
    {
        using var f = new MissionFixture(network: network);
        var gm = f.Gm;
        f.Frame();
        f.Timer.SetTime(3);
        double timedOut = f.TimeWhen(() => f.Timer.levelfail, 5);
        // The time-out comes as soon as less than a full second is left, which is when the label
        // first reads 0:00, and not at zero.
        Assert.True(f.Timer.countdownTime < 1 && f.Timer.countdownTime > 0.9f);
        Assert.Equal("0:00", f.TimerLabel.Text);
        // The ads panel depends on the network, while the game-over panel below has to come either
        // way.
        Assert.Equal(network, gm.adsfailedPanel.ActiveSelf);
        Assert.False(Timer.timeOn);
        Assert.False(gm.timerSound.ActiveSelf);
        Assert.Equal(1, f.Log.Count("time false"));

        double over = f.TimeWhen(() => gm.gameOverPanel.ActiveSelf, 3);
        Assert.InRange(over - timedOut, 1 - Tick, 1 + Tick);
        Assert.False(gm.adsfailedPanel.ActiveSelf);
        Assert.Equal(0f, f.Clock.TimeScale);

        // Undoes the freeze and hides the panel, so a second time-out would show itself; 3 s is
        // well beyond the one-second delay.
        f.Clock.TimeScale = 1f;
        gm.gameOverPanel.SetActive(false);
        f.Seconds(3);
        Assert.Equal(1, f.Log.Count("time false"));
        Assert.False(gm.gameOverPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1.1f)] // the countdown a few frames from running out
    [InlineData(3f)]
    [InlineData(4.4f)] // finished the drop-off with less left than the success sequence lasts
    [InlineData(5f)]
    [InlineData(8f)]
    public void A_win_stops_the_countdown_so_a_time_out_cannot_take_it_away(float left)
    {
        using var f = new MissionFixture(prefs: p => p.SetInt(PrefKeys.Coin, 40));
        var gm = f.Gm;
        f.Frame();
        f.Timer.SetTime(left);
        f.Frame();
        // Read after a frame of running countdown; the win has to hold exactly this value, so the
        // comparison at the end has no tolerance.
        float atWin = f.Timer.countdownTime;
        gm.Success();
        f.Seconds(8);
        Assert.Equal(0f, f.Clock.TimeScale);
        Assert.True(gm.gameSuccessPanel.ActiveSelf);
        // The 40 coins set at the start plus 100 for the win, paid once.
        Assert.Equal(140, f.Prefs.GetInt(PrefKeys.Coin));
        Assert.False(gm.gameOverPanel.ActiveSelf);
        Assert.False(gm.adsfailedPanel.ActiveSelf);
        Assert.False(f.Timer.levelfail);
        Assert.Equal(atWin, f.Timer.countdownTime);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(2.0f)]
    [InlineData(4.2f)]
    public void A_hazard_after_a_win_no_longer_ends_the_level(float after)
    {
        using var f = new MissionFixture(prefs: p => p.SetInt(PrefKeys.Coin, 40));
        var gm = f.Gm;
        f.Frame();
        // At x 20 the hazard lies well beside the bus's road at x 0, so it is not touched until
        // PlaceBus moves the bus onto it.
        f.AddHazard(new Vector3(20, 0, 10));
        gm.Success();
        double won = f.Now;
        // Waits in scaled time, so the three offsets drop the bus on the hazard at different
        // moments of the success sequence.
        f.Until(() => f.Now >= won + after);
        f.PlaceBus(new Vector3(20, 0, 10));
        f.Seconds(6);
        Assert.True(gm.gameSuccessPanel.ActiveSelf);
        Assert.False(gm.gameOverPanel.ActiveSelf);
        Assert.Equal(140, f.Prefs.GetInt(PrefKeys.Coin));
    }

    [Fact]
    public void A_hazard_ends_the_level_for_the_bus_only()
    {
        using var f = new MissionFixture();
        var gm = f.Gm;
        f.Frame();
        f.AddHazard(new Vector3(20, 0, 10));
        f.Timer.SetTime(30);

        var crate = f.Runtime.ActiveScene!.CreateObject("Crate");
        crate.Placement.Position = new Vector3(20, 0, 0);
        // The crate has a moving body and a volume like the bus, but not the Player tag.
        var crateBody = crate.AddComponent<Body>();
        crate.AddComponent<Volume>().Size = new Vector3(1, 1, 1);
        crateBody.Velocity = new Vector3(0, 0, 5);
        f.Seconds(4);
        // Four seconds at speed 5 carry it to about z 20; the hazard spans z 9 to 11, so beyond 12
        // it has passed right through.
        Assert.True(crate.Placement.Position.Z > 12, "the crate drove through the hazard");
        Assert.False(f.Log.Contains("hurdles"));
        Assert.False(gm.gameOverPanel.ActiveSelf);

        // The hull is 10 long, so its front stands at z 9, the hazard's near edge, and contact
        // follows almost at once.
        f.PlaceBus(new Vector3(20, 0, 4));
        f.BusBody.Velocity = new Vector3(0, 0, 5);
        double hit = f.TimeWhen(() => f.Log.Contains("hurdles"), 3);
        double over = f.TimeWhen(() => gm.gameOverPanel.ActiveSelf, 2);
        Assert.InRange(over - hit, 0.6 - Tick, 0.6 + Tick);
        Assert.Equal(0f, f.Clock.TimeScale);
        string frozen = f.TimerLabel.Text;
        float left = f.Timer.countdownTime;
        // Two seconds' worth of frames, in which a countdown that ignored the freeze would visibly
        // move.
        f.Frames(120);
        Assert.Equal(frozen, f.TimerLabel.Text);
        Assert.Equal(left, f.Timer.countdownTime);
    }

    [Fact]
    public void The_warning_stays_up_behind_a_frozen_panel_but_its_sound_is_silent_until_the_game_runs_again()
    {
        using var f = new MissionFixture();
        var gm = f.Gm;
        f.Frame();
        // Below the 9 s threshold, so the warning is up within the next few frames.
        f.Timer.SetTime(6);
        f.Frames(5);
        Assert.True(f.Runtime.Audio.IsAudible(f.WarningSource));

        // What the pause button does to the warning.
        gm.pusePanel.SetActive(true);
        f.Clock.TimeScale = 0f;
        gm.timerSound.SetActive(false);
        f.Frame();
        // The object is switched back on within a frame even though the clock stands; silence
        // during a pause comes from the frozen time, not from the object being off.
        Assert.True(gm.timerSound.ActiveSelf);
        Assert.False(f.Runtime.Audio.IsAudible(f.WarningSource));
        f.Frames(60);
        Assert.False(f.Runtime.Audio.IsAudible(f.WarningSource));

        f.Clock.TimeScale = 1f;
        f.Frame();
        Assert.True(f.Runtime.Audio.IsAudible(f.WarningSource));
    }
}
