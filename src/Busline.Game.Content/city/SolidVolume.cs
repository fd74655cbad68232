using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// A volume that vehicles and walkers cannot enter. Round volumes are circles whose diameter is
/// Area.Size.X; the others are the turned rectangle Area.
/// </summary>
public readonly record struct SolidVolume(SolidKind Kind, Footprint Area, float Height, bool Round)
{
    public float Radius => Area.Size.X / 2;

    public Vector3 Center => new(Area.Center.X, Height / 2, Area.Center.Y);

    public static SolidVolume Circle(SolidKind kind, Vector2 center, float radius, float height) =>
        new(kind, new Footprint(center, new Vector2(radius * 2, radius * 2), 0), height, true);

    public float DistanceTo(Vector2 p) =>
        Round ? MathF.Max(Vector2.Distance(p, Area.Center) - Radius, 0) : Area.DistanceTo(p);

    public float DistanceTo(Vector2 a, Vector2 b) =>
        Round ? MathF.Max(Footprint.PointSegmentDistance(Area.Center, a, b) - Radius, 0) : Area.DistanceTo(a, b);
}
