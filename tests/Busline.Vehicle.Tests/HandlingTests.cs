/*
 * Measures the driving of each bus in BusTable.All against its own tuning: acceleration, turning
 * circle, braking distance, contact with a wall, and reverse. Each test scripts the pedals through
 * Controls.External or Drive, steps the host and compares the motion with limits worked out from
 * Tuning, so changed figures move most limits with them. Forward is +z and right is +x, and
 * backing gives a negative Speed.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Vehicle.Tests;

/// <summary>Each bus drives like a bus: it gets up to speed, turns on its geometry, stops, and stops at walls.</summary>
public class HandlingTests
{
    /// <summary>
    /// Speeds are in metres per second, so 50 km/h is about 13.9.
    /// </summary>
    private const float FiftyKmh = 50f / 3.6f;

    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void Full_throttle_reaches_a_sensible_top_speed_straight_ahead(int bus)
    {
        using var f = new BusFixture(bus);
        f.Drive(new DriveInput(0, 1, 0, false), 10);
        float atTen = f.Bus.Speed;
        // Continues from the first ten seconds without a reset, so the speed and distance checked
        // below belong to 40 seconds of throttle.
        f.Drive(new DriveInput(0, 1, 0, false), 30);

        Assert.InRange(atTen, 8f, f.Tuning.TopSpeed);
        Assert.InRange(f.Bus.Speed, 0.93f * f.Tuning.TopSpeed, f.Tuning.TopSpeed);
        Assert.InRange(f.Bus.Speed, 13f, 18.5f);
        // Straight input keeps it on its line: no drift sideways, no turn.
        Assert.InRange(f.Position.X, -0.05f, 0.05f);
        Assert.True(f.Position.Z > 400, $"only {f.Position.Z} m in 40 s");
        Assert.InRange(MathF.Abs(Wrap(f.Heading)), 0, 0.2f);
    }

    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void Full_lock_at_walking_pace_turns_on_the_wheelbase_circle(int bus)
    {
        using var f = new BusFixture(bus);
        var points = new List<Vector2>();
        for (int frame = 0; frame < 1500; frame++)
        {
            // Hold about 3 m/s: slow enough that the steering is not narrowed and the tyres do not slide.
            f.Controls.External = new DriveInput(1, f.Bus.Speed < 3f ? 0.4f : 0f, 0, false);
            f.Host.Frame();
            // Sampling starts only after frame 400, leaving out the pull-away and the easing in of
            // the steering, which are not on the steady circle.
            if (frame > 400 && frame % 10 == 0) points.Add(new Vector2(f.RearAxle.X, f.RearAxle.Z));
        }
        // The rear axle is the point that runs on a circle of wheelbase / tan(lock): a 6 m
        // wheelbase at 45 degrees would give 6 m. The angle is in degrees and has to be converted
        // for Tan.
        float expected = f.Tuning.Wheelbase / MathF.Tan(f.Tuning.MaxSteerAngle * MathF.PI / 180f);

        var (centre, radius) = CircleFit.Fit(points);

        Assert.InRange(radius, expected * 0.85f, expected * 1.15f);
        Assert.True(centre.X > 0, "full right lock must turn right (towards +x)");
    }

    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void Brakes_from_fifty_to_a_standstill_and_stay_there(int bus)
    {
        using var f = new BusFixture(bus);
        Assert.True(f.ReachSpeed(FiftyKmh), "never reached 50 km/h");
        var start = f.Position;

        f.Controls.External = new DriveInput(0, 0, 1, false);
        Assert.True(f.Host.Until(() => f.Bus.Speed < 0.05f, 10), "did not stop");
        float distance = Vector3.Distance(start, f.Position);
        f.Drive(DriveInput.None, 3);

        // Ideal stop at full brake plus the pedal's ramp and a step or two of reaction.
        float ideal = FiftyKmh * FiftyKmh / (2 * f.Tuning.BrakeDeceleration);
        // With a deceleration of 5 m/s², for example, the ideal is 13.9² / 10, about 19.3 m, and
        // the accepted range runs from 15.4 m to 24.8 m.
        Assert.InRange(distance, ideal * 0.8f, ideal + FiftyKmh * 0.4f);
        Assert.InRange(Vector3.Distance(f.Position, start), distance - 0.05f, distance + 0.05f);
        Assert.InRange(MathF.Abs(f.Bus.Speed), 0, 0.01f);
    }

    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void Full_throttle_into_a_wall_stops_at_the_wall(int bus)
    {
        const float wall = 40f;
        using var f = new BusFixture(bus, wallAhead: wall);
        float deepest = float.MinValue;
        f.Controls.External = new DriveInput(0, 1, 0, false);
        for (int frame = 0; frame < 900; frame++)
        {
            f.Host.Frame();
            // The furthest point is kept for every frame, because a bus that went into the wall
            // and was pushed back out would pass a check of its final place alone.
            deepest = MathF.Max(deepest, f.FrontZ);
        }

        Assert.InRange(deepest, wall - 1f, wall + 0.15f);
        Assert.InRange(f.Bus.Speed, -0.5f, 0.5f);
        Assert.InRange(f.FrontZ, wall - 1f, wall + 0.15f);
    }

    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void Holding_brake_at_a_standstill_backs_the_bus_slowly(int bus)
    {
        using var f = new BusFixture(bus);
        f.Drive(new DriveInput(0, 0, 1, false), 8);

        Assert.True(f.Bus.Reversing);
        Assert.InRange(f.Bus.Speed, -f.Tuning.ReverseSpeed, -0.5f * f.Tuning.ReverseSpeed);
        Assert.True(f.Position.Z < -10, $"backed only to {f.Position.Z}");

        // The throttle first brakes the backing bus, then takes it forward again.
        f.Drive(new DriveInput(0, 1, 0, false), 6);
        Assert.False(f.Bus.Reversing);
        Assert.True(f.Bus.Speed > 3f);
    }

    /// <summary>
    /// Brings a heading just left of straight ahead near zero: 359.9 becomes -0.1, so the caller's
    /// absolute value measures the real deviation.
    /// </summary>
    private static float Wrap(float degrees) => degrees > 180 ? degrees - 360 : degrees;
}
