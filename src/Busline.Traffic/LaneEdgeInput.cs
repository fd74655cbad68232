using System.Numerics;

namespace Busline.Traffic;

/// <summary>
/// One directed piece of the lane graph as the city describes it: its end nodes, its kind, the points of its
/// centre line from start to end, and the junction it lies in (-1 along a road between junctions).
/// </summary>
public sealed record LaneEdgeInput(int From, int To, LaneKind Kind, IReadOnlyList<Vector2> Points, int Junction);
