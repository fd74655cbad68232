using System.Numerics;

namespace Busline.Traffic;

/// <summary>
/// Everything the simulation needs to know of a city, as plain data: the lane graph, the stop lines and
/// junctions with their signal offsets, the zebra crossings, the pavement graph, and the areas traffic keeps out of.
/// </summary>
public sealed class TrafficMapInput
{
    public required int NodeCount { get; init; }

    public required IReadOnlyList<LaneEdgeInput> Edges { get; init; }

    public required IReadOnlyList<StopLineInput> StopLines { get; init; }

    /// <summary>Per junction: its centre, and the second of the signal cycle at which its first group turns green.</summary>
    public required IReadOnlyList<(Vector2 Centre, float Offset)> Junctions { get; init; }

    /// <summary>The painted crossings; the pavement graph's crossing edges name them by index.</summary>
    public required IReadOnlyList<Area> Crossings { get; init; }

    public required int WalkNodeCount { get; init; }

    public required IReadOnlyList<WalkEdgeInput> WalkEdges { get; init; }

    /// <summary>Places traffic never drives into: a lane that comes near one is closed.</summary>
    public IReadOnlyList<Area> Closed { get; init; } = [];

    /// <summary>How far from a closed area a lane's centre line must stay: half a car and a margin.</summary>
    public float ClosedClearance { get; init; } = 2.2f;

    /// <summary>Places people never walk into (stop bays and their kerb sides): a pavement piece that comes near one is closed.</summary>
    public IReadOnlyList<Area> ClosedToWalkers { get; init; } = [];
}
