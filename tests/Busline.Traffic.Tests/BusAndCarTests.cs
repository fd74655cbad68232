/*
 * Puts one car on the ring road and steps the simulation at 50 steps a second, first with a bus
 * standing in the way and then with a bump dealt to the car directly. Both tests read the car's
 * speed, position and horn count after the steps to see how it reacted.
 */
using System.Numerics;
using Busline.Traffic;

namespace Busline.Traffic.Tests;

/// <summary>The bus as the cars see it: something to stop behind and honk at, and something that can bump them.</summary>
public class BusAndCarTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void A_car_stops_behind_the_bus_standing_in_its_lane_and_honks_after_waiting_a_few_seconds()
    {
        TrafficSim sim = RingRoad.Sim(RingRoad.Input());
        // The first lane runs along x = 0 with s equal to y, so a car at 100 meets the bus at y =
        // 250.
        TrafficVehicle car = RingRoad.Car(sim, 0, 100, 12f);
        // The bus across the lane 150 m on, nose to the kerb.
        var bus = new Obstacle(Area.FromYaw(new Vector2(0, 250), 60f, 12f, 2.55f), Vector2.Zero);
        int firstHorn = -1;
        for (int step = 0; step < 40 / Dt; step++)
        {
            sim.SetObstacles([bus]);
            sim.Step(Dt);
            Assert.False(bus.Body.Overlaps(car.Body), $"the car drove into the bus at {car.Position}");
            if (firstHorn < 0 && car.HornCount > 0)
                firstHorn = step;
        }
        Assert.True(car.Speed < 0.05f);
        // Half the car's length is taken off because the distance is measured from its position,
        // not its nose.
        Assert.InRange(bus.Body.Distance(car.Position) - car.Length / 2, 0.3f, 4f);
        Assert.True(firstHorn >= 0, "the car never sounded its horn");
        // Waiting time at the first honk: with the horn at step 1000 (20 s) and 25 s stopped by
        // the end, 25 - (40 - 20) = 5 s.
        Assert.True(car.StoppedFor - (40 - firstHorn * Dt) >= TrafficSim.HornPatience - 0.1f, "it honked before it had waited");
    }

    [Fact]
    public void A_bumped_car_stops_where_it_is_honks_and_flashes_then_drives_on()
    {
        TrafficSim sim = RingRoad.Sim(RingRoad.Input());
        TrafficVehicle car = RingRoad.Car(sim, 0, 100, 12f);
        sim.Step(Dt);
        sim.Bump(car);
        Assert.Equal(1, car.HornCount);
        float s = car.S;
        for (int step = 0; step < 3 / Dt; step++)
            sim.Step(Dt);
        Assert.True(car.Speed < 0.01f && car.Bumped > 0, "a bumped car waits with its hazard lights on");
        Assert.True(car.S - s < 0.5f);
        for (int step = 0; step < 10 / Dt; step++)
            sim.Step(Dt);
        Assert.True(car.Speed > 3f, "it drives on once it has got over the fright");
    }
}
