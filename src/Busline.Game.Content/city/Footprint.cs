/*
 * Answers distance, containment and overlap questions about a turned rectangle on the ground. The
 * point and segment tests move their input into the rectangle's own frame, where it is an
 * axis-aligned box centred on the origin. Overlap and bounds work on world axes instead, from the
 * corners or the half extents. Nothing is cached: the axes are worked out from the yaw at each
 * use.
 */
using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// A rectangle of the ground plane turned by a yaw: Size.X runs across (the local x axis),
/// Size.Y runs along the facing (the local z axis).
/// </summary>
public readonly record struct Footprint(Vector2 Center, Vector2 Size, float YawDegrees)
{
    public Vector2 Along => Headings.FromYaw(YawDegrees);

    public Vector2 Across => Headings.RightOf(Along);

    /// <summary>The point in the rectangle's own frame: x across, y along.</summary>
    public Vector2 ToLocal(Vector2 p)
    {
        Vector2 d = p - Center;
        return new Vector2(Vector2.Dot(d, Across), Vector2.Dot(d, Along));
    }

    public Vector2 ToWorld(Vector2 local) => Center + Across * local.X + Along * local.Y;

    /// <summary>Distance from the point to the rectangle; 0 inside.</summary>
    public float DistanceTo(Vector2 p)
    {
        Vector2 l = ToLocal(p);
        // Measures how far the point lies beyond each pair of sides. With Size (4, 2), local (5,
        // 5) gives 3 and 4, so the distance is 5.
        float dx = MathF.Max(MathF.Abs(l.X) - Size.X / 2, 0);
        float dy = MathF.Max(MathF.Abs(l.Y) - Size.Y / 2, 0);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// A point on an edge counts as inside, unlike in Overlaps.
    /// </summary>
    public bool Contains(Vector2 p) => DistanceTo(p) <= 0;

    public Vector2[] Corners()
    {
        Vector2 hx = Across * (Size.X / 2), hy = Along * (Size.Y / 2);
        return [Center - hx - hy, Center + hx - hy, Center + hx + hy, Center - hx + hy];
    }

    public Rect2 Bounds()
    {
        // Half extents of the turned box: a 2 by 2 square at 45 degrees gives about 1.41 each way.
        Vector2 h = new(
            MathF.Abs(Across.X) * Size.X / 2 + MathF.Abs(Along.X) * Size.Y / 2,
            MathF.Abs(Across.Y) * Size.X / 2 + MathF.Abs(Along.Y) * Size.Y / 2);
        return new Rect2(Center.X - h.X, Center.Y - h.Y, Center.X + h.X, Center.Y + h.Y);
    }

    /// <summary>Separating-axis test; touching edges do not count as overlap.</summary>
    public bool Overlaps(Footprint other)
    {
        Vector2[] a = Corners(), b = other.Corners();
        // Opposite sides are parallel, so two axes per rectangle are enough; one axis with a gap
        // proves them apart.
        foreach (Vector2 axis in new[] { Across, Along, other.Across, other.Along })
        {
            (float amin, float amax) = Project(a, axis);
            (float bmin, float bmax) = Project(b, axis);
            if (amax <= bmin || bmax <= amin)
                return false;
        }
        return true;
    }

    public bool Overlaps(Rect2 r) => Overlaps(new Footprint(r.Center, r.Size, 0));

    /// <summary>Shortest distance from a segment to the rectangle, 0 when it crosses or touches.</summary>
    public float DistanceTo(Vector2 a, Vector2 b)
    {
        Vector2 la = ToLocal(a), lb = ToLocal(b);
        Vector2 h = Size / 2;
        if (SegmentHitsBox(la, lb, h))
            return 0;
        // When they don't cross, the closest pair includes a segment end or a corner, so testing
        // both kinds suffices. Turning keeps lengths, so world and local distances can be
        // compared.
        float best = MathF.Min(DistanceTo(a), DistanceTo(b));
        Vector2[] corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        foreach (Vector2 c in corners)
            best = MathF.Min(best, PointSegmentDistance(c, la, lb));
        return best;
    }

    private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 h)
    {
        float t0 = 0, t1 = 1;
        Vector2 d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = axis == 0 ? a.X : a.Y, v = axis == 0 ? d.X : d.Y, e = axis == 0 ? h.X : h.Y;
            // Running parallel to these sides, the segment either stays between them or misses;
            // this also avoids dividing by zero.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (p < -e || p > e)
                    return false;
                continue;
            }
            float u0 = (-e - p) / v, u1 = (e - p) / v;
            if (u0 > u1)
                (u0, u1) = (u1, u0);
            // Keeps the part of the segment inside both slabs. From (-4, 0) to (4, 0) with h (2,
            // 1), 0.25 to 0.75 remains.
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            if (t0 > t1)
                return false;
        }
        return true;
    }

    public static float PointSegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        float len2 = d.LengthSquared();
        // A segment of almost no length is treated as the point a.
        float t = len2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, d) / len2, 0, 1);
        return Vector2.Distance(p, a + d * t);
    }

    private static (float, float) Project(Vector2[] pts, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (Vector2 p in pts)
        {
            float v = Vector2.Dot(p, axis);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return (min, max);
    }
}
