/*
 * Builds the small map and the simulation that the traffic tests share. A test makes an input,
 * passes it to the simulation helper and then adds its cars one by one through the car helper,
 * which keeps the population target in step.
 */
using System.Numerics;
using Busline.Traffic;

namespace Busline.Traffic.Tests;

/// <summary>A square loop of four 400 m lanes, optionally with one signalled stop line on the first, and hand-placed cars.</summary>
internal static class RingRoad
{
    public const float Side = 400f;

    public static TrafficMapInput Input(float? stopAt = null, float signalOffset = 0, IReadOnlyList<Area>? crossings = null,
        IReadOnlyList<WalkEdgeInput>? walks = null, int walkNodes = 0)
    {
        Vector2[] c = [new(0, 0), new(0, Side), new(Side, Side), new(Side, 0)];
        var edges = new List<LaneEdgeInput>();
        // Lane k runs from corner k to the next, and the modulo makes lane 3 end at corner 0,
        // closing the loop. Lane 0 goes from (0, 0) to (0, 400), so s there equals y.
        for (int k = 0; k < 4; k++)
            edges.Add(new LaneEdgeInput(k, (k + 1) % 4, LaneKind.Lane, [c[k], c[(k + 1) % 4]], -1));
        return new TrafficMapInput
        {
            NodeCount = 4,
            Edges = edges,
            StopLines = stopAt is { } at ? [new StopLineInput(0, at, 0, 0)] : [],
            Junctions = [(new Vector2(0, Side), signalOffset)],
            Crossings = crossings ?? [],
            WalkNodeCount = walkNodes,
            WalkEdges = walks ?? [],
        };
    }

    /// <summary>A simulation that keeps exactly the cars placed in it.</summary>
    public static TrafficSim Sim(TrafficMapInput input, int capacity = 16)
    {
        // The zero target asks for no cars, and the 10 km radius holds the whole loop within
        // range.
        var sim = new TrafficSim(new LaneMap(input), capacity) { Target = 0, Focus = new Vector2(Side / 2, Side / 2), Radius = 10_000f, SpawnMin = 0 };
        return sim;
    }

    public static TrafficVehicle Car(TrafficSim sim, int edge, float s, float speed)
    {
        TrafficVehicle v = sim.Add(VehicleKind.Car, edge, s, speed, DriverModel.Urban) ?? throw new InvalidOperationException("pool full");
        // The target follows the count, so the simulation has no reason to add or remove cars.
        sim.Target = sim.ActiveCount;
        return v;
    }
}
