/*
 * Builds the default city plan into a real scene in a headless host and checks the outcome: one
 * root, the expected numbers of volumes, walk surfaces and obstacles, and a barrier that can be
 * switched off. Both tests capture the CityObjects from the scene's build callback, which runs
 * once the runtime has started, and compare them with the plan.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.City;

namespace Busline.Game.Tests.City;

public class CitySceneTests
{
    [Fact]
    public void The_city_builds_into_one_static_root_with_its_solids_and_walk_surfaces()
    {
        CityPlan plan = CityPlan.Default;
        CityObjects? built = null;
        var runtime = new Runtime();
        runtime.Scenes.Add("city", scene => built = CitySceneBuilder.Build(scene, plan));
        runtime.Start();
        using var host = new HeadlessHost(runtime, 0.02f);
        host.Frames(5);

        Assert.NotNull(built);
        Scene city = runtime.ActiveScene!;
        Assert.Same(built.Root, Assert.Single(city.Roots));
        Assert.Equal(CitySceneBuilder.RootName, built.Root.Name);

        var objects = new List<SceneObject>();
        city.Visit(objects.Add);
        // The barrier and the lamp pools are the two objects allowed not to be static; the
        // barrier, for one, is switched off during play in the test below.
        Assert.All(objects.Where(o => o != built.ShortcutBarrier && o != built.LampPools), o => Assert.True(o.IsStatic, $"{o.Name} is not static"));
        Assert.InRange(objects.Count, 1000, 6000);

        List<Volume> volumes = city.FindAll<Volume>();
        // The counts tie the scene to the plan, so a solid that is dropped or built twice shows up
        // here.
        Assert.Equal(plan.Solids.Count + 1, volumes.Count);
        Assert.All(volumes, v => Assert.False(v.IsTrigger));
        Assert.Equal(plan.WalkAreas.Count, city.FindAll<WalkSurface>().Count);
        // Trees, lamps and props give one obstacle apiece, which walkers have to go round.
        Assert.Equal(plan.Trees.Count + plan.Lamps.Count + plan.Props.Count, city.FindAll<NavObstacle>().Count);
        List<Visual> visuals = city.FindAll<Visual>();
        // A lower limit only: more than one visual per surface and two per building, as the exact
        // number depends on the details built.
        Assert.True(visuals.Count > plan.Surfaces.Count + plan.Buildings.Count * 2, $"{visuals.Count} visuals");
        Assert.Equal(plan.Buildings.Count, built.Root.FindChild("Buildings")!.Children.Count);

        // Visual boxes land where the plan put them: a road piece with a quarter turn has its extents swapped.
        CityBox road = plan.Surfaces.First(s => s.Kind == SurfaceKind.Road && s.YawDegrees == 90f);
        Assert.Contains(visuals, v => v.Offset == road.Center && v.Size == new Vector3(road.Size.Z, road.Size.Y, road.Size.X));
    }

    [Fact]
    public void The_shortcut_barrier_is_a_solid_that_can_be_switched_off()
    {
        CityObjects? built = null;
        var runtime = new Runtime();
        runtime.Scenes.Add("city", scene => built = CitySceneBuilder.Build(scene, CityPlan.Default));
        runtime.Start();
        using var host = new HeadlessHost(runtime, 0.02f);
        host.Frame();

        SceneObject barrier = built!.ShortcutBarrier;
        Assert.Same(barrier, runtime.FindByName(CitySceneBuilder.BarrierName));
        // Plan points are 2D, so their Y becomes the world's Z in the next line.
        Vector2 at = CityPlan.ShortcutBarrier.Area.Center;
        Assert.Equal(new Vector3(at.X, 0, at.Y), barrier.Placement.Position);
        // Takes the barrier's own components, not those of children, and expects exactly one
        // volume among them.
        Volume solid = Assert.Single(new[] { barrier }.SelectMany(o => o.Components.OfType<Volume>()));
        Assert.Equal(CityPlan.ShortcutBarrier.Area.Size.X, solid.Size.X);
        barrier.SetActive(false);
        host.Frames(3);
        // Switching the object off also takes its volume out of play, and FindByName passes over
        // inactive objects, so the lookup that worked above now gives null.
        Assert.False(solid.IsActive);
        Assert.Null(runtime.FindByName(CitySceneBuilder.BarrierName));
    }
}
