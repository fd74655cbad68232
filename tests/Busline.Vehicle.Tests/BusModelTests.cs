using System.Numerics;
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Vehicle.Tests;

/// <summary>The catalogue and the models the bus selection shows.</summary>
public class BusModelTests
{
    private static (Runtime Runtime, Scene Scene) EmptyScene()
    {
        var runtime = new Runtime();
        Scene? built = null;
        runtime.Scenes.Add("Models", s => built = s);
        runtime.Start();
        return (runtime, built!);
    }

    [Fact]
    public void The_catalogue_has_five_distinct_buses_and_the_first_is_free()
    {
        Assert.Equal(5, BusCatalog.Count);
        var names = Enumerable.Range(0, 5).Select(BusCatalog.Name).ToList();
        Assert.Equal(5, names.Distinct().Count());
        Assert.Equal(0, BusCatalog.Price(0));
        for (int i = 1; i < 5; i++) Assert.True(BusCatalog.Price(i) > BusCatalog.Price(i - 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => BusCatalog.Name(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => BusCatalog.Price(-1));
    }

    [Theory]
    [InlineData(0, 12f, 3.1f, 4)]
    [InlineData(1, 10.5f, 3.0f, 4)]
    [InlineData(2, 11f, 4.4f, 4)]
    [InlineData(3, 13f, 3.6f, 4)]
    [InlineData(4, 18f, 3.1f, 6)]
    public void A_model_is_visuals_only_at_its_size_facing_forward(int bus, float length, float height, int wheels)
    {
        var (runtime, scene) = EmptyScene();
        using var _ = runtime;
        var stand = scene.CreateObject("Stand");
        stand.Placement.LocalPosition = new Vector3(5, 0, -3);

        var parts = BusCatalog.BuildModelParts(scene, stand, bus);

        Assert.Same(stand, parts.Root.Parent);
        var visuals = new List<Visual>();
        parts.Root.GetComponentsInChildren(visuals);
        var all = new List<Component>();
        parts.Root.GetComponentsInChildren(all);
        Assert.All(all, c => Assert.IsType<Visual>(c));
        Assert.DoesNotContain(visuals, v => v.Owner.IsStatic);

        // Extents of the body, in the model's own frame (mirrors and the roof sign stick out a little).
        float minZ = float.MaxValue, maxZ = float.MinValue, roof = 0;
        foreach (var v in visuals)
        {
            var p = parts.Root.Placement.InverseTransformPoint(v.Owner.Placement.Position);
            if (v.Owner.Name is "Roof") roof = MathF.Max(roof, p.Y + v.Size.Y / 2);
            if (v.Owner.Name is "Floor" or "Roof" or "Bonnet" or "Joint") { minZ = MathF.Min(minZ, p.Z - v.Size.Z / 2); maxZ = MathF.Max(maxZ, p.Z + v.Size.Z / 2); }
        }
        Assert.Equal(length, maxZ - minZ, 0.01f);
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
        var models = Enumerable.Range(0, 5).Select(i => BusCatalog.BuildModelParts(scene, null, i)).ToList();
        int Count(int bus, string name) => Names(models[bus].Root).Count(n => n == name);

        Assert.True(Count(2, "Window") > 1.6 * Count(0, "Window") * 11 / 12, "the double-decker has two rows of windows");
        Assert.Equal(1, Count(1, "Bonnet"));
        Assert.Equal(0, Count(0, "Bonnet"));
        Assert.Equal(1, Count(4, "Joint"));
        Assert.Equal(0, Count(3, "Joint"));
        var glass = models.Select(m => First(m.Root, "Window").Color).ToList();
        Assert.True(glass[3].A > glass[0].A && glass[3].R + glass[3].G + glass[3].B < glass[0].R + glass[0].G + glass[0].B,
            "the coach's windows are tinted");
        Assert.Equal(5, models.Select(m => First(m.Root, "Header").Color).Distinct().Count());
    }

    private static IEnumerable<string> Names(SceneObject o) => o.Children.SelectMany(c => Names(c).Prepend(c.Name));

    private static Visual First(SceneObject root, string name) => root.FindChild(name)!.GetComponent<Visual>()!;
}
