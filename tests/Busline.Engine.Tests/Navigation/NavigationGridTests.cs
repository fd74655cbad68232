/*
 * Tests NavigationGrid as a scene uses it: which ground is walkable, when the grid is rebuilt, and
 * what paths FindPath returns. Grid() starts a runtime with the given scene and hands back that
 * scene's grid, which the tests then query directly without stepping frames. Changes to the scene
 * show up at the next query, so a test can alter an object and ask again straight away. The last
 * test compares the grid's two search modes with each other over random ground.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Navigation;

public class NavigationGridTests
{
    /// <summary>
    /// The margin defaults to zero, so obstacles close little more than their own footprint and the
    /// distances in the tests follow from the sizes given.
    /// </summary>
    private static NavigationGrid Grid(Action<Scene> build, float margin = 0f)
    {
        var rt = new Runtime();
        rt.Scenes.Add("grid", build);
        rt.Start();
        var grid = rt.ActiveScene!.Navigation;
        grid.ObstacleMargin = margin;
        return grid;
    }

    /// <summary>
    /// The blocks cover x -4 to 0, z 0 to 4 and x 0 to 4, z -4 to 0, meeting only at the origin.
    /// The straight line through that corner is about 5.7 m, while going around a block takes well
    /// over 10 m, so the length tells the two apart.
    /// </summary>
    [Fact]
    public void A_path_never_slips_diagonally_between_two_blocks_that_touch_at_a_corner()
    {
        var grid = Grid(scene =>
        {
            WalkScene.Ground(scene, Vector3.Zero, 10, 10);
            WalkScene.Obstacle(scene, new Vector3(-2, 0, 2), 4, 4);
            WalkScene.Obstacle(scene, new Vector3(2, 0, -2), 4, 4);
        });
        var path = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-2, 0, -2), new Vector3(2, 0, 2), path));
        float length = 0;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        Assert.True(length > 10f, $"path of {length} m squeezed through the corner");
        // Every leg stays on open ground: sample along it.
        for (int i = 1; i < path.Count; i++)
            for (float t = 0; t <= 1; t += 0.02f)
                Assert.True(grid.IsWalkable(Vector3.Lerp(path[i - 1], path[i], t)));
    }

    [Fact]
    public void Smoothing_takes_the_straight_line_across_open_ground()
    {
        var grid = Grid(scene => WalkScene.Ground(scene, Vector3.Zero, 40, 40));
        var path = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-15, 0, -12), new Vector3(13, 0, 9), path));
        // The path holds exactly the two points asked for, with no cell centres or turns left in
        // between.
        Assert.Equal(new[] { new Vector3(-15, 0, -12), new Vector3(13, 0, 9) }, path);
    }

    [Fact]
    public void Surfaces_turn_with_their_objects_and_obstacles_appearing_later_rebuild_the_grid()
    {
        Scene s = null!;
        var grid = Grid(scene =>
        {
            // The scene is kept so that objects can be added after the grid has been built.
            s = scene;
            var g = WalkScene.Ground(scene, Vector3.Zero, 20, 2);
            g.Placement.EulerAngles = new Vector3(0, 90, 0); // now 2 m wide in x, 20 m long in z
        });
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 9)));
        Assert.False(grid.IsWalkable(new Vector3(9, 0, 0)));
        // Read after the queries above, when the grid is up to date, so the next increase comes
        // from the wall alone.
        int builds = grid.BuildCount;
        var wall = WalkScene.Obstacle(s, Vector3.Zero, 4, 1);
        Assert.False(grid.IsWalkable(Vector3.Zero));
        Assert.Equal(builds + 1, grid.BuildCount);
        wall.SetActive(false);
        Assert.True(grid.IsWalkable(Vector3.Zero));

        // Solid volumes on no body close the ground only when asked; triggers never do.
        var block = s.CreateObject("block");
        block.Placement.Position = new Vector3(0, 0, 5);
        block.AddComponent<Volume>().Size = new Vector3(2, 1, 2);
        var zone = s.CreateObject("zone");
        zone.Placement.Position = new Vector3(0, 0, -5);
        var zv = zone.AddComponent<Volume>();
        zv.Size = new Vector3(2, 1, 2);
        zv.IsTrigger = true;
        // The solid block is ignored until IncludeStaticVolumes is set; setting it is enough to
        // make the next query see the block.
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 5)));
        grid.IncludeStaticVolumes = true;
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 5)));
        Assert.True(grid.IsWalkable(new Vector3(0, 0, -5)));
    }

    // The last: ground 300 m across with a little clutter, so runs of hundreds of cells, stored as skips.
    [Theory]
    [InlineData(1, 0.15, 60)]
    [InlineData(2, 0.3, 60)]
    [InlineData(3, 0.45, 60)]
    [InlineData(4, 0.05, 300)]
    public void Jumping_finds_paths_as_short_as_the_plain_search_through_random_clutter(int seed, double density, int side)
    {
        // The seed fixes both the obstacles and the trial points, so a failing case can be
        // repeated. The obstacle count is density times 400, for example 0.15 gives 60 and 0.05
        // gives 20.
        var rng = new Random(seed);
        int half = side / 2;
        var grid = Grid(scene =>
        {
            WalkScene.Ground(scene, Vector3.Zero, side, side);
            for (int i = 0; i < (int)(density * 400); i++)
                WalkScene.Obstacle(scene, new Vector3(rng.Next(-half, half), 0, rng.Next(-half, half)), rng.Next(1, 6), rng.Next(1, 6));
        });
        var search = grid.Search!;
        var path = new List<Vector3>();
        for (int trial = 0; trial < 40; trial++)
        {
            var a = new Vector3(rng.Next(1 - half, half - 1) + 0.25f, 0, rng.Next(1 - half, half - 1) + 0.25f);
            var b = new Vector3(rng.Next(1 - half, half - 1) + 0.25f, 0, rng.Next(1 - half, half - 1) + 0.25f);
            // The plain search runs first, and its cost and end point are saved because the second
            // FindPath overwrites both LastCost and path.
            search.JumpPoints = false;
            Assert.True(grid.FindPath(a, b, path));
            float plain = search.LastCost;
            var plainEnd = path[^1];
            search.JumpPoints = true;
            Assert.True(grid.FindPath(a, b, path));
            // Where the target cannot be reached, both searches must also settle on the same
            // substitute end point.
            Assert.Equal(plainEnd, path[^1]);
            // Costs may differ by 0.2 per cent either way; the added 0.001 keeps a usable range
            // when the cost is zero or tiny.
            Assert.InRange(search.LastCost, plain * 0.998f - 1e-3f, plain * 1.002f + 1e-3f);
            // Each later leg needs a clear line between its ends. The first is exempt, since a
            // random start can lie on an obstacle.
            for (int i = 1; i < path.Count; i++)
                Assert.True(search.LineOfSight(new Vector2(path[i - 1].X, path[i - 1].Z), new Vector2(path[i].X, path[i].Z)) || i == 1);
        }
    }
}
