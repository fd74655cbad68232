/*
 * Builds the shared meshes once, in static initialisers, for emitters to place with a world
 * matrix. Each shape stays within 0.5 of the origin on every axis, so the scale in that matrix
 * becomes the drawn size. The build methods hand flat polygons, each with one outward normal, to a
 * TemplateBuilder; Ring supplies the corners of cylinders and discs, OnSphere those of spheres and
 * domes. The templates are shared, so changing an array of one would change every later use of it.
 */
using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>The low-poly unit shapes every visual is drawn from, built once.</summary>
internal static class ShapeTemplates
{
    public const int CylinderSides = 12;

    /// <summary>
    /// Six corners reach 0.5 along X but only 0.5 * sin 60° = 0.433 along Z, so a thin cylinder is
    /// slightly narrower that way; twelve reach 0.5 on both.
    /// </summary>
    public const int ThinCylinderSides = 6;

    public static readonly ShapeTemplate Box = BuildBox(bottom: true);
    /// <summary>A box without its bottom face, for scenery standing on the ground, whose bottom nobody sees.</summary>
    public static readonly ShapeTemplate GroundedBox = BuildBox(bottom: false);
    public static readonly ShapeTemplate Cylinder = BuildCylinder(CylinderSides, caps: true);
    /// <summary>Posts, poles and trunks: at their width six sides read as round.</summary>
    public static readonly ShapeTemplate ThinCylinder = BuildCylinder(ThinCylinderSides, caps: true);
    public static readonly ShapeTemplate Sphere = BuildSphere(8, 6, 0, 6);
    /// <summary>The upper half of the sphere, open at the bottom: the ends of a capsule.</summary>
    public static readonly ShapeTemplate Dome = BuildSphere(8, 6, 3, 6);
    public static readonly ShapeTemplate OpenCylinder = BuildCylinder(CylinderSides, caps: false);
    public static readonly ShapeTemplate Plane = BuildPlane();
    public static readonly ShapeTemplate Quad = BuildQuad();
    /// <summary>A flat 12-sided disc facing up: soft ground shadows.</summary>
    public static readonly ShapeTemplate Disc = BuildDisc(CylinderSides);

    private static ShapeTemplate BuildBox(bool bottom)
    {
        var b = new TemplateBuilder();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // Axis 1 with a negative sign is the face at y = -0.5; leaving it out makes five
                // faces instead of six.
                if (!bottom && axis == 1 && sign < 0) continue;
                var n = Axis(axis) * sign;
                // The two axes after the normal's, wrapping past Z, span the face: for Y (1) they
                // are Z (2) and X (0).
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                b.Polygon(n, c - u - v, c + u - v, c + u + v, c - u + v);
            }
        }
        return b.Build();
    }

    private static ShapeTemplate BuildCylinder(int sides, bool caps)
    {
        var b = new TemplateBuilder();
        var ring = Ring(sides);
        for (int k = 0; k < sides; k++)
        {
            var a = ring[k];
            // The last side wraps to the first corner, since the ring doesn't repeat it.
            var c = ring[(k + 1) % sides];
            // The sum of two neighbouring corners points through the middle of their side: corners
            // at 0° and 30° give a normal at 15°. This needs at least three sides, as two opposite
            // corners would cancel out.
            var n = Vector3.Normalize(a + c);
            b.Polygon(n, a + new Vector3(0, -0.5f, 0), c + new Vector3(0, -0.5f, 0), c + new Vector3(0, 0.5f, 0), a + new Vector3(0, 0.5f, 0));
        }
        if (caps)
        {
            // Both caps list the ring in the same order, so only the normal passed tells top from
            // bottom.
            b.Polygon(new Vector3(0, 1, 0), ring.Select(p => p + new Vector3(0, 0.5f, 0)).ToArray());
            b.Polygon(new Vector3(0, -1, 0), ring.Select(p => p + new Vector3(0, -0.5f, 0)).ToArray());
        }
        return b.Build();
    }

    private static ShapeTemplate BuildSphere(int segments, int stacks, int fromStack, int toStack)
    {
        // Stacks count from the bottom pole; the dome keeps the upper half only.
        var b = new TemplateBuilder();
        for (int s = fromStack; s < toStack; s++)
        {
            // Six stacks are 30° each, from -90° to 90°; the dome starts at stack 3, which is
            // latitude 0.
            float lat0 = -MathF.PI / 2 + MathF.PI * s / stacks;
            float lat1 = -MathF.PI / 2 + MathF.PI * (s + 1) / stacks;
            for (int k = 0; k < segments; k++)
            {
                float lon0 = 2 * MathF.PI * k / segments, lon1 = 2 * MathF.PI * (k + 1) / segments;
                var p00 = OnSphere(lat0, lon0);
                var p01 = OnSphere(lat0, lon1);
                var p10 = OnSphere(lat1, lon0);
                var p11 = OnSphere(lat1, lon1);
                // The sphere is centred on the origin, so the sum of a patch's corners points
                // outward.
                var n = Vector3.Normalize(p00 + p01 + p10 + p11);
                // At a pole two of the four corners coincide, so the patch is given as a triangle;
                // a quad there would hold a triangle of no area.
                if (s == 0) b.Polygon(n, p00, p11, p10);
                else if (s == stacks - 1) b.Polygon(n, p00, p01, p10);
                else b.Polygon(n, p00, p01, p11, p10);
            }
        }
        return b.Build();
    }

    private static ShapeTemplate BuildPlane()
    {
        var b = new TemplateBuilder();
        b.Polygon(new Vector3(0, 1, 0), new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f));
        return b.Build();
    }

    private static ShapeTemplate BuildQuad()
    {
        // Both faces: a sign seen from behind should not vanish.
        var b = new TemplateBuilder();
        Vector3[] corners = { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0) };
        b.Polygon(-Vector3.UnitZ, corners);
        b.Polygon(Vector3.UnitZ, corners);
        return b.Build();
    }

    private static ShapeTemplate BuildDisc(int sides)
    {
        var b = new TemplateBuilder();
        b.Polygon(new Vector3(0, 1, 0), Ring(sides));
        return b.Build();
    }

    private static Vector3[] Ring(int sides)
    {
        var ring = new Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            float a = 2 * MathF.PI * k / sides;
            // Corners start at +X and turn towards +Z at height 0; cylinders shift them up and
            // down by 0.5.
            ring[k] = new Vector3(0.5f * MathF.Cos(a), 0, 0.5f * MathF.Sin(a));
        }
        return ring;
    }

    private static Vector3 OnSphere(float lat, float lon) =>
        new(0.5f * MathF.Cos(lat) * MathF.Cos(lon), 0.5f * MathF.Sin(lat), 0.5f * MathF.Cos(lat) * MathF.Sin(lon));

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => new Vector3(0, 1, 0), _ => Vector3.UnitZ };
}
