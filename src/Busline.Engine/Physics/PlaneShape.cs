using PlaneVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Busline.Engine;

/// <summary>
/// A volume's shape placed in the physics plane for the engine's own overlap tests: a rotated box (centre,
/// unit axes, half extents) or a circle. Shapes that only touch along an edge do not overlap.
/// </summary>
internal struct PlaneShape
{
    public bool IsCircle;
    public PlaneVector Center;
    public PlaneVector AxisX;
    public PlaneVector AxisY;
    public float HalfX;
    public float HalfY;
    public float Radius;

    public static PlaneShape Box(PlaneVector center, float angle, float halfX, float halfY)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new PlaneShape
        {
            Center = center,
            AxisX = new PlaneVector(c, s),
            AxisY = new PlaneVector(-s, c),
            HalfX = halfX,
            HalfY = halfY,
        };
    }

    public static PlaneShape Circle(PlaneVector center, float radius) =>
        new() { IsCircle = true, Center = center, Radius = radius, AxisX = new PlaneVector(1, 0), AxisY = new PlaneVector(0, 1) };

    /// <summary>Half size of the axis-aligned box around the shape.</summary>
    public readonly PlaneVector Extents => IsCircle
        ? new PlaneVector(Radius, Radius)
        : new PlaneVector(MathF.Abs(AxisX.X) * HalfX + MathF.Abs(AxisY.X) * HalfY, MathF.Abs(AxisX.Y) * HalfX + MathF.Abs(AxisY.Y) * HalfY);

    public readonly bool Contains(PlaneVector p)
    {
        var d = p - Center;
        if (IsCircle) return d.LengthSquared() < Radius * Radius;
        return MathF.Abs(Dot(d, AxisX)) < HalfX && MathF.Abs(Dot(d, AxisY)) < HalfY;
    }

    public static bool Overlap(in PlaneShape a, in PlaneShape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return (a.Center - b.Center).LengthSquared() < r * r;
        }
        if (a.IsCircle) return BoxCircle(b, a);
        if (b.IsCircle) return BoxCircle(a, b);
        return BoxBox(a, b);
    }

    private static bool BoxCircle(in PlaneShape box, in PlaneShape circle)
    {
        var d = circle.Center - box.Center;
        float lx = Math.Clamp(Dot(d, box.AxisX), -box.HalfX, box.HalfX);
        float ly = Math.Clamp(Dot(d, box.AxisY), -box.HalfY, box.HalfY);
        var nearest = box.Center + box.AxisX * lx + box.AxisY * ly;
        return (circle.Center - nearest).LengthSquared() < circle.Radius * circle.Radius;
    }

    // Separating axes: two rectangles are apart exactly when one of their four edge normals separates them.
    private static bool BoxBox(in PlaneShape a, in PlaneShape b)
    {
        var d = b.Center - a.Center;
        return !Separates(a.AxisX, d, a, b) && !Separates(a.AxisY, d, a, b)
            && !Separates(b.AxisX, d, a, b) && !Separates(b.AxisY, d, a, b);
    }

    private static bool Separates(PlaneVector axis, PlaneVector d, in PlaneShape a, in PlaneShape b)
    {
        float ra = a.HalfX * MathF.Abs(Dot(a.AxisX, axis)) + a.HalfY * MathF.Abs(Dot(a.AxisY, axis));
        float rb = b.HalfX * MathF.Abs(Dot(b.AxisX, axis)) + b.HalfY * MathF.Abs(Dot(b.AxisY, axis));
        return MathF.Abs(Dot(d, axis)) >= ra + rb;
    }

    private static float Dot(PlaneVector a, PlaneVector b) => a.X * b.X + a.Y * b.Y;
}
