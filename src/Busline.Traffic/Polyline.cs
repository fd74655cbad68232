using System.Numerics;

namespace Busline.Traffic;

/// <summary>A centre line with its running lengths, for placing things by distance along it without allocating.</summary>
internal sealed class Polyline
{
    public readonly Vector2[] Points;
    public readonly float[] At;

    public Polyline(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 2)
            throw new ArgumentException("a line needs two points at least", nameof(points));
        Points = [.. points];
        At = new float[Points.Length];
        for (int k = 1; k < Points.Length; k++)
            At[k] = At[k - 1] + Vector2.Distance(Points[k - 1], Points[k]);
    }

    public float Length => At[^1];

    /// <summary>The point s metres along (clamped to the ends) and the unit direction of travel there.</summary>
    public Vector2 Sample(float s, out Vector2 direction)
    {
        int k = Segment(s);
        Vector2 a = Points[k], b = Points[k + 1];
        float len = At[k + 1] - At[k];
        direction = len > 1e-6f ? (b - a) / len : new Vector2(0, 1);
        float u = len > 1e-6f ? Math.Clamp((s - At[k]) / len, 0, 1) : 0;
        return a + (b - a) * u;
    }

    public Vector2 Sample(float s) => Sample(s, out _);

    private int Segment(float s)
    {
        int lo = 0, hi = Points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (At[mid] <= s)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Shortest distance from the point to the line.</summary>
    public float DistanceTo(Vector2 p)
    {
        float best = float.MaxValue;
        for (int k = 1; k < Points.Length; k++)
        {
            Vector2 a = Points[k - 1], d = Points[k] - a;
            float len2 = d.LengthSquared();
            float t = len2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, d) / len2, 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + d * t));
        }
        return best;
    }

    /// <summary>The first and last distance along the line that lie inside the area, or false when none does.</summary>
    public bool Span(in Area area, float margin, float step, out float from, out float to)
    {
        from = float.MaxValue;
        to = float.MinValue;
        for (float s = 0; s <= Length + step * 0.5f; s += step)
        {
            float c = MathF.Min(s, Length);
            if (area.Contains(Sample(c), margin))
            {
                from = MathF.Min(from, c);
                to = MathF.Max(to, c);
            }
        }
        return from <= to;
    }
}
