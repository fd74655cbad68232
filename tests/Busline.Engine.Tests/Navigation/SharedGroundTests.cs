using System.Numerics;

namespace Busline.Engine.Tests.Navigation;

/// <summary>
/// The fixed ground of a walkable grid (surfaces and obstacles on never-moving objects) is painted once per run and
/// lent to the next scene with the same ground, which paints only its own surfaces and obstacles over it.
/// </summary>
public class SharedGroundTests
{
    /// <summary>A static "city" (ground, a wall of obstacles) and a level whose own ground reaches over the wall.</summary>
    private static void City(Scene scene, int level)
    {
        var city = scene.CreateObject("City");
        city.IsStatic = true;
        var ground = city.CreateChild("Ground");
        ground.IsStatic = true;
        ground.AddComponent<WalkSurface>().Size = new Vector2(200, 200);
        for (int i = 0; i < 20; i++)
        {
            var tree = city.CreateChild($"Tree{i}");
            tree.IsStatic = true;
            tree.Placement.Position = new Vector3(-50 + i * 5, 0, 20);
            tree.AddComponent<NavObstacle>().Size = new Vector2(3, 3);
        }
        var levels = scene.CreateObject("Levels");
        for (int k = 0; k < 2; k++)
        {
            var root = levels.CreateChild($"Level{k}");
            // A level's ground out past the city's edge, crossing a tree: the tree still closes it.
            var kerb = root.CreateChild("Kerb");
            kerb.Placement.Position = new Vector3(-50 + k * 10, 0, 60);
            kerb.AddComponent<WalkSurface>().Size = new Vector2(4, 100);
            var works = root.CreateChild("RoadWorks");
            works.Placement.Position = new Vector3(30 * k, 0, -30);
            works.AddComponent<NavObstacle>().Size = new Vector2(8, 8);
            root.SetActive(k == level);
        }
    }

    private static readonly Vector3[] Probes =
    [
        new(0, 0, 0), new(-50, 0, 20), new(-40, 0, 20), new(-49, 0, 105), new(-40, 0, 105), new(-50, 0, 20.5f),
        new(0, 0, -30), new(30, 0, -30), new(-60, 0, -50), new(99, 0, 99), new(-50, 0, 108),
    ];

    /// <summary>About what the fixture's objects themselves take, which every load makes anew.</summary>
    private const long SceneBytes = 64 * 1024;

    private static bool[] Painted(Runtime runtime) =>
        Probes.Select(p => runtime.ActiveScene!.Navigation.IsWalkable(p)).ToArray();

    /// <summary>The search measured again only where the level's ground changed still has the runs of a fresh one.</summary>
    private static void RunsAsFromScratch(NavigationGrid grid)
    {
        var search = grid.Search!;
        var fresh = new GridSearch(grid.Map);
        for (int d = 0; d < 4; d++) Assert.Equal(fresh.RunsOf(d), search.RunsOf(d));
    }

    private static bool[] FromScratch(int level)
    {
        using var runtime = new Runtime();
        runtime.Scenes.Add("city", scene => City(scene, level));
        runtime.Start();
        Assert.False(runtime.ActiveScene!.Navigation.LastBuildReusedBase || runtime.ActiveScene.Navigation.WalkableCells == 0);
        return Painted(runtime);
    }

    [Fact]
    public void The_second_scene_with_the_same_city_reuses_its_ground_and_paints_the_same_grid_as_from_scratch()
    {
        int level = 0;
        using var runtime = new Runtime();
        runtime.Scenes.Add("city", scene => City(scene, level));
        var expected = FromScratch(0);
        // The grid is painted as the scene's load ends, before its first frame.
        long first = GC.GetAllocatedBytesForCurrentThread();
        runtime.Start();
        var grid = runtime.ActiveScene!.Navigation;
        Assert.False(grid.IsDirty);
        var painted = Painted(runtime);
        first = GC.GetAllocatedBytesForCurrentThread() - first;
        Assert.Equal(expected, painted);
        Assert.False(grid.LastBuildReusedBase);

        foreach (int next in new[] { 1, 0, 1 })
        {
            level = next;
            expected = FromScratch(next);
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Scenes.Load("city");
            runtime.Step(1f / 60f);
            var again = runtime.ActiveScene!.Navigation;
            painted = Painted(runtime);
            long reused = GC.GetAllocatedBytesForCurrentThread() - before - SceneBytes;
            Assert.Equal(expected, painted);
            Assert.True(again.LastBuildReusedBase, $"level {next} painted the city again");
            RunsAsFromScratch(again);
            Assert.True(reused < first / 10, $"a reused grid allocated {reused} bytes against {first} for the first");
        }
    }

    [Fact]
    public void A_level_switched_within_the_scene_is_patched_in_and_out()
    {
        using var runtime = new Runtime();
        runtime.Scenes.Add("city", scene => City(scene, 0));
        runtime.Start();
        var grid = runtime.ActiveScene!.Navigation;
        Assert.Equal(FromScratch(0), Painted(runtime));
        var levels = runtime.ActiveScene.Roots.Single(r => r.Name == "Levels");
        levels.Children[0].SetActive(false);
        levels.Children[1].SetActive(true);
        Assert.True(grid.IsDirty);
        Assert.Equal(FromScratch(1), Painted(runtime));
        Assert.True(grid.LastBuildReusedBase);
        RunsAsFromScratch(grid);
    }

    [Fact]
    public void A_changed_city_is_painted_afresh()
    {
        float shift = 0;
        using var runtime = new Runtime();
        runtime.Scenes.Add("city", scene =>
        {
            City(scene, 0);
            scene.Roots[0].Placement.Position = new Vector3(shift, 0, 0);
        });
        runtime.Start();
        Assert.True(runtime.ActiveScene!.Navigation.WalkableCells > 0);
        shift = 3;
        runtime.Scenes.Load("city");
        runtime.Step(1f / 60f);
        var grid = runtime.ActiveScene!.Navigation;
        Assert.False(grid.IsWalkable(new Vector3(-47, 0, 20)));
        Assert.False(grid.LastBuildReusedBase);
    }
}
