/*
 * Checks when driver input reaches the bus: the controls' owner must be active and the bus's body
 * must not be kinematic. Each test builds a BusFixture, sets External or presses keys, steps the
 * host for some simulated seconds, then reads position, speed and Reversing. Inputs stay held
 * between steps, so what one step leaves pressed also acts in the next.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Vehicle.Tests;

/// <summary>The bus follows its controls only while the controls object is shown and its body is free.</summary>
public class DrivingGateTests
{
    [Fact]
    public void Hidden_controls_drive_nothing_and_a_moving_bus_brakes_to_a_stop()
    {
        using var f = new BusFixture(0);
        f.Controls.Owner.SetActive(false);
        // External and the W key both ask for forward drive, so neither source may get past the
        // hidden controls. Both stay held for the rest of the test.
        f.Controls.External = new DriveInput(0, 1, 0, false);
        f.Host.Input().SetKey(Key.W, true);
        f.Host.Seconds(3);
        Assert.InRange(f.Position.Z, -0.01f, 0.01f);
        Assert.False(f.Bus.IsDriving);

        f.Controls.Owner.SetActive(true);
        f.Host.Seconds(6);
        Assert.True(f.Bus.Speed > 8f);

        f.Controls.Owner.SetActive(false);
        Assert.True(f.Host.Until(() => MathF.Abs(f.Bus.Speed) < 0.01f, 6), "kept rolling with the controls hidden");
        float stoppedAt = f.Position.Z;
        // Three more seconds tell a held stop from braking that turns into backing, which is what
        // a brake pedal held at a standstill does.
        f.Host.Seconds(3);
        Assert.InRange(f.Position.Z, stoppedAt - 0.02f, stoppedAt + 0.02f);
        Assert.False(f.Bus.Reversing);
    }

    [Fact]
    public void A_kinematic_bus_ignores_the_throttle_until_it_is_released()
    {
        using var f = new BusFixture(3);
        f.Rig.Body.IsKinematic = true;
        f.Drive(new DriveInput(1, 1, 0, false), 3);
        Assert.Equal(Vector3.Zero, f.Position);
        Assert.False(f.Bus.IsDriving);

        f.Rig.Body.IsKinematic = false;
        f.Drive(new DriveInput(0, 1, 0, false), 3);
        Assert.True(f.Bus.IsDriving);
        Assert.True(f.Position.Z > 3f);
    }

    [Fact]
    public void A_pedal_held_when_the_bus_was_stopped_does_not_lurch_it_when_released()
    {
        using var f = new BusFixture(0);
        f.Drive(new DriveInput(0, 1, 0, false), 3);
        f.Rig.Body.IsKinematic = true;
        f.Drive(DriveInput.None, 1);
        // Taken while the body is still kinematic, so any speed or throttle left from the first
        // drive would show as movement after the release.
        var held = f.Position;

        f.Rig.Body.IsKinematic = false;
        f.Drive(DriveInput.None, 2);
        Assert.InRange(Vector3.Distance(held, f.Position), 0, 0.01f);
    }

    [Fact]
    public void The_keyboard_drives_while_the_controls_are_shown()
    {
        using var f = new BusFixture(0);
        var input = f.Host.Input();
        input.SetKey(Key.Up, true);
        input.SetKey(Key.D, true);
        f.Host.Seconds(4);
        Assert.True(f.Bus.Speed > 4f);
        Assert.True(f.Position.X > 1f, "D steers right");

        input.SetKey(Key.Up, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.Space, true);
        Assert.True(f.Host.Until(() => MathF.Abs(f.Bus.Speed) < 0.01f, 5));
        f.Host.Seconds(2);
        Assert.False(f.Bus.Reversing, "the handbrake holds, it does not back");
    }
}
