/*
 * Checks how cars keep their distance, settle at a speed and decide at amber, by running ring road
 * simulations and reading the cars afterwards. The last test calls the driver model directly,
 * without a simulation, to pin down the accelerations behind that behaviour.
 */
using Busline.Traffic;

namespace Busline.Traffic.Tests;

public class CarFollowingTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void A_queue_behind_a_stopped_car_comes_to_rest_at_the_minimum_gap_without_touching()
    {
        TrafficSim sim = RingRoad.Sim(RingRoad.Input());
        TrafficVehicle leader = RingRoad.Car(sim, 0, 300, 0);
        // A bump that never runs out keeps the leader standing for the whole test.
        leader.Bumped = float.MaxValue;
        var queue = new List<TrafficVehicle>();
        // Cars start at 260, 220, 180, 140 and 100 m, nearest to the leader first; the loops below
        // rely on that order to know who is ahead.
        for (int k = 1; k <= 5; k++)
            queue.Add(RingRoad.Car(sim, 0, 300 - 40 * k, 12f));
        float smallest = float.MaxValue;
        for (int step = 0; step < 120 / Dt; step++)
        {
            sim.Step(Dt);
            TrafficVehicle ahead = leader;
            foreach (TrafficVehicle v in queue)
            {
                // S marks a car's front, so the gap runs from the rear of the car ahead (S minus
                // its length) to this one's front. Taking the minimum at each step catches a touch
                // that has opened again by the end.
                smallest = MathF.Min(smallest, ahead.S - ahead.Length - v.S);
                ahead = v;
            }
        }
        Assert.True(smallest > 0, $"cars touched: smallest gap {smallest:0.00} m");
        TrafficVehicle front = leader;
        foreach (TrafficVehicle v in queue)
        {
            Assert.True(v.Speed < 0.05f, $"car {v.Index} still moves at {v.Speed:0.00} m/s");
            Assert.Equal(DriverModel.Urban.MinGap, front.S - front.Length - v.S, 0.25f);
            front = v;
        }
    }

    [Fact]
    public void A_car_on_a_free_road_settles_at_its_wished_speed()
    {
        TrafficSim sim = RingRoad.Sim(RingRoad.Input());
        TrafficVehicle car = RingRoad.Car(sim, 0, 10, 0);
        for (int step = 0; step < 120 / Dt; step++)
            sim.Step(Dt);
        float v0 = DriverModel.Urban.DesiredSpeed;
        // The approach to the wished speed flattens out, so 3% below is accepted but only a
        // rounding error above.
        Assert.InRange(car.Speed, 0.97f * v0, v0 + 0.01f);
    }

    [Theory]
    // Metres from the line when amber comes, and whether the car stops at it.
    [InlineData(100f, true)]
    [InlineData(70f, true)]
    [InlineData(30f, false)]
    [InlineData(12f, false)]
    public void On_amber_a_car_stops_at_the_line_when_it_comfortably_can_and_goes_through_when_too_close(float distance, bool stops)
    {
        const float line = 300f, cruise = 13.9f, lead = 2f;
        var timings = new SignalTimings();
        // The light turns amber at t = lead seconds.
        TrafficSim sim = RingRoad.Sim(RingRoad.Input(stopAt: line, signalOffset: lead - timings.Green));
        // The car covers 13.9 * 2 = 27.8 m before amber, so for a distance of 100 it starts at 300
        // - 100 - 27.8 = 172.2 m.
        TrafficVehicle car = RingRoad.Car(sim, 0, line - distance - cruise * lead, cruise);
        bool passed = false;
        // Long enough to reach the line from the farthest start, short of the next green.
        for (int step = 0; step < 25 / Dt; step++)
        {
            sim.Step(Dt);
            // S starts afresh on the next lane, so a changed edge also counts as having passed the
            // line.
            passed |= car.Edge != 0 || car.S > line;
        }
        Assert.Equal(0, sim.RedRuns);
        Assert.Equal(!stops, passed);
        if (stops)
        {
            Assert.InRange(car.S, line - 1f, line);
            Assert.True(car.Speed < 0.05f);
        }
    }

    [Fact]
    public void The_model_asks_for_hard_braking_when_the_gap_closes_fast_and_none_on_a_free_road_at_its_speed()
    {
        DriverModel m = DriverModel.Urban;
        Assert.Equal(0, m.FreeAcceleration(m.DesiredSpeed, m.DesiredSpeed), 3);
        Assert.Equal(m.MaxAccel, m.Acceleration(0, m.DesiredSpeed, float.PositiveInfinity, 0), 3);
        Assert.True(m.Acceleration(13.9f, m.DesiredSpeed, 15f, 0) < -m.ComfortBrake);
        // At rest exactly at the minimum gap the model holds still.
        Assert.Equal(0, m.Acceleration(0, m.DesiredSpeed, m.MinGap, 0), 3);
    }
}
