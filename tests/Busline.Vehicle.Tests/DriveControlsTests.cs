/*
 * Feeds simulated mouse, touch and gamepad input to the driving controls of a fixture bus and
 * reads back the resulting drive input, or the motion of the bus. Input takes effect only when a
 * frame runs, so each change is followed by one before the checks. Most tests use the mouse as the
 * finger, pressing at points worked out from the widgets' layout. The steering scheme decides
 * which way of steering is read.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Vehicle.Tests;

/// <summary>The on-screen controls read held pointers themselves: pedals, steering buttons, the wheel and tilt.</summary>
public class DriveControlsTests
{
    /// <summary>
    /// Widgets are laid out in canvas units while the pointer is in screen pixels, so the offset is
    /// added before the conversion.
    /// </summary>
    private static Vector2 ScreenPoint(BusFixture f, Widget w, Vector2 offset = default) =>
        f.Runtime.Ui.CanvasToScreen(f.Runtime.Ui.Layout(w).Center + offset);

    /// <summary>
    /// Moves the pointer first, so that the press begins at that point, then runs one frame for the
    /// controls to see it. The button stays down until the test releases it.
    /// </summary>
    private static void Press(BusFixture f, Vector2 screen)
    {
        f.Host.Input().SetMousePosition(screen);
        f.Host.Input().SetMouseButton(0, true);
        f.Host.Frame();
    }

    [Fact]
    public void Held_pedals_drive_and_brake_and_a_second_finger_works_alongside_the_mouse()
    {
        using var f = new BusFixture(0);
        var w = f.Controls.Widgets;
        Press(f, ScreenPoint(f, w.Gas));
        f.Host.Seconds(3);
        Assert.Equal(1f, f.Controls.Current.Throttle);
        Assert.True(f.Bus.Speed > 3f);

        // The mouse is still down on the gas, so both pedals must read as held at once.
        f.Host.Input().SetTouches([new Touch(7, ScreenPoint(f, w.Brake), Vector2.Zero)]);
        f.Host.Frame();
        Assert.Equal(1f, f.Controls.Current.Throttle);
        Assert.Equal(1f, f.Controls.Current.Brake);

        f.Host.Input().SetMouseButton(0, false);
        f.Host.Input().ClearTouches();
        f.Host.Frame();
        Assert.Equal(DriveInput.None, f.Controls.Current);
    }

    [Fact]
    public void Dragging_round_the_wheel_steers_and_the_wheel_springs_back_when_let_go()
    {
        using var f = new BusFixture(0);
        f.Controls.Scheme = ControlScheme.SteeringWheel;
        var wheel = f.Controls.Widgets.Wheel;
        // Four fifths of the radius keeps the finger inside the rim throughout the drag.
        float r = f.Runtime.Ui.Layout(wheel).Width / 2 * 0.8f;
        // Canvas y grows downwards, so (0, -r) is the top of the wheel.
        Press(f, ScreenPoint(f, wheel, new Vector2(0, -r)));
        // A quarter turn clockwise, in small moves as a finger makes them.
        for (int i = 1; i <= 9; i++)
        {
            float a = i * 10f * MathF.PI / 180f;
            // Follows the circle clockwise in steps of 10 degrees: step 3 is at (0.5r, -0.87r) and
            // step 9 at (r, 0).
            f.Host.Input().SetMousePosition(ScreenPoint(f, wheel, new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r)));
            f.Host.Frame();
        }
        Assert.InRange(f.Controls.WheelAngle, 88f, 92f);
        // A quarter turn gives only part of the full steering, so the wheel has travel left beyond
        // it.
        Assert.InRange(f.Controls.Current.Steer, 0.55f, 0.7f);

        f.Host.Input().SetMouseButton(0, false);
        f.Host.Seconds(0.5f);
        // Exact zeros: the wheel must arrive at its centre within the half second, not merely come
        // near it.
        Assert.Equal(0f, f.Controls.WheelAngle);
        Assert.Equal(0f, f.Controls.Current.Steer);
    }

    [Fact]
    public void A_drag_that_starts_off_the_wheel_does_not_take_hold_of_it()
    {
        using var f = new BusFixture(0);
        var wheel = f.Controls.Widgets.Wheel;
        float r = f.Runtime.Ui.Layout(wheel).Width / 2;
        // The press lands 60 units above the rim.
        Press(f, ScreenPoint(f, wheel, new Vector2(0, -r - 60)));
        // This point is about 0.76r from the centre, so it is well inside the wheel, yet the hold
        // depends on where the press began.
        f.Host.Input().SetMousePosition(ScreenPoint(f, wheel, new Vector2(r * 0.7f, -r * 0.3f)));
        f.Host.Frames(3);
        Assert.Equal(0f, f.Controls.WheelAngle);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void Held_steering_buttons_steer_only_in_the_buttons_scheme(bool right, float expected)
    {
        using var f = new BusFixture(0);
        var w = f.Controls.Widgets;
        var button = right ? w.Right : w.Left;
        f.Controls.Scheme = ControlScheme.Buttons;
        Press(f, ScreenPoint(f, button));
        f.Host.Frame();
        Assert.Equal(expected, f.Controls.Current.Steer);

        // The pointer is still down where the button was, so a hidden button must also stop
        // steering.
        f.Controls.Scheme = ControlScheme.SteeringWheel;
        f.Host.Frames(2);
        Assert.False(button.IsActive);
        Assert.Equal(0f, f.Controls.Current.Steer);
    }

    [Fact]
    public void Tilt_follows_the_mouse_only_while_its_button_is_held_and_holds_while_a_pedal_is_pressed()
    {
        using var f = new BusFixture(0);
        f.Controls.Scheme = ControlScheme.Tilt;
        var input = f.Host.Input();
        // A pointer passing over the screen is not a tilted phone.
        input.SetMousePosition(new Vector2(1280 * 0.75f, 300));
        f.Host.Frame();
        Assert.Equal(0f, f.Controls.Current.Steer);

        // Three quarters across the 1280 pixel screen steers right; the middle, 640, gives zero.
        Press(f, new Vector2(1280 * 0.75f, 300));
        float tilted = f.Controls.Current.Steer;
        Assert.InRange(tilted, 0.7f, 0.9f);
        input.SetMousePosition(new Vector2(640, 300));
        f.Host.Frame();
        Assert.Equal(0f, f.Controls.Current.Steer);

        input.SetMousePosition(new Vector2(1280 * 0.75f, 300));
        f.Host.Frame();
        // The pointer jumps to the pedal, but the steering must keep the value it had before the
        // press, or each use of the gas would swerve the bus.
        Press(f, ScreenPoint(f, f.Controls.Widgets.Gas));
        Assert.Equal(tilted, f.Controls.Current.Steer);
        Assert.Equal(1f, f.Controls.Current.Throttle);

        // With the button up, the same position that steered before must give nothing.
        input.SetMouseButton(0, false);
        input.SetMousePosition(new Vector2(1280 * 0.75f, 300));
        f.Host.Frame();
        Assert.Equal(0f, f.Controls.Current.Steer);
    }

    [Theory]
    [InlineData(ControlScheme.SteeringWheel, 0)]
    [InlineData(ControlScheme.Buttons, 1)]
    [InlineData(ControlScheme.Tilt, 2)]
    [InlineData((ControlScheme)0, 0)]
    [InlineData((ControlScheme)9, 0)]
    public void Each_scheme_shows_its_own_steering_and_unknown_values_fall_back_to_the_wheel(ControlScheme scheme, int shown)
    {
        using var f = new BusFixture(0);
        f.Controls.Scheme = scheme;
        var w = f.Controls.Widgets;
        var groups = new[] { w.WheelGroup, w.ButtonsGroup, w.TiltGroup };
        // Exactly one group may be visible; the values 0 and 9 are expected to show the wheel,
        // index 0.
        for (int i = 0; i < groups.Length; i++) Assert.Equal(i == shown, groups[i].ActiveSelf);
        Assert.True(Enum.IsDefined(f.Controls.Scheme));
        Assert.True(w.Gas.IsActive && w.Brake.IsActive && w.Speedometer.IsActive);
    }

    [Fact]
    public void The_speedometer_shows_the_bus_speed_in_kmh_and_marks_reverse()
    {
        using var f = new BusFixture(0);
        f.Drive(new DriveInput(0, 1, 0, false), 4);
        // One frame without throttle keeps the bus rolling forwards, so the label carries no
        // reverse mark.
        f.Drive(DriveInput.None, 0.02f);
        // Metres per second times 3.6: 10 m/s shows as 36.
        int kmh = (int)MathF.Round(MathF.Abs(f.Bus.Speed) * 3.6f);
        Assert.True(kmh > 20);
        var text = f.Controls.Widgets.Speedometer.Text;
        Assert.EndsWith(" km/h", text);
        // The label may be a frame behind the bus.
        Assert.InRange(int.Parse(text[..^5]), kmh - 1, kmh + 1);

        // Eight seconds of brake are enough to stop the bus and go on into reverse.
        f.Drive(new DriveInput(0, 0, 1, false), 8);
        Assert.StartsWith("R ", f.Controls.Widgets.Speedometer.Text);
    }

    [Fact]
    public void Hiding_the_controls_lets_go_of_everything_they_held()
    {
        using var f = new BusFixture(0);
        Press(f, ScreenPoint(f, f.Controls.Widgets.Gas));
        Assert.Equal(1f, f.Controls.Current.Throttle);
        f.Controls.Owner.SetActive(false);
        // No frame runs in between, so hiding must clear the input at once.
        Assert.Equal(DriveInput.None, f.Controls.Current);

        // Shown again with nothing held, the old press is gone.
        f.Host.Input().SetMouseButton(0, false);
        // The mouse is released before the controls return, so only a remembered press could move
        // the bus from its start.
        f.Controls.Owner.SetActive(true);
        f.Host.Seconds(1);
        Assert.InRange(f.Position.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void A_gamepad_steers_with_its_stick_and_drives_with_its_triggers()
    {
        using var f = new BusFixture(0);
        var input = f.Host.Input();
        input.GamepadConnected = true;
        input.SetGamepadAxis(GamepadAxis.LeftX, -0.6f);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f);
        // A trigger resting at 0.03 must read as no brake at all, while 0.8 on the other comes
        // through unchanged.
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.03f);
        f.Host.Frame();
        var c = f.Controls.Current;
        // The stick goes through the same dead zone and sensitivity shaping that is computed here,
        // so changed settings do not break the test.
        Assert.Equal(SteerShaping.Shape(-0.6f, f.Controls.DeadZone, f.Controls.Sensitivity), c.Steer);
        Assert.Equal(0.8f, c.Throttle);
        Assert.Equal(0f, c.Brake);

        // Taking the button from the action's own binding keeps the test valid if the handbrake is
        // moved to another one.
        input.SetGamepadButton(DriverActions.Handbrake.Buttons[0], true);
        f.Host.Frame();
        Assert.True(f.Controls.Current.Handbrake);
    }
}
