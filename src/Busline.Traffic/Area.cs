using System.Numerics;

namespace Busline.Traffic;

/// <summary>A turned rectangle of the ground plane (x, z): half sizes along its facing and across it.</summary>
public readonly record struct Area(Vector2 Center, Vector2 Along, float HalfAlong, float HalfAcross)
{
    public Vector2 Across => new(Along.Y, -Along.X);

    public static Area FromYaw(Vector2 center, float yawDegrees, float length, float width)
    {
        float r = yawDegrees * MathF.PI / 180f;
        return new Area(center, new Vector2(MathF.Sin(r), MathF.Cos(r)), length / 2, width / 2);
    }

    /// <summary>Distance from the point to the rectangle grown by a margin on every side; 0 or less inside.</summary>
    public float Distance(Vector2 p, float margin = 0)
    {
        Vector2 d = p - Center;
        float a = MathF.Abs(Vector2.Dot(d, Along)) - HalfAlong - margin;
        float c = MathF.Abs(Vector2.Dot(d, Across)) - HalfAcross - margin;
        if (a <= 0 && c <= 0)
            return MathF.Max(a, c);
        a = MathF.Max(a, 0);
        c = MathF.Max(c, 0);
        return MathF.Sqrt(a * a + c * c);
    }

    public bool Contains(Vector2 p, float margin = 0) => Distance(p, margin) <= 0;

    /// <summary>Separating-axis test of two rectangles, with a margin between them still counted as touching.</summary>
    public bool Overlaps(in Area o, float margin = 0) =>
        !Separated(this, o, Along, margin) && !Separated(this, o, Across, margin)
        && !Separated(this, o, o.Along, margin) && !Separated(this, o, o.Across, margin);

    private static bool Separated(in Area a, in Area b, Vector2 axis, float margin)
    {
        float ra = a.HalfAlong * MathF.Abs(Vector2.Dot(a.Along, axis)) + a.HalfAcross * MathF.Abs(Vector2.Dot(a.Across, axis));
        float rb = b.HalfAlong * MathF.Abs(Vector2.Dot(b.Along, axis)) + b.HalfAcross * MathF.Abs(Vector2.Dot(b.Across, axis));
        return MathF.Abs(Vector2.Dot(b.Center - a.Center, axis)) >= ra + rb + margin;
    }
}
