/*
 * Does ground-plane arithmetic on rectangles, reading a Vector2's Y as z; Spanning sorts its
 * corners, but the constructor does not, so bounds given in reverse make Contains fail for every
 * point.
 */
using System.Numerics;

namespace Busline.Game.City;

/// <summary>An axis-aligned rectangle of the ground plane, (x, z) bounds in metres.</summary>
public readonly record struct Rect2(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static Rect2 FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X / 2, center.Y - size.Y / 2, center.X + size.X / 2, center.Y + size.Y / 2);

    public static Rect2 Spanning(Vector2 a, Vector2 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    public Vector2 Center => new((MinX + MaxX) / 2, (MinZ + MaxZ) / 2);

    public Vector2 Size => new(MaxX - MinX, MaxZ - MinZ);

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinZ && p.Y <= MaxZ;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, though Contains
    /// counts edges as inside.
    /// </summary>
    public bool Overlaps(Rect2 o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

    /// <summary>
    /// A negative amount shrinks the rectangle; more than half a side makes that side's bounds
    /// cross.
    /// </summary>
    public Rect2 Inflated(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);
}
