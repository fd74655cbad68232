/*
 * Sends a bus along a pavement with one person on it and checks after each step that the person
 * stays clear of its body. The bus is moved first, then the traffic and the crowd step with the
 * same obstacle array, so both see it in the same place.
 */
using System.Numerics;
using Busline.Traffic;

namespace Busline.Traffic.Tests;

public class CrowdTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void A_person_the_bus_reaches_jumps_clear_to_the_side_never_under_it_and_is_counted_once()
    {
        // One pavement 100 m long beside the ring road's first lane; the bus comes along it half on the pavement.
        WalkEdgeInput[] walks = [new(0, 1, [new Vector2(6, 0), new Vector2(6, 100)], -1)];
        TrafficMapInput input = RingRoad.Input(walks: walks, walkNodes: 2);
        TrafficSim sim = RingRoad.Sim(input);
        sim.Focus = new Vector2(6, 50);
        var crowd = new Crowd(new WalkMap(input), sim, capacity: 1) { SpawnMin = 0, Radius = 1000 };
        // The body spans x from 3.725 to 6.275, so it covers the walking line at x = 6.
        Obstacle[] bus = [new(Area.FromYaw(new Vector2(5, -10), 0, 12f, 2.55f), new Vector2(0, 8))];
        for (int step = 0; step < 20 / Dt; step++)
        {
            // 8 m/s moves the bus 0.16 m a step, or 160 m in all, well past the pavement's end.
            bus[0] = bus[0] with { Body = bus[0].Body with { Center = bus[0].Body.Center + bus[0].Velocity * Dt } };
            sim.SetObstacles(bus);
            sim.Step(Dt);
            crowd.Step(Dt, bus);
            Pedestrian p = crowd.People[0];
            Assert.True(bus[0].Body.Distance(p.Position) > 0.5f, $"the person is under the bus at {p.Position}");
        }
        Assert.Equal(1, crowd.Jumps);
    }
}
