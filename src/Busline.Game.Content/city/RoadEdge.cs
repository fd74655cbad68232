using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// A directed piece of lane: along a road (Lane), or through a junction (Straight, Left, Right).
/// Points run from the start node to the end node; Radius is the turn's radius, 0 for straight pieces.
/// </summary>
public sealed record RoadEdge(int Id, int From, int To, EdgeKind Kind, IReadOnlyList<Vector2> Points, float Radius)
{
    public float Length { get; } = PolylineLength(Points);

    public bool IsTurn => Kind is EdgeKind.Left or EdgeKind.Right;

    internal static float PolylineLength(IReadOnlyList<Vector2> pts)
    {
        float sum = 0;
        for (int k = 1; k < pts.Count; k++)
            sum += Vector2.Distance(pts[k - 1], pts[k]);
        return sum;
    }
}
