/*
 * Checks how the window's focus drives suspension of the game and, inside a level, an overlay that
 * waits for a press. `Update` is told the focus state, and `Filter` then hides from the game the
 * input that belongs to the overlay. In a frame the order is: set the input, call `Filter`, let
 * the game read it, end the frame.
 */
using Busline.Desktop.App;
using Busline.Engine;

namespace Busline.Desktop.Tests.App;

public class FocusWatcherTests
{
    [Fact]
    public void Losing_the_focus_suspends_the_game_and_getting_it_back_resumes_it()
    {
        var runtime = new Runtime();
        var w = new FocusWatcher(runtime, enabled: true);
        // The watcher must have seen the focus once, since a window that never had it is not
        // suspended.
        w.Update(true);
        w.Update(false);
        Assert.True(runtime.IsSuspended);
        // A repeated loss must not suspend again: suspensions add up, and the single resume below
        // would leave one standing.
        w.Update(false);
        w.Update(true);
        Assert.False(runtime.IsSuspended);
    }

    [Fact]
    public void Its_own_resume_leaves_another_suspension_in_place()
    {
        var runtime = new Runtime();
        var w = new FocusWatcher(runtime, enabled: true);
        w.Update(true);
        runtime.Suspend(); // a full-screen ad
        w.Update(false);
        w.Update(true);
        Assert.True(runtime.IsSuspended);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_window_that_never_had_the_focus_or_runs_in_the_background_plays_on(bool enabled, bool firstFocus)
    {
        var runtime = new Runtime();
        var w = new FocusWatcher(runtime, enabled);
        w.Update(firstFocus);
        // The disabled case gains the focus and then loses it; the enabled one gets a single
        // update without focus.
        if (!enabled) w.Update(!firstFocus);
        Assert.False(runtime.IsSuspended);
    }

    [Fact]
    public void In_a_level_the_overlay_stays_after_the_focus_returns_until_a_press_which_only_dismisses_it()
    {
        var runtime = new Runtime();
        var input = runtime.Input;
        var w = new FocusWatcher(runtime, enabled: true, inLevel: () => true);
        w.Update(true);
        w.Update(false);
        Assert.True(w.ShowsOverlay && runtime.IsSuspended);
        // Keys pressed while away reach nothing and do not dismiss it.
        input.TapKey(Key.Enter);
        w.Filter(input);
        Assert.False(input.WentDown(Key.Enter));
        Assert.True(w.ShowsOverlay);
        input.EndFrame();

        w.Update(true);
        w.Filter(input);
        Assert.True(w.ShowsOverlay && runtime.IsSuspended);

        // The dismissing key, held on: neither its press nor its hold reaches the game until it is let go.
        input.SetKey(Key.W, true);
        // This call sees the press, drops the overlay and resumes the game, yet swallows the key.
        w.Filter(input);
        Assert.False(w.ShowsOverlay || runtime.IsSuspended);
        Assert.False(input.WentDown(Key.W) || input.IsHeld(Key.W));
        for (int frame = 0; frame < 3; frame++)
        {
            input.EndFrame();
            input.SetKey(Key.W, true);
            w.Filter(input);
            Assert.False(input.WentDown(Key.W) || input.IsHeld(Key.W));
        }
        input.EndFrame();
        // Only a frame with the key up ends the swallowing, so the next press counts as new.
        input.SetKey(Key.W, false);
        w.Filter(input);
        input.EndFrame();
        input.SetKey(Key.W, true);
        w.Filter(input);
        Assert.True(input.WentDown(Key.W) && input.IsHeld(Key.W));
    }

    [Fact]
    public void A_dismissing_click_presses_no_button_under_it()
    {
        var runtime = new Runtime();
        int clicks = 0;
        runtime.Scenes.Add("level", s =>
        {
            var b = s.CreateObject("b").AddComponent<Button>();
            // The button fills the 1280 by 720 area, so a click at its centre, 640, 360, would hit
            // it if let through.
            b.At(0, 0, 0, 0, 1280, 720);
            b.OnClick(() => clicks++);
        });
        runtime.Start();
        var host = new HeadlessHost(runtime);
        host.Frame();
        var input = runtime.Input;
        var w = new FocusWatcher(runtime, enabled: true, inLevel: () => true);
        w.Update(true);
        w.Update(false);
        w.Update(true);
        input.SetMousePosition(new System.Numerics.Vector2(640, 360));
        // Press, hold and release dismiss the overlay without reaching the button; the second
        // press and release make the one click.
        foreach (bool held in new[] { true, true, false, true, false })
        {
            input.SetMouseButton(0, held);
            w.Filter(input);
            host.Frame();
        }
        Assert.False(w.ShowsOverlay);
        Assert.Equal(1, clicks); // the second click, not the dismissing one
    }

    [Fact]
    public void Outside_a_level_the_game_goes_on_when_the_focus_is_back()
    {
        var runtime = new Runtime();
        var w = new FocusWatcher(runtime, enabled: true, inLevel: () => false);
        w.Update(true);
        w.Update(false);
        // The overlay is tied to a level, the suspension is not.
        Assert.False(w.ShowsOverlay);
        Assert.True(runtime.IsSuspended);
        w.Update(true);
        Assert.False(runtime.IsSuspended);
    }
}
