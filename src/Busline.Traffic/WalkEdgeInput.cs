using System.Numerics;

namespace Busline.Traffic;

/// <summary>A piece of the pavement graph, walked both ways; Crossing is the zebra it crosses the road on, or -1.</summary>
public sealed record WalkEdgeInput(int From, int To, IReadOnlyList<Vector2> Points, int Crossing);
