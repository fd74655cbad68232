/*
 * Follows steering from the raw input to the road wheels. SteerInput is the eased wheel position,
 * Controls.Current.Steer the input after sensitivity, and SteerLimit the largest angle allowed at
 * a given speed. Most tests drive a BusFixture and read these between steps; the last calls
 * CarDynamics.Ackermann directly and checks its geometry without a simulation.
 */
using Busline.Vehicle;

namespace Busline.Vehicle.Tests;

/// <summary>Steering that is not twitchy: a dead zone, easing in and out, and a lock that narrows with speed.</summary>
public class SteeringTests
{
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(-0.07f, false)]
    [InlineData(0.3f, true)]
    [InlineData(-0.3f, true)]
    public void Steering_inside_the_dead_zone_keeps_the_bus_straight(float steer, bool turns)
    {
        using var f = new BusFixture(0);
        f.Drive(new DriveInput(steer, 0.5f, 0, false), 6);

        if (turns)
        {
            Assert.True(MathF.Abs(f.Position.X) > 1f, $"drifted only {f.Position.X} m");
            Assert.Equal(MathF.Sign(steer), MathF.Sign(f.Position.X));
        }
        else
        {
            // Exactly zero, not merely small: even a slight remaining steer would build up
            // sideways drift over six seconds.
            Assert.Equal(0f, f.Bus.SteerInput);
            Assert.InRange(f.Position.X, -0.01f, 0.01f);
        }
    }

    [Fact]
    public void Steering_turns_in_over_a_moment_and_recentres_when_let_go()
    {
        using var f = new BusFixture(1);
        f.Drive(new DriveInput(0, 0.3f, 0, false), 2);

        // The steps add up: 0.1 s of full input leaves the wheel partly turned, 1.0 s in all
        // reaches full lock, 0.15 s after letting go it is still on its way back, and by 0.65 s it
        // is at zero. Each value is copied before the next Drive changes it.
        f.Drive(new DriveInput(1, 0.3f, 0, false), 0.1f);
        float afterTap = f.Bus.SteerInput;
        f.Drive(new DriveInput(1, 0.3f, 0, false), 0.9f);
        float held = f.Bus.SteerInput;
        f.Drive(new DriveInput(0, 0.3f, 0, false), 0.15f);
        float letting = f.Bus.SteerInput;
        f.Drive(new DriveInput(0, 0.3f, 0, false), 0.5f);

        Assert.InRange(afterTap, 0.05f, 0.35f);
        Assert.Equal(1f, held);
        Assert.InRange(letting, 0.3f, 0.9f);
        Assert.Equal(0f, f.Bus.SteerInput);
    }

    [Fact]
    public void Higher_sensitivity_turns_in_faster_and_answers_small_inputs_more()
    {
        using var low = new BusFixture(0);
        using var high = new BusFixture(0);
        low.Controls.Sensitivity = 0.5f;
        high.Controls.Sensitivity = 2f;
        foreach (var f in new[] { low, high }) f.Drive(new DriveInput(0.4f, 0.3f, 0, false), 0.1f);
        Assert.True(high.Bus.SteerInput > low.Bus.SteerInput);

        foreach (var f in new[] { low, high }) f.Drive(new DriveInput(0.4f, 0.3f, 0, false), 2f);
        // The same 0.4 input must come out above 0.4 at sensitivity 2 and below it at 0.5. The
        // loop after this shows that full input still reaches full lock at both settings.
        Assert.True(high.Controls.Current.Steer > 0.4f && low.Controls.Current.Steer < 0.4f);
        foreach (var f in new[] { low, high })
        {
            f.Drive(new DriveInput(1f, 0.3f, 0, false), 2f);
            Assert.Equal(1f, f.Bus.SteerInput);
        }
    }

    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void Full_lock_narrows_with_speed_so_the_bus_does_not_slide(int bus)
    {
        using var f = new BusFixture(bus);
        Assert.True(f.ReachSpeed(0.9f * f.Tuning.TopSpeed), "never got near top speed");
        float speed = f.Bus.Speed;
        float sideways = 0;
        f.Controls.External = new DriveInput(1, 1, 0, false);
        for (int frame = 0; frame < 150; frame++)
        {
            f.Host.Frame();
            // The body's sideways speed alone is not slip, since a turning bus also swings its
            // rear axle. The yaw rate, converted from degrees to radians, times the axle's z
            // offset adds that swing: at 10 degrees per second and an axle at -3 m it is about
            // -0.52 m/s, which cancels 0.52 m/s of sideways body speed when the tyres roll
            // cleanly.
            var v = f.Rig.Body.Velocity;
            var right = f.Rig.Root.Placement.Right;
            // Sliding shows as sideways speed at the driven axle, which rolling tyres do not have.
            float rearSide = v.X * right.X + v.Z * right.Z
                + f.Rig.Body.AngularVelocity * MathF.PI / 180f * f.Tuning.RearAxleZ;
            sideways = MathF.Max(sideways, MathF.Abs(rearSide));
        }

        Assert.Equal(1f, f.Bus.SteerInput);
        Assert.True(f.Bus.SteerAngle < f.Tuning.MaxSteerAngle * 0.5f, $"{f.Bus.SteerAngle} degrees at {speed} m/s");
        // The limit falls between half speed and full speed, yet at 2 m/s it still equals the
        // whole MaxSteerAngle, so slow manoeuvres lose no lock.
        Assert.True(f.Bus.SteerLimit(speed) < f.Bus.SteerLimit(speed / 2) && f.Bus.SteerLimit(2f) == f.Tuning.MaxSteerAngle);
        Assert.True(sideways < 0.3f, $"slid sideways at {sideways} m/s");
        Assert.True(f.Bus.Speed > 0.7f * speed, "a steady turn at speed should not scrub the speed away");
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(-0.6f)]
    [InlineData(0.05f)]
    public void The_front_wheels_share_one_turning_centre_on_the_rear_axle_line(float steer)
    {
        const float wheelbase = 5.9f, track = 2.3f;
        CarDynamics.Ackermann(steer, wheelbase, track, out float left, out float right);

        float inner = steer > 0 ? right : left, outer = steer > 0 ? left : right;
        Assert.True(MathF.Abs(inner) > MathF.Abs(outer));
        Assert.Equal(MathF.Sign(steer), MathF.Sign(left));
        Assert.Equal(MathF.Sign(steer), MathF.Sign(right));
        // Each wheel's axle line meets the rear axle's line at the same distance from the bus's centre line.
        float centreFromLeft = wheelbase / MathF.Tan(MathF.Abs(left)), centreFromRight = wheelbase / MathF.Tan(MathF.Abs(right));
        // Half the track, signed by the turn, moves both distances to the centre line. With a
        // centre 8 m to the right, the left wheel measures 9.15 m and the right 6.85 m, and both
        // come to 8. A left turn swaps the roles and the sign.
        float offset = MathF.Sign(steer) * track / 2;
        Assert.Equal(centreFromLeft - offset, centreFromRight + offset, 0.01f);
    }
}
