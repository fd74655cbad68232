using System.Numerics;

namespace Busline.Game.City;

/// <summary>A way to drive: the points to follow, in order, and the edges of the graph it takes.</summary>
public sealed record RoadRoute(IReadOnlyList<Vector2> Points, IReadOnlyList<int> Edges, int Turns)
{
    public float Length { get; } = RoadEdge.PolylineLength(Points);

    /// <summary>Distance from the point to the nearest piece of the route.</summary>
    public float DistanceTo(Vector2 p)
    {
        float best = float.MaxValue;
        for (int k = 1; k < Points.Count; k++)
            best = MathF.Min(best, Footprint.PointSegmentDistance(p, Points[k - 1], Points[k]));
        return best;
    }

    /// <summary>Distance from a rectangle to the nearest piece of the route; 0 when the route crosses it.</summary>
    public float DistanceTo(Footprint area)
    {
        float best = float.MaxValue;
        for (int k = 1; k < Points.Count; k++)
            best = MathF.Min(best, area.DistanceTo(Points[k - 1], Points[k]));
        return best;
    }
}
