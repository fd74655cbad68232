/*
 * Checks the manager's in-level buttons and the CameraView component against the small arrays
 * MissionFixture builds. The tests call the button handlers directly and read the result from
 * which objects are active, which sources play and what was logged. The camera and music tests
 * rely on the order and the initial active state of those arrays, so changing them in the fixture
 * changes the expected sequences here.
 */
using Busline.Engine;

namespace Busline.Game.Tests.Mission;

/// <summary>Camera switching, the music button, the start button and the driver-view hider.</summary>
[Collection(ScriptStatics.Name)]
public class InLevelControlsTests
{
    [Fact]
    public void A_camera_set_that_ends_with_its_first_camera_cycles_endlessly()
    {
        using var f = new MissionFixture();
        f.Frame();
        // The set is [A, B, C, A]. Its last entry is the camera it began with, so the wrap to
        // index 0 leaves the right camera on.
        var a = f.CameraSet[0];
        var b = f.CameraSet[1];
        var c = f.CameraSet[2];
        var shown = new List<SceneObject>();
        for (int press = 0; press < 6; press++)
        {
            f.Gm.CameraIncreamentFunction();
            var active = new[] { a, b, c }.Where(o => o.ActiveSelf).ToList();
            Assert.Single(active);
            shown.Add(active[0]);
        }
        // A is showing before the first press, so the sequence begins with B; six presses make two
        // full rounds.
        Assert.Equal(new[] { b, c, a, b, c, a }, shown);
    }

    [Fact]
    public void A_set_of_distinct_cameras_leaves_its_last_one_on_after_the_wrap()
    {
        using var f = new MissionFixture();
        f.Frame();
        var (d, e, g) = (f.CameraSet1[0], f.CameraSet1[1], f.CameraSet1[2]);
        f.Gm.CameraIncreamentFunction1();
        Assert.True(e.ActiveSelf && !d.ActiveSelf);
        f.Gm.CameraIncreamentFunction1();
        Assert.True(g.ActiveSelf && !e.ActiveSelf);
        // The index has wrapped to 0 while the last camera, not the first, is the one showing.
        Assert.Equal(0, f.Gm.cameraDriveIncreament1);
        f.Gm.CameraIncreamentFunction1();
        // The step from entry 0 to entry 1 turns off D, which is off already, and turns on E.
        // Nothing turns F off, so two cameras stay on.
        Assert.True(e.ActiveSelf && g.ActiveSelf && !d.ActiveSelf);
    }

    [Fact]
    public void Four_presses_of_the_visible_music_button_play_tracks_1_to_4_and_show_entry_0_again()
    {
        using var f = new MissionFixture();
        var gm = f.Gm;
        f.Frame();
        var tracks = new[] { gm.music1, gm.music2, gm.music3, gm.music4 };
        var actions = new Action[] { gm.MusicChange, gm.MusicChange1, gm.MusicChange2, gm.MusicChange3 };
        for (int press = 0; press < 4; press++)
        {
            int visible = Array.FindIndex(gm.MusicControlBtn, o => o.ActiveSelf);
            // The position of the visible button is the number of presses so far, and it selects
            // which handler to call, as a player could press no other.
            Assert.Equal(press, visible);
            Assert.Single(gm.MusicControlBtn, o => o.ActiveSelf);
            actions[visible]();
            f.Frame();
            // Compares all four sources at once, so a track left playing from the press before
            // fails here too.
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i == press), tracks.Select(t => t.IsPlaying));
            Assert.Equal($"a={press + 1}", f.Log.Lines[^1]);
        }
        Assert.True(gm.MusicControlBtn[0].ActiveSelf);
        Assert.Single(gm.MusicControlBtn, o => o.ActiveSelf);
        // The fourth press logged a=4, and the counter has since gone back to 1, ready for another
        // round.
        Assert.Equal(1, gm.A);
    }

    [Fact]
    public void The_start_button_pressed_twice_runs_its_steps_twice()
    {
        using var f = new MissionFixture();
        var gm = f.Gm;
        f.Frame();
        gm.hideStartBtn();
        f.Seconds(1);
        gm.hideStartBtn();
        Assert.Equal(2, gm.startBtnSound.PlayCount);
        // Now 3.05 s after the first press but 2.05 s after the second, so the delayed steps of
        // the first alone have run. One second later those of the second press have run as well.
        f.Seconds(2.05f);
        Assert.True(gm.driveControlls.ActiveSelf);
        Assert.False(gm._startBtn.ActiveSelf);
        Assert.Equal(1, gm._busSound.PlayCount);
        f.Seconds(1);
        Assert.Equal(2, gm._busSound.PlayCount);
        Assert.True(gm._busSound.IsPlaying);
        // Starting the bus does not start the countdown.
        Assert.False(Timer.timeOn);
    }

    [Fact]
    public void The_driver_view_hider_hides_the_view_1_5_s_after_it_is_shown_and_again_on_every_later_frame()
    {
        using var f = new MissionFixture();
        var gm = f.Gm;
        f.Frame();
        // The fixture selects bus 0 by default, so entry 0 of each per-bus array is the one in
        // use.
        var view = new[] { gm.driverViewCam[0], gm.psngr1[0], gm.psngr2[0], gm.psngr3[0] };
        foreach (var o in view) o.SetActive(true);
        f.Runtime.ActiveScene!.CreateObject("DriverViewHider").AddComponent<CameraView>();
        f.Seconds(1.4f);
        Assert.All(view, o => Assert.True(o.ActiveSelf));
        // 1.6 s in total, just past the 1.5 s delay.
        f.Seconds(0.2f);
        Assert.All(view, o => Assert.False(o.ActiveSelf));

        // The delay is not counted again: one frame is enough to hide them a second time.
        foreach (var o in view) o.SetActive(true);
        f.Frame();
        Assert.All(view, o => Assert.False(o.ActiveSelf));
    }
}
