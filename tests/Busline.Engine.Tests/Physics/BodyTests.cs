/*
 * Checks a dynamic body's spin, forces, kinematic hold, frozen rotation and teleports, and a
 * volume's turn, against the engine's own axes and units. Most tests take one resting box from
 * Free, change it directly or through a Pusher, step the physics and compare placement and
 * velocity with values worked out by hand.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class BodyTests
{
    private static Body Free(out PhysicsScene s, float mass = 2f, Vector3? size = null)
    {
        Body b = null!;
        s = PhysicsScene.Build(scene =>
        {
            b = PhysicsScene.Dynamic(scene, "b", Vector3.Zero, size ?? new Vector3(2, 1, 4), mass);
            // With damping the spin would fade, and yaw would no longer equal rate times time.
            b.AngularDamping = 0;
        });
        return b;
    }

    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 270f)]
    [InlineData(45f, 45f)]
    public void Spin_from_the_physics_shows_as_engine_yaw(float degreesPerSecond, float expectedYaw)
    {
        var b = Free(out var s);
        using var _ = s;
        b.AngularVelocity = degreesPerSecond;
        s.Steps(50);
        Assert.Equal(degreesPerSecond, b.AngularVelocity, 2);
        // 50 steps of 0.02 s make one second, so -90 degrees a second ends at yaw -90, which reads
        // back as 270.
        Assert.Equal(expectedYaw, b.Placement.EulerAngles.Y, 0);
        var f = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, expectedYaw, 0));
        Assert.True(Vector3.Distance(f, b.Placement.Forward) < 0.02f);
    }

    [Fact]
    public void A_placement_yaw_turns_the_volume_the_same_way()
    {
        using var s = PhysicsScene.Build(scene =>
        {
            var o = PhysicsScene.Box(scene, "long", Vector3.Zero, new Vector3(4, 1, 0.5f));
            o.GetComponent<Volume>()!.Center = new Vector3(0, 0, 2);
            o.Placement.EulerAngles = new Vector3(0, 30, 0);
        });
        var hits = new List<Volume>();
        var turn = Euler.ToQuaternion(0, 30, 0);
        var centre = Vector3.Transform(new Vector3(0, 0, 2), turn);
        var alongRight = centre + Vector3.Transform(new Vector3(1.5f, 0, 0), turn);
        // Turned by 30 degrees, the box centre is near (1, 0, 1.73) and the probe near (2.30, 0,
        // 0.98). The mirrored probe, at z 2.48, catches a box whose centre is right but whose long
        // axis tilts the opposite way.
        var mirrored = new Vector3(alongRight.X, 0, 2 * centre.Z - alongRight.Z);
        Assert.Equal(1, s.World.OverlapPoint(alongRight, hits));
        Assert.Equal(0, s.World.OverlapPoint(mirrored, hits));
        Assert.Equal(0, s.World.OverlapPoint(Vector3.Zero, hits));
    }

    [Fact]
    public void Forces_turn_and_move_it_as_the_engine_axes_say()
    {
        var b = Free(out var s);
        using var _ = s;
        // A push to +x on the nose (+z) swings the nose toward +x: positive yaw.
        b.AddImpulseAtPosition(new Vector3(1, 0, 0), new Vector3(0, 0, 1));
        Assert.True(b.AngularVelocity > 0);
        Assert.True(b.Velocity.X > 0);
        var atNose = b.GetVelocityAtPoint(new Vector3(0, 0, 1));
        // Spin is in degrees a second, but the sideways speed it adds at a point 1 ahead of the
        // centre is radians times that distance.
        float omega = b.AngularVelocity * MathF.PI / 180f;
        Assert.Equal(b.Velocity.X + omega, atNose.X, 3);

        b.AngularVelocity = 0;
        b.AddTorque(10f);
        s.Steps(1);
        Assert.True(b.AngularVelocity > 0);
    }

    [Fact]
    public void The_kinematic_switch_holds_the_body_and_releasing_it_restores_its_mass()
    {
        var b = Free(out var s, mass: 2f);
        using var _ = s;
        var push = b.Owner.AddComponent<Pusher>();
        push.Force = new Vector3(10, 0, 0);
        float inertia = b.Inertia;
        s.Steps(50);
        Assert.Equal(5f, b.Velocity.X, 1); // F/m * t

        b.IsKinematic = true;
        var held = b.Placement.Position;
        b.Velocity = new Vector3(3, 0, 0);
        s.Steps(25);
        Assert.Equal(held, b.Placement.Position);
        Assert.Equal(Vector3.Zero, b.Velocity);

        b.IsKinematic = false;
        s.Steps(50);
        // Reaching 5 again, not 10, shows that the hold wiped the earlier speed and that the mass
        // is 2 once more.
        Assert.Equal(5f, b.Velocity.X, 1);
        Assert.Equal(inertia, b.Inertia, 3);
        Assert.True(b.Placement.Position.X > held.X + 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frozen_rotation_ignores_off_centre_pushes(bool frozen)
    {
        var b = Free(out var s);
        using var _ = s;
        b.FreezeRotation = frozen;
        b.AddImpulseAtPosition(new Vector3(2, 0, 0), new Vector3(0, 0, 2));
        s.Steps(25);
        // One equality serves both cases: with false, the same push must leave a real spin, so the
        // frozen case can't pass on a push that does nothing.
        Assert.Equal(frozen, MathF.Abs(b.AngularVelocity) < 1e-3f);
        Assert.Equal(frozen, MathF.Abs(Euler.Signed(b.Placement.EulerAngles.Y)) < 1e-3f);
    }

    [Fact]
    public void A_script_that_moves_a_dynamic_body_puts_it_there_and_it_drives_on_from_there()
    {
        var b = Free(out var s);
        using var _ = s;
        b.Velocity = new Vector3(0, 0, 5);
        s.Steps(10);
        b.Placement.Position = new Vector3(100, 2, 0);
        s.Steps(10);
        Assert.Equal(100f, b.Placement.Position.X, 3);
        Assert.Equal(2f, b.Placement.Position.Y);
        // Ten steps at 5 m/s cover 1 m from the new z of 0; the metre driven before the move does
        // not count.
        Assert.Equal(1f, b.Placement.Position.Z, 2);
    }
}
