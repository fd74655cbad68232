/*
 * Checks that presses, releases and movements in InputState are visible to scripts for one frame
 * only, while held state lasts. Each test feeds raw input to the runtime's Input, runs frames
 * through a HeadlessHost, and compares the lines a Watcher behaviour wrote, one for each frame it
 * ran. Input therefore has to be set before the Frame call that is meant to show it.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>Notes, frame by frame, what a script sees of the input.</summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Parts are added in a fixed order and joined with spaces, so a whole frame compares as
        /// one string; a frame with nothing to report still adds an empty one, which keeps the list
        /// aligned with the frames.
        /// </summary>
        protected internal override void OnFrame()
        {
            var i = Input;
            var parts = new List<string>();
            if (i.WentDown(Key.Space)) parts.Add("down");
            if (i.IsHeld(Key.Space)) parts.Add("held");
            if (i.WentUp(Key.Space)) parts.Add("up");
            if (i.BackWentDown) parts.Add("back");
            if (i.MouseWentDown(0)) parts.Add("mdown");
            if (i.MouseWentUp(0)) parts.Add("mup");
            if (i.GamepadWentDown(GamepadButton.South)) parts.Add("pdown");
            if (i.GamepadWentUp(GamepadButton.South)) parts.Add("pup");
            float mx = i.GetAxis("Mouse X"), my = i.GetAxis("Mouse Y");
            if (mx != 0 || my != 0) parts.Add($"axis {mx:0.##},{my:0.##}");
            foreach (var t in i.Touches) if (t.Delta != Vector2.Zero) parts.Add($"touch {t.Delta.X}");
            Seen.Add(string.Join(" ", parts));
        }
    }

    /// <summary>
    /// The scene callback hands the Watcher out through a captured variable. One frame is run and
    /// its entry cleared, so the first entry a test sees belongs to its own first frame.
    /// </summary>
    private static (HeadlessHost host, Watcher w) Setup()
    {
        Watcher? w = null;
        var rt = new Runtime();
        rt.Scenes.Add("s", s => w = s.CreateObject("w").AddComponent<Watcher>());
        rt.Start();
        var host = new HeadlessHost(rt);
        host.Frame();
        w!.Seen.Clear();
        return (host, w);
    }

    [Fact]
    public void Edges_last_exactly_one_frame_and_held_lasts_until_release()
    {
        var (host, w) = Setup();
        var input = host.Runtime.Input;
        input.SetKey(Key.Space, true);
        host.Frame();
        host.Frame();
        input.SetKey(Key.Space, false);
        host.Frame();
        host.Frame();
        // A tap reports both edges but not held, as the key is already up when the script looks;
        // hence "down up" below.
        input.TapKey(Key.Space);   // down and up within one frame
        host.Frame();
        input.TapKey(Key.Escape);
        host.Frame();
        host.Frame();
        Assert.Equal(new[] { "down held", "held", "up", "", "down up", "back", "" }, w.Seen);
    }

    [Fact]
    public void Mouse_buttons_movement_and_axes_are_per_frame()
    {
        var (host, w) = Setup();
        var input = host.Runtime.Input;
        // The first position may itself count as movement, so it gets a frame of its own whose
        // entry is thrown away.
        input.SetMousePosition(new Vector2(100, 100));
        host.Frame();
        w.Seen.Clear();
        input.SetMouseButton(0, true);
        input.SetMousePosition(new Vector2(110, 100));
        input.SetMousePosition(new Vector2(120, 90)); // 20 right and 10 up in all
        // The two moves add up to 20 right and 10 up and read as 2 and 1, a tenth for each unit.
        // Upward movement is positive although the position's Y falls from 100 to 90.
        host.Frame();
        host.Frame();
        input.SetMouseButton(0, false);
        host.Frame();
        Assert.Equal(new[] { "mdown axis 2,1", "", "mup" }, w.Seen);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        input.MouseSensitivity = 0.5f;
        // Moving 4 to the right at sensitivity 0.5 gives 2, readable at once without running a
        // frame.
        input.SetMousePosition(new Vector2(124, 90));
        Assert.Equal(2f, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Touch_movement_and_gamepad_edges_are_cleared_after_the_frame()
    {
        var (host, w) = Setup();
        var input = host.Runtime.Input;
        input.SetTouches(new[] { new Touch(1, new Vector2(10, 10), new Vector2(5, 0)) });
        input.SetGamepadButton(GamepadButton.South, true);
        host.Frame();
        host.Frame();
        input.SetGamepadButton(GamepadButton.South, false);
        host.Frame();
        host.Frame();
        Assert.Equal(new[] { "pdown touch 5", "", "pup", "" }, w.Seen);
        // The touch itself stays listed with its position; only its movement was cleared after the
        // first frame.
        Assert.Equal(new Vector2(10, 10), Assert.Single(input.Touches).Position);

        // Axis values are limited to the range -1 to 1, so -3 becomes -1, and NaN reads as 0.
        input.SetGamepadAxis(GamepadAxis.LeftX, -3f);
        Assert.Equal(-1f, input.GamepadAxisValue(GamepadAxis.LeftX));
        input.SetGamepadAxis(GamepadAxis.LeftX, float.NaN);
        Assert.Equal(0f, input.GamepadAxisValue(GamepadAxis.LeftX));
    }

    [Fact]
    public void Edges_seen_by_no_frame_while_the_game_is_suspended_do_not_linger()
    {
        var (host, w) = Setup();
        var rt = host.Runtime;
        rt.Suspend();
        rt.Input.TapKey(Key.Space);
        // The Watcher does not run in this suspended frame, yet the frame must still use up the
        // tap. The single empty entry comes from the frame after Unsuspend.
        host.Frame();
        rt.Unsuspend();
        host.Frame();
        Assert.Equal(new[] { "" }, w.Seen);
    }
}
