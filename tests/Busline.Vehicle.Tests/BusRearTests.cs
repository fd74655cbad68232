using System.Numerics;
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Vehicle.Tests;

/// <summary>
/// The chase view looks at a bus's back all the time: seen from behind, every bus must read as closed, not as
/// an open body with the seats and floor on show through a full-width pane.
/// </summary>
public class BusRearTests
{
    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void Seen_from_straight_behind_the_back_is_closed(int bus)
    {
        var runtime = new Runtime();
        Scene? scene = null;
        runtime.Scenes.Add("Models", s => scene = s);
        runtime.Start();
        using var _ = runtime;
        var model = BusCatalog.BuildModelParts(scene!, null, bus);
        var look = BusCatalog.Look(bus);
        var boxes = Boxes(model.Root);

        int seen = 0, seeThrough = 0;
        string? example = null;
        for (float x = -look.Width / 2 + 0.15f; x < look.Width / 2 - 0.1f; x += 0.2f)
            for (float y = look.FloorY + 0.4f; y < look.Height - 0.1f; y += 0.15f)
            {
                // The first surface met by a sight line along the bus from behind it.
                var first = boxes.Where(b => x > b.Min.X && x < b.Max.X && y > b.Min.Y && y < b.Max.Y)
                    .OrderBy(b => b.Min.Z).FirstOrDefault();
                if (first.Visual == null) continue;
                seen++;
                if (!first.Visual.Translucent) continue;
                seeThrough++;
                example ??= $"at x {x:0.00}, y {y:0.00} the first thing seen is the clear {first.Visual.Owner.Name}";
            }
        Assert.True(seen > 50, $"only {seen} sight lines met the back of bus {bus}");
        Assert.True(seeThrough == 0, $"bus {bus}: {seeThrough} of {seen} sight lines from behind go through glass; {example}");
    }

    private static List<(Visual Visual, Vector3 Min, Vector3 Max)> Boxes(SceneObject root)
    {
        var visuals = new List<Visual>();
        root.GetComponentsInChildren(visuals);
        var boxes = new List<(Visual, Vector3, Vector3)>();
        foreach (var v in visuals)
        {
            // Turned parts (wheels, steering wheel) sit low or inside; the back is built of upright boxes.
            if (v.Shape != ShapeKind.Box || v.Owner.Placement.Rotation != Quaternion.Identity) continue;
            var centre = root.Placement.InverseTransformPoint(v.Owner.Placement.Position) + v.Offset;
            boxes.Add((v, centre - v.Size / 2, centre + v.Size / 2));
        }
        return boxes;
    }
}
