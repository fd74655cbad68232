/*
 * Feeds NaN, infinite, zero and negative sizes and a NaN position through both drawing paths,
 * direct writing and static baking. One scene holds every shape, static and not, and the resulting
 * vertices and cell bounds are then checked for finite numbers. Shared buffers make this matter:
 * one bad vertex would sit among those of sound visuals.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine;

namespace Busline.Desktop.Tests.Rendering;

/// <summary>A visual with a broken size or placement draws nothing rather than poisoning the meshes it shares.</summary>
public class OddVisualsTests
{
    [Theory]
    [InlineData(float.NaN, 1, 1, 0)]
    [InlineData(1, float.PositiveInfinity, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-1, 2, 1, 0)]
    [InlineData(1, 1, 1, float.NaN)]
    public void Broken_sizes_and_placements_leave_no_bad_vertex(float x, float y, float z, float position)
    {
        var runtime = new Runtime();
        var visuals = new List<Visual>();
        runtime.Scenes.Add("odd", scene =>
        {
            foreach (ShapeKind shape in Enum.GetValues<ShapeKind>())
                foreach (bool isStatic in new[] { false, true })
                {
                    var o = scene.CreateObject($"{shape}");
                    o.IsStatic = isStatic;
                    o.Placement.LocalPosition = new Vector3(position, 0, 3);
                    var v = o.AddComponent<Visual>();
                    v.Shape = shape;
                    v.Size = new Vector3(x, y, z);
                    // The walking flag is set on all of them, so a shape that is posed by its
                    // animation is also tried in its walking pose.
                    o.AddComponent<AnimationParameters>().SetBool("isWalking", true);
                    visuals.Add(v);
                }
        });
        runtime.Start();
        var writer = new VisualWriter(new ShapeEmitter(new Lighting()));
        var opaque = new GeometrySet();
        var translucent = new GeometrySet();
        // Static visuals are written here too, so each shape meets the direct path whatever its
        // flag; Sync below then bakes the static ones.
        foreach (var v in visuals) writer.Write(v, opaque, translucent, groundShadow: true);
        var scenery = new StaticScenery();
        scenery.Sync(runtime.ActiveScene, writer, upload: false);

        foreach (var set in new[] { opaque, translucent })
            for (int b = 0; b < set.Count; b++)
                for (int i = 0; i < set[b].VertexCount * 3; i++) Assert.True(float.IsFinite(set[b].Positions[i]));
        // A NaN or an infinity in any term carries through the sum, so one check covers all four
        // bounds.
        foreach (var cell in scenery.Groups.SelectMany(g => g.Cells))
            Assert.True(float.IsFinite(cell.Min.X + cell.Max.X + cell.Min.Z + cell.Max.Z));
    }
}
