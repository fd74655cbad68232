/*
 * Runs the shape emitter under several placement matrices and inspects the vertex, index and
 * colour buffers directly, without opening a window. The theory compares each triangle's
 * cross-product normal with the direction away from the shape's centre. The facts pin the z flip
 * and two lighting rules, and positions are read through one helper that unpacks the flat float
 * array.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine;

namespace Busline.Desktop.Tests.Rendering;

/// <summary>
/// Raylib culls triangles that are not counter-clockwise in its right-handed space. After the engine's
/// placement and the z mirror every emitted triangle must still face outward, or the shape vanishes.
/// </summary>
public class WindingTests
{
    /// <summary>
    /// A scale of -1 on one axis reverses the winding, so the mirrored entry cannot pass with the
    /// same index order as the identity.
    /// </summary>
    private static readonly Dictionary<string, Matrix4x4> Placements = new()
    {
        ["identity"] = Matrix4x4.Identity,
        ["turned and moved"] = Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(5, 1, -7),
        ["mirrored by a negative scale"] = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 2, 0),
    };

    public static IEnumerable<object[]> Cases() =>
        from shape in new[] { nameof(ShapeTemplates.Box), nameof(ShapeTemplates.Cylinder), nameof(ShapeTemplates.Sphere) }
        from placement in Placements.Keys
        select new object[] { shape, placement };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Emitted_triangles_face_outward_in_raylibs_space(string shape, string placement)
    {
        // The shape name must be a public static field of ShapeTemplates; for a property GetField
        // returns null and the case fails.
        var template = (ShapeTemplate)typeof(ShapeTemplates).GetField(shape)!.GetValue(null)!;
        var m = Placements[placement];
        var set = new GeometrySet();
        new ShapeEmitter(new Lighting()).Emit(set, template, m, new Rgba(200, 100, 50), 0, 255);
        var b = set[0];
        var centre = Vector3.Transform(Vector3.Zero, m);
        // The centre gets the same z flip as the vertices, so both sides of the later subtraction
        // lie in one space.
        var centreRl = new Vector3(centre.X, centre.Y, -centre.Z);
        int checkedTriangles = 0;
        for (int i = 0; i < b.IndexCount; i += 3)
        {
            var p0 = Vertex(b, b.Indices[i]);
            var p1 = Vertex(b, b.Indices[i + 1]);
            var p2 = Vertex(b, b.Indices[i + 2]);
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            // A triangle with no area has no facing to test.
            if (n.Length() < 1e-6f) continue;
            var outward = (p0 + p1 + p2) / 3 - centreRl;
            Assert.True(Vector3.Dot(n, outward) > 0, $"{shape} ({placement}): triangle {i / 3} faces inward");
            checkedTriangles++;
        }
        Assert.True(checkedTriangles >= 12);
    }

    [Fact]
    public void The_engine_space_is_mirrored_in_z_only()
    {
        var set = new GeometrySet();
        // The tiny scale shrinks the box almost to a point, so whichever corner comes first lies
        // at the translation within two decimals.
        var m = Matrix4x4.CreateScale(0.001f) * Matrix4x4.CreateTranslation(1, 2, 3);
        new ShapeEmitter(new Lighting()).Emit(set, ShapeTemplates.Box, m, Rgba.White, 0, 255);
        var p = Vertex(set[0], 0);
        Assert.Equal(1f, p.X, 2);
        Assert.Equal(2f, p.Y, 2);
        Assert.Equal(-3f, p.Z, 2);
    }

    [Fact]
    public void Sunlit_tops_are_brighter_than_walls_in_shade_and_glow_ignores_the_light()
    {
        var light = new Lighting();
        var top = light.At(new Vector3(0, 1, 0), 10);
        var shadeWall = light.At(-Vector3.Normalize(new Vector3(light.SunDirection.X, 0, light.SunDirection.Z)), 10);
        Assert.True(top.Y > shadeWall.Y + 0.2f);

        var set = new GeometrySet();
        var emitter = new ShapeEmitter(light);
        emitter.Emit(set, ShapeTemplates.Box, Matrix4x4.Identity, new Rgba(200, 40, 40), 1f, 255);
        var b = set[0];
        // Colours take four bytes per vertex, so v * 4 is the red one.
        for (int v = 0; v < b.VertexCount; v++) Assert.Equal(200, b.Colors[v * 4]);
    }

    private static Vector3 Vertex(GeometryBuffer b, int i) => new(b.Positions[i * 3], b.Positions[i * 3 + 1], b.Positions[i * 3 + 2]);
}
