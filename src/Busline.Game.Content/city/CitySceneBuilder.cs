using System.Numerics;
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.City;

/// <summary>
/// Turns a <see cref="CityPlan"/> into scene objects under one static root, "City": the look of
/// the streets and buildings, their solid volumes, and the walk surfaces of the walkers' grid.
/// Level content (stops, people, hazards) is not built here: it comes from the level records.
/// </summary>
public static class CitySceneBuilder
{
    public const string RootName = "City";
    public const string BarrierName = "ShortcutBarrier";

    public static CityObjects Build(Scene scene, CityPlan plan, SceneObject? parent = null)
    {
        CityObjects? built = null;
        foreach (float _ in Stretches(scene, plan, city => built = city, parent)) { }
        return built!;
    }

    /// <summary>Items built between two yields: a few milliseconds of work, so a load behind a loading bar keeps the bar moving.</summary>
    public const int StretchItems = 150;

    /// <summary>
    /// Builds the city a stretch at a time, yielding the share done (0 to 1) between stretches; hands the city to
    /// <paramref name="built"/> at the end.
    /// </summary>
    public static IEnumerable<float> Stretches(Scene scene, CityPlan plan, Action<CityObjects> built, SceneObject? parent = null)
    {
        int total = Math.Max(1, plan.Buildings.Count + plan.Trees.Count + plan.Lamps.Count + plan.Props.Count), done = 0;
        SceneObject root = scene.CreateObject(RootName, parent);
        root.IsStatic = true;
        foreach (float slice in AddSurfaces(scene, root, plan)) yield return slice;
        yield return 0f;
        SceneObject buildings = Group(scene, root, "Buildings");
        foreach (Building b in plan.Buildings)
        {
            AddBuilding(scene, buildings, b);
            if (++done % StretchItems == 0) yield return (float)done / total;
        }
        SceneObject trees = Group(scene, root, "Trees");
        foreach (StreetTree t in plan.Trees)
        {
            AddTree(scene, trees, t);
            if (++done % StretchItems == 0) yield return (float)done / total;
        }
        SceneObject lamps = Group(scene, root, "LampPosts");
        foreach (LampPost l in plan.Lamps)
        {
            AddLamp(scene, lamps, l);
            if (++done % StretchItems == 0) yield return (float)done / total;
        }
        SceneObject pools = AddLampPools(scene, root, plan.Lamps);
        SceneObject props = Group(scene, root, "Props");
        foreach (StreetProp p in plan.Props)
        {
            AddProp(scene, props, p);
            if (++done % StretchItems == 0) yield return (float)done / total;
        }
        yield return ILoadBudget.Slice;
        SceneObject boundary = Group(scene, root, "Boundary");
        foreach (SolidVolume s in plan.Solids)
            if (s.Kind == SolidKind.Boundary)
                Obstacle.Mark(CityShapes.SolidBox(CityShapes.Static(scene, boundary, "Hedge", new Vector3(s.Area.Center.X, 0, s.Area.Center.Y), s.Area.YawDegrees), s.Area.Size),
                    Obstacle.Hedge, smooth: false);
        yield return ILoadBudget.Slice;
        SceneObject walks = Group(scene, root, "WalkAreas");
        foreach (WalkArea w in plan.WalkAreas)
            CityShapes.WalkSurface(scene, walks, new Footprint(w.Area.Center, w.Area.Size, 0), w.Kind.ToString());
        built(new CityObjects(root, AddBarrier(scene, root, CityPlan.ShortcutBarrier)) { LampPools = pools });
    }

    private static SceneObject Group(Scene scene, SceneObject root, string name) => CityShapes.Static(scene, root, name, Vector3.Zero);

    /// <summary>
    /// The grid is square to the axes, so nearly every surface box is one visual on a shared group
    /// object; only the slices of the rounded corners need objects of their own to carry a turn.
    /// </summary>
    /// <summary>Surfaces a slice of the first stretch adds (a millisecond or so).</summary>
    private const int SurfacesPerSlice = 300;

    /// <summary>The ground and the surface boxes, yielding load slices between batches of them.</summary>
    private static IEnumerable<float> AddSurfaces(Scene scene, SceneObject root, CityPlan plan)
    {
        var groups = new Dictionary<SurfaceKind, SceneObject>();
        SceneObject GroupOf(SurfaceKind k)
        {
            if (!groups.TryGetValue(k, out SceneObject? g))
                groups[k] = g = Group(scene, root, k.ToString());
            return g;
        }
        AddSurface(scene, GroupOf(SurfaceKind.Ground), plan.Ground);
        int added = 0;
        foreach (CityBox box in plan.Surfaces)
        {
            AddSurface(scene, GroupOf(box.Kind), box);
            if (++added % SurfacesPerSlice == 0) yield return ILoadBudget.Slice;
        }
    }

    private static void AddSurface(Scene scene, SceneObject group, CityBox box)
    {
        float quarter = Headings.Wrap(box.YawDegrees) / 90f;
        float nearest = MathF.Round(quarter);
        if (MathF.Abs(quarter - nearest) < 1e-4f)
        {
            Vector3 size = ((int)nearest & 1) == 1 ? new Vector3(box.Size.Z, box.Size.Y, box.Size.X) : box.Size;
            CityShapes.Shape(group, ShapeKind.Box, box.Center, size, box.Rgb);
            return;
        }
        SceneObject piece = CityShapes.Static(scene, group, box.Kind.ToString(), box.Center, box.YawDegrees);
        CityShapes.Shape(piece, ShapeKind.Box, Vector3.Zero, box.Size, box.Rgb);
    }

    /// <summary>A building is its walls plus a band of windows round it on every floor, slightly proud of the walls.</summary>
    private static void AddBuilding(Scene scene, SceneObject group, Building b)
    {
        SceneObject o = CityShapes.Static(scene, group, b.Kind.ToString(), new Vector3(b.Footprint.Center.X, 0, b.Footprint.Center.Y), b.Footprint.YawDegrees);
        var foot = new Vector3(b.Footprint.Size.X, 0, b.Footprint.Size.Y);
        CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, b.Height / 2, 0), foot + new Vector3(0, b.Height, 0), b.Rgb);
        var proud = new Vector3(0.12f, 0, 0.12f);
        if (b.Kind == BuildingKind.Shop)
        {
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 1.8f, 0), foot + proud + new Vector3(0, 2.6f, 0), b.WindowRgb).NightColor = ShopLight;
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 3.45f, 0), foot + 2 * proud + new Vector3(0, 0.5f, 0), CityColours.Kerb);
        }
        else
        {
            float floor = b.Height / b.Floors;
            for (int k = 0; k < b.Floors; k++)
                CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, (k + 0.55f) * floor, 0), foot + proud + new Vector3(0, floor * 0.45f, 0), b.WindowRgb)
                    .NightColor = WindowLight(b, k);
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, b.Height + 0.3f, 0), foot - 2 * proud + new Vector3(0, 0.6f, 0), 0x55585C);
        }
        Facades.Dress(o, b);
        Obstacle.Mark(CityShapes.SolidBox(o, b.Footprint.Size), Obstacle.Building, smooth: false);
    }

    private static readonly Rgba ShopLight = new(226, 196, 138);
    private static readonly Rgba[] WindowLights = [new(226, 184, 112), new(214, 196, 150), new(150, 136, 104), new(70, 68, 66), new(52, 54, 60)];

    /// <summary>The light behind a floor's windows at night: warm, paler, dim or nearly out, varied by building and floor.</summary>
    private static Rgba WindowLight(Building b, int floor)
    {
        uint h = (uint)(b.Footprint.Center.X * 73856093f) ^ (uint)(b.Footprint.Center.Y * 19349663f) ^ (uint)(floor * 83492791);
        return WindowLights[(h >> 7) % (uint)WindowLights.Length];
    }

    private static readonly Rgba TreeShade = new(78, 82, 74);
    private static readonly Rgba LampPool = new(78, 66, 42);

    /// <summary>
    /// The pools of light under the lamps, switched on at dusk and at night by <see cref="NightOnly"/>: a group of
    /// its own (its object is not static), so switching costs nothing.
    /// </summary>
    private static SceneObject AddLampPools(Scene scene, SceneObject root, IReadOnlyList<LampPost> lamps)
    {
        SceneObject holder = CityShapes.Static(scene, root, "NightLights", Vector3.Zero);
        SceneObject pools = scene.CreateObject("LampPools", holder);
        foreach (LampPost l in lamps)
        {
            SceneObject o = CityShapes.Static(scene, pools, "Pool", new Vector3(l.Base.X, 0, l.Base.Y), l.YawDegrees);
            Shapes.Look(o, ShapeKind.Cylinder, new Vector3(5.6f, 0.02f, 5.6f), LampPool, new Vector3(0, SurfaceTops.Pavement + 0.04f, 1.6f), 1f, translucent: true);
        }
        holder.AddComponent<NightOnly>().shown = [pools];
        pools.SetActive(false);
        return pools;
    }

    /// <summary>A bench, bin or road sign: solid, and cut out of the walkers' ground.</summary>
    private static void AddProp(Scene scene, SceneObject group, StreetProp p)
    {
        SceneObject o = CityShapes.Static(scene, group, p.Kind.ToString(), new Vector3(p.At.X, SurfaceTops.Plaza, p.At.Y), p.YawDegrees);
        switch (p.Kind)
        {
            case PropKind.Bench:
                CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.07f, 1.8f), 0x8A5E3A);
                CityShapes.Shape(o, ShapeKind.Box, new Vector3(-0.22f, 0.75f, 0), new Vector3(0.06f, 0.4f, 1.8f), 0x8A5E3A);
                foreach (float z in new[] { -0.7f, 0.7f })
                    CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 0.22f, z), new Vector3(0.45f, 0.44f, 0.07f), 0x3C4046);
                Obstacle.Mark(CityShapes.SolidBox(o, p.Size), Obstacle.Furniture, smooth: false);
                break;
            case PropKind.Bin:
                CityShapes.Shape(o, ShapeKind.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 0.5f), 0x2C5A3C);
                CityShapes.Shape(o, ShapeKind.Cylinder, new Vector3(0, 0.92f, 0), new Vector3(0.54f, 0.06f, 0.54f), 0x3C4046);
                Obstacle.Mark(CityShapes.SolidBox(o, p.Size), Obstacle.Furniture, smooth: false);
                break;
            default:
                CityShapes.Shape(o, ShapeKind.Cylinder, new Vector3(0, 1.3f, 0), new Vector3(0.08f, 2.6f, 0.08f), 0x8A9098);
                // A street's name plate: blue with a white band where the name is lettered.
                CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 2.45f, 0), new Vector3(0.05f, 0.32f, 1.1f), 0x1E4E9A);
                CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 2.45f, 0), new Vector3(0.07f, 0.1f, 0.9f), 0xF2F2EE);
                Obstacle.Mark(CityShapes.SolidCircle(o, p.Size.X / 2), Obstacle.Sign, smooth: true);
                break;
        }
        o.AddComponent<NavObstacle>().Size = p.Size;
    }

    private static void AddTree(Scene scene, SceneObject group, StreetTree t)
    {
        SceneObject o = CityShapes.Static(scene, group, "Tree", new Vector3(t.Base.X, t.BaseHeight, t.Base.Y));
        float d = 2 * t.TrunkRadius;
        CityShapes.Shape(o, ShapeKind.Cylinder, new Vector3(0, t.TrunkHeight / 2, 0), new Vector3(d, t.TrunkHeight, d), 0x6B4A2E);
        float crown = 2 * t.CrownRadius;
        CityShapes.Shape(o, ShapeKind.Sphere, new Vector3(0, t.TrunkHeight + t.CrownRadius * 0.6f, 0), new Vector3(crown, crown * 0.9f, crown), t.CrownRgb);
        // The shade the crown keeps from the sky, baked with the scenery: a soft darker round on the ground below it.
        Shapes.Look(o, ShapeKind.Cylinder, new Vector3(crown * 0.95f, 0.01f, crown * 0.95f), TreeShade, new Vector3(0, 0.025f, 0), translucent: true);
        Obstacle.Mark(CityShapes.SolidCircle(o, t.TrunkRadius), Obstacle.Tree, smooth: true);
        o.AddComponent<NavObstacle>().Size = new Vector2(d, d);
    }

    /// <summary>A pole with an arm reaching over the road (the object's +z) and a glowing lamp at its end.</summary>
    private static void AddLamp(Scene scene, SceneObject group, LampPost l)
    {
        SceneObject o = CityShapes.Static(scene, group, "Lamp", new Vector3(l.Base.X, l.BaseHeight, l.Base.Y), l.YawDegrees);
        float d = 2 * LampPost.PoleRadius;
        CityShapes.Shape(o, ShapeKind.Cylinder, new Vector3(0, l.Height / 2, 0), new Vector3(d, l.Height, d), 0x4A4E54);
        CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, l.Height - 0.1f, 0.7f), new Vector3(0.1f, 0.1f, 1.5f), 0x4A4E54);
        CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, l.Height - 0.22f, 1.35f), new Vector3(0.35f, 0.14f, 0.6f), 0xFFF2C0, glow: 1f);
        Obstacle.Mark(CityShapes.SolidCircle(o, LampPost.PoleRadius), Obstacle.LampPost, smooth: true);
        o.AddComponent<NavObstacle>().Size = new Vector2(d, d);
    }

    /// <summary>
    /// The barrier moves with nothing but is switched on and off, so its own object is not static:
    /// the renderer then bakes the striped boards below it as a group of their own.
    /// </summary>
    private static SceneObject AddBarrier(Scene scene, SceneObject root, SolidVolume barrier)
    {
        SceneObject o = scene.CreateObject(BarrierName, root);
        o.Placement.LocalPosition = new Vector3(barrier.Area.Center.X, 0, barrier.Area.Center.Y);
        o.Placement.LocalRotation = CityShapes.Yaw(barrier.Area.YawDegrees);
        Obstacle.Mark(CityShapes.SolidBox(o, barrier.Area.Size), Obstacle.Barrier, smooth: false);
        SceneObject look = CityShapes.Static(scene, o, "Boards", Vector3.Zero);
        float width = barrier.Area.Size.X, depth = barrier.Area.Size.Y;
        const int stripes = 8;
        for (int k = 0; k < stripes; k++)
        {
            float x = -width / 2 + (k + 0.5f) * width / stripes;
            uint colour = (k & 1) == 0 ? CityColours.Barrier : CityColours.LaneWhite;
            CityShapes.Shape(look, ShapeKind.Box, new Vector3(x, barrier.Height - 0.25f, 0), new Vector3(width / stripes, 0.4f, depth * 0.4f), colour);
        }
        foreach (float x in new[] { -width / 2 + 0.3f, 0f, width / 2 - 0.3f })
            CityShapes.Shape(look, ShapeKind.Box, new Vector3(x, barrier.Height / 2, 0), new Vector3(0.25f, barrier.Height, depth), 0x7A7E84);
        return o;
    }
}
