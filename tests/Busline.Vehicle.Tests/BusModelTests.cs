/*
 * Checks the bus catalogue's prices and bounds, then builds its models in a bare scene and
 * inspects their parts. Measurements are compared with the look of the same bus, so the tests
 * follow the catalogue instead of holding sizes of their own.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Vehicle.Tests;

/// <summary>The catalogue and the models the bus selection shows.</summary>
public class BusModelTests
{
    /// <summary>
    /// Starting the runtime runs the registered builder, which hands the scene out through the
    /// captured variable. The caller owns the runtime and must dispose it after using the scene.
    /// </summary>
    private static (Runtime Runtime, Scene Scene) EmptyScene()
    {
        var runtime = new Runtime();
        Scene? built = null;
        runtime.Scenes.Add("Models", s => built = s);
        runtime.Start();
        return (runtime, built!);
    }

    [Fact]
    public void The_catalogue_has_distinct_buses_dearer_in_turn_and_the_first_is_free()
    {
        int n = BusCatalog.Count;
        var names = Enumerable.Range(0, n).Select(BusCatalog.Name).ToList();
        Assert.Equal(n, names.Distinct().Count());
        Assert.Equal(0, BusCatalog.Price(0));
        // Comparing each price with the one before it is enough to prove the whole list strictly
        // rising.
        for (int i = 1; i < n; i++) Assert.True(BusCatalog.Price(i) > BusCatalog.Price(i - 1));
        // The indexes n and -1 lie just outside the valid range of 0 to n - 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => BusCatalog.Name(n));
        Assert.Throws<ArgumentOutOfRangeException>(() => BusCatalog.Price(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => BusCatalog.Handling(n));
    }

    [Theory]
    [MemberData(nameof(BusTable.All), MemberType = typeof(BusTable))]
    public void A_model_is_visuals_only_at_its_size_facing_forward(int bus)
    {
        var look = BusCatalog.Look(bus);
        float length = look.Length, height = look.Height;
        // A NaN third axle position means two axles and four wheels; any number means six wheels.
        int wheels = float.IsNaN(look.ThirdAxleZ) ? 4 : 6;
        var (runtime, scene) = EmptyScene();
        using var _ = runtime;
        var stand = scene.CreateObject("Stand");
        // The stand is off the origin, so a part placed in world coordinates instead of under its
        // parent would spoil the measurements below.
        stand.Placement.LocalPosition = new Vector3(5, 0, -3);

        var parts = BusCatalog.BuildModelParts(scene, stand, bus);

        Assert.Same(stand, parts.Root.Parent);
        var visuals = new List<Visual>();
        parts.Root.GetComponentsInChildren(visuals);
        var all = new List<Component>();
        parts.Root.GetComponentsInChildren(all);
        // IsType demands the exact class, so a volume, a script or even a subclass of Visual fails
        // here.
        Assert.All(all, c => Assert.IsType<Visual>(c));
        Assert.DoesNotContain(visuals, v => v.Owner.IsStatic);

        // Extents of the body, in the model's own frame (mirrors and the roof sign stick out a little).
        float minZ = float.MaxValue, maxZ = float.MinValue, roof = 0;
        foreach (var v in visuals)
        {
            // Back into the model's frame, because the stand's offset would otherwise shift each
            // extent.
            var p = parts.Root.Placement.InverseTransformPoint(v.Owner.Placement.Position);
            if (v.Owner.Name is "Roof") roof = MathF.Max(roof, p.Y + v.Size.Y / 2);
            // Only these parts span the body's length. Each reaches half its size either side of
            // its centre: a floor 12 m long centred on 0 gives -6 to 6.
            if (v.Owner.Name is "Floor" or "Roof" or "Bonnet" or "Joint") { minZ = MathF.Min(minZ, p.Z - v.Size.Z / 2); maxZ = MathF.Max(maxZ, p.Z + v.Size.Z / 2); }
        }
        Assert.Equal(length, maxZ - minZ, 0.01f);
        // With the total length already checked, a front at half of it puts the origin midway
        // along the bus.
        Assert.Equal(length / 2, maxZ, 0.01f);
        Assert.Equal(height, roof, 0.01f);

        Assert.Equal(wheels, parts.Wheels.Count);
        Assert.Equal(2, parts.Wheels.Count(w => w.Steers));
        Assert.All(parts.Wheels.Where(w => w.Steers), w => Assert.True(w.Pivot.Placement.LocalPosition.Z > 0));
        Assert.Contains(visuals, v => v.Translucent && v.Owner.Name == "Windscreen");
        Assert.Contains(visuals, v => v.Glow > 0 && v.Owner.Name == "Headlight");
        Assert.Contains(visuals, v => v.Owner.Name == "RoofSign");
        Assert.Contains(visuals, v => v.Shape == ShapeKind.Cylinder && v.Owner.Name == "Tyre");
    }

    [Fact]
    public void The_models_differ_where_the_buses_do()
    {
        var (runtime, scene) = EmptyScene();
        using var _ = runtime;
        int n = BusCatalog.Count;
        var models = Enumerable.Range(0, n).Select(i => BusCatalog.BuildModelParts(scene, null, i)).ToList();
        int Count(int bus, string name) => Names(models[bus].Root).Count(x => x == name);

        // Windows per metre: a second deck nearly doubles them.
        int single = Enumerable.Range(0, n).First(b => !BusCatalog.Look(b).IsDoubleDeck);
        // Dividing by length keeps a long single-decker from passing for a double-decker: 40
        // windows on 10 m and 48 on 12 m both give 4.
        double WindowsPerMetre(int bus) => Count(bus, "Window") / (double)BusCatalog.Look(bus).Length;
        for (int bus = 0; bus < n; bus++)
        {
            var look = BusCatalog.Look(bus);
            string name = BusCatalog.Name(bus);
            if (look.IsDoubleDeck)
                Assert.True(WindowsPerMetre(bus) > 1.6 * WindowsPerMetre(single), $"the {name} has two rows of windows");
            Assert.Equal(look.BonnetLength > 0 ? 1 : 0, Count(bus, "Bonnet"));
            Assert.Equal(look.IsArticulated ? 1 : 0, Count(bus, "Joint"));
            // The coach's tinted panes are its look's glass, not a shared colour.
            Assert.Equal(look.Glass, First(models[bus].Root, "Window").Color);
        }
        // As many distinct colours as buses means that no two share a header colour.
        Assert.Equal(n, models.Select(m => First(m.Root, "Header").Color).Distinct().Count());
    }

    /// <summary>
    /// Walks the tree depth first and yields each name, repeats included, so that parts can be
    /// counted. The root's own name is left out.
    /// </summary>
    private static IEnumerable<string> Names(SceneObject o) => o.Children.SelectMany(c => Names(c).Prepend(c.Name));

    private static Visual First(SceneObject root, string name) => root.FindChild(name)!.GetComponent<Visual>()!;
}
