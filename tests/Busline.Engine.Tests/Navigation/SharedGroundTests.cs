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
        // Someone to walk it: a scene without walkers leaves its grid to its first use.
        scene.CreateObject("Walker").AddComponent<NavAgent>();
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

    /// <summary>A budget that lets one slice through a frame, so a load shows every cut a build can make.</summary>
    private sealed class OneSlice : ILoadBudget
    {
        public void Begin() { }
        public bool HasTimeLeft => false;
    }

    /// <summary>The cells and region numbers of a grid, and its search's runs, to compare builds by.</summary>
    private static (bool[] Walkable, int[] Region, int[][] Runs) Snapshot(NavigationGrid grid) =>
        (grid.Map.WalkableCopy(), grid.Map.RegionsCopy(), Enumerable.Range(0, 4).Select(d => (int[])grid.Search!.RunsOf(d).Clone()).ToArray());

    private static void SameGrid((bool[] Walkable, int[] Region, int[][] Runs) expected, NavigationGrid grid)
    {
        var got = Snapshot(grid);
        Assert.Equal(expected.Walkable, got.Walkable);
        Assert.Equal(expected.Region, got.Region);
        for (int d = 0; d < 4; d++) Assert.Equal(expected.Runs[d], got.Runs[d]);
    }

    /// <summary>The grid of a scene built at once, in a runtime of its own.</summary>
    private static (bool[], int[], int[][]) AtOnce(Action<Scene> build)
    {
        using var runtime = new Runtime();
        runtime.Scenes.Add("city", build);
        runtime.Start();
        return Snapshot(runtime.ActiveScene!.Navigation);
    }

    /// <summary>Loads the scene behind a loading screen one slice a frame, calling the hook on the loading scene each frame.</summary>
    private static int LoadSliced(Runtime runtime, string name, Action<Scene, int>? hook = null)
    {
        var before = runtime.ActiveScene;
        var load = runtime.Scenes.LoadInBackground(name);
        int frames = 0;
        // Until a scene takes over: the hook may start a newer load, which supersedes this one.
        while (runtime.ActiveScene == before && frames < 2000)
        {
            hook?.Invoke(load.Scene, frames);
            runtime.Step(1f / 60f);
            frames++;
        }
        Assert.NotSame(before, runtime.ActiveScene);
        return frames;
    }

    [Fact]
    public void A_grid_built_a_slice_a_frame_behind_the_loading_screen_is_the_grid_built_at_once()
    {
        int level = 0;
        using var runtime = new Runtime();
        runtime.Scenes.Add("menu", s => s.CreateObject("menu"));
        runtime.Scenes.Add("city", scene => City(scene, level));
        runtime.Start();
        runtime.LoadBudget = new OneSlice();
        // The first paints the fixed ground too, then each level borrows it: both are cut in many slices.
        foreach (int next in new[] { 0, 1, 0 })
        {
            level = next;
            int frames = LoadSliced(runtime, "city");
            Assert.True(frames > 20, $"level {next} loaded in {frames} frames");
            var grid = runtime.ActiveScene!.Navigation;
            Assert.Equal(next != 0 || grid.BuildCount > 0 && runtime.WalkableBase!.Reuses > 0, grid.LastBuildReusedBase);
            SameGrid(AtOnce(scene => City(scene, next)), grid);
        }
    }

    public static TheoryData<string, int> Changes()
    {
        var data = new TheoryData<string, int>();
        foreach (string change in new[] { "an obstacle added", "the level switched", "the load superseded", "the grid read" })
            foreach (int slice in new[] { 1, 3, 7, 11, 13, 30 })
                data.Add(change, slice);
        return data;
    }

    /// <summary>The change comes after the given number of slices: while fingerprinting, painting, numbering or measuring.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_grid_changed_or_read_while_half_built_still_ends_as_the_grid_built_at_once(string change, int slice)
    {
        using var runtime = new Runtime();
        int level = 0;
        runtime.Scenes.Add("menu", s => s.CreateObject("menu"));
        runtime.Scenes.Add("city", scene => City(scene, level));
        runtime.Start();
        runtime.LoadBudget = new OneSlice();
        // Once with the fixed ground still to paint, once borrowing it.
        for (int round = 0; round < 2; round++)
        {
            level = 0;
            bool done = false;
            int building = 0;
            LoadSliced(runtime, "city", (scene, frame) =>
            {
                var grid = scene.Navigation;
                if (done || grid.BuildCount == 0 || !grid.IsDirty || ++building < slice) return;
                done = true;
                switch (change)
                {
                    case "an obstacle added":
                        var rock = scene.CreateObject("Rock");
                        rock.Placement.Position = new Vector3(10, 0, 10);
                        rock.AddComponent<NavObstacle>().Size = new Vector2(6, 6);
                        break;
                    case "the level switched":
                        var levels = scene.Roots.Single(r => r.Name == "Levels");
                        levels.Children[0].SetActive(false);
                        levels.Children[1].SetActive(true);
                        break;
                    case "the load superseded":
                        level = 1;
                        runtime.Scenes.LoadInBackground("city");
                        break;
                    case "the grid read":
                        Assert.Equal(FromScratch(0)[0], grid.IsWalkable(Probes[0]));
                        break;
                }
            });
            // The first build, which paints the fixed ground, has every one of those slices; a borrowing one fewer.
            Assert.True(done || round > 0);
            var expected = !done ? AtOnce(scene => City(scene, 0)) : change switch
            {
                "an obstacle added" => AtOnce(scene =>
                {
                    City(scene, 0);
                    var rock = scene.CreateObject("Rock");
                    rock.Placement.Position = new Vector3(10, 0, 10);
                    rock.AddComponent<NavObstacle>().Size = new Vector2(6, 6);
                }),
                "the level switched" or "the load superseded" => AtOnce(scene => City(scene, 1)),
                _ => AtOnce(scene => City(scene, 0)),
            };
            SameGrid(expected, runtime.ActiveScene!.Navigation);
        }
    }

    /// <summary>A static city of two strips of ground far apart, and a level (1) whose own square of ground joins them.</summary>
    private static void Strips(Scene scene, int level)
    {
        var city = scene.CreateObject("City");
        city.IsStatic = true;
        foreach (float x in new[] { -90f, 90f })
        {
            var strip = city.CreateChild("Strip");
            strip.IsStatic = true;
            strip.Placement.Position = new Vector3(x, 0, 0);
            strip.AddComponent<WalkSurface>().Size = new Vector2(20, 200);
        }
        if (level == 1) scene.CreateObject("Square").AddComponent<WalkSurface>().Size = new Vector2(160, 120);
        scene.CreateObject("Walker").AddComponent<NavAgent>();
    }

    [Fact]
    public void A_level_that_opens_much_ground_the_city_lacks_gets_the_grid_built_at_once()
    {
        // The square opens four times the cells the strips have: far more than the room kept beside theirs.
        int level = 0;
        using var runtime = new Runtime();
        runtime.Scenes.Add("city", scene => Strips(scene, level));
        runtime.Start();
        foreach (int next in new[] { 1, 0, 1 })
        {
            level = next;
            runtime.Scenes.Load("city");
            runtime.Step(1f / 60f);
            var grid = runtime.ActiveScene!.Navigation;
            Assert.True(grid.LastBuildReusedBase);
            SameGrid(AtOnce(scene => Strips(scene, next)), grid);
            var path = new List<Vector3>();
            Assert.True(grid.FindPath(new Vector3(-90, 0, 0), new Vector3(90, 0, 0), path));
            // Without the square the walk ends at the near edge of its own strip.
            Assert.Equal(next == 1 ? 90f : -80.25f, path[^1].X, 0.01f);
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
