using System.Numerics;

namespace Busline.Engine.Tests.Navigation;

public class GridMapTests
{
    private const int Side = 600;

    // Open cells on every other row and column, none touching another: 90,000 regions of one cell, numbered in scan
    // order, past what 16 bits hold.
    private static GridMap Dotted()
    {
        var map = new GridMap(0, 0, 1, Side, Side);
        for (int y = 0; y < Side; y += 2)
            for (int x = 0; x < Side; x += 2)
                map.SetWalkable(y * Side + x, true);
        return map;
    }

    private static int Expected(int x, int y) => (y / 2) * (Side / 2) + x / 2 + 1;

    [Fact]
    public void Regions_past_16_bits_keep_their_numbers_labelled_at_once_or_in_slices_and_after_a_relabel()
    {
        var whole = Dotted();
        whole.LabelRegions();
        var sliced = Dotted();
        sliced.BeginLabelling();
        while (!sliced.LabelSome(977)) { }

        Assert.Equal(90_000, whole.RegionCount);
        foreach (var (x, y) in new[] { (0, 0), (598, 0), (200, 466), (528, 28), (598, 598) })
            Assert.Equal(Expected(x, y), whole.RegionOf(y * Side + x));
        Assert.Equal(whole.RegionsCopy(), sliced.RegionsCopy());

        // The same map opened up is one region again, in the wide table it keeps.
        whole.FillWalkable(true);
        whole.LabelRegions();
        Assert.Equal(1, whole.RegionCount);
        Assert.All(whole.RegionsCopy(), r => Assert.Equal(1, r));
    }

    [Fact]
    public void A_search_from_a_region_numbered_past_16_bits_stays_in_it()
    {
        var map = Dotted();
        map.LabelRegions();
        var search = new GridSearch(map);
        // The start's region is 70,001; cut to 16 bits it would be 4,465, the region of the cell the walk is sent to.
        Assert.Equal(70_001, map.RegionOf(466 * Side + 200));
        Assert.Equal(70_001 - 65_536, map.RegionOf(28 * Side + 528));
        var path = new List<Vector3>();
        Assert.True(search.FindPath(new Vector3(200.5f, 0, 466.5f), new Vector3(528.5f, 0, 28.5f), path));
        // Nowhere to go: the nearest cell of its own region is the one it stands on.
        Assert.All(path, p => Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(200.5f, 466.5f)) < 0.01f, $"walked to {p}"));
    }

    [Fact]
    public void A_search_used_again_and_again_finds_what_a_fresh_one_finds()
    {
        // Walls of random length on a 300 x 300 map: long searches (the plain one reaches tens of thousands of
        // cells, past the first size of its records' table) mixed with short ones, whose records an earlier search
        // left behind.
        var rng = new Random(7);
        var map = new GridMap(0, 0, 1, 300, 300);
        map.FillWalkable(true);
        for (int k = 0; k < 400; k++)
        {
            int x = rng.Next(300), y = rng.Next(300), length = rng.Next(3, 40);
            bool across = rng.Next(2) == 0;
            for (int i = 0; i < length; i++)
            {
                int cx = across ? x + i : x, cy = across ? y : y + i;
                if (cx < 300 && cy < 300) map.SetWalkable(cy * 300 + cx, false);
            }
        }
        map.LabelRegions();
        foreach (bool jump in new[] { true, false })
        {
            var reused = new GridSearch(map) { JumpPoints = jump };
            var got = new List<Vector3>();
            var want = new List<Vector3>();
            for (int n = 0; n < 30; n++)
            {
                var from = new Vector3(rng.NextSingle() * 300, 0, rng.NextSingle() * 300);
                var to = n % 3 == 0 ? from + new Vector3(rng.NextSingle() * 6, 0, rng.NextSingle() * 6) : new Vector3(rng.NextSingle() * 300, 0, rng.NextSingle() * 300);
                var fresh = new GridSearch(map) { JumpPoints = jump };
                Assert.Equal(fresh.FindPath(from, to, want), reused.FindPath(from, to, got));
                Assert.Equal(fresh.Expanded, reused.Expanded);
                Assert.Equal(want, got);
            }
        }
    }
    [Fact]
    public void Runs_hundreds_of_cells_long_read_back_as_the_distances_counted_cell_by_cell()
    {
        // Open ground 300 cells across with a few walls: runs to a wall or to a turning point from 0 to 299 cells,
        // either way and along both axes.
        const int n = 300;
        var map = new GridMap(0, 0, 1, n, n);
        map.FillWalkable(true);
        foreach (var (x0, y0, x1, y1) in new[] { (150, 0, 150, 90), (20, 200, 260, 200), (280, 120, 280, 299), (7, 7, 7, 7), (60, 130, 90, 131) })
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    map.SetWalkable(y * n + x, false);
        // Measured before any region is numbered: the runs number the chunks of cells they write as they go.
        var search = new GridSearch(map);
        for (int d = 0; d < 4; d++)
        {
            int dx = d == 0 ? 1 : d == 1 ? -1 : 0, dy = d == 2 ? 1 : d == 3 ? -1 : 0;
            var runs = search.RunsOf(d);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                    if (map.IsWalkable(y * n + x)) Assert.Equal(Counted(map, x, y, dx, dy), runs[y * n + x]);
        }
    }

    /// <summary>Steps to the first cell ahead where a path may turn (a side cell opening past a blocked one), or minus the steps to a wall.</summary>
    private static int Counted(GridMap map, int x, int y, int dx, int dy)
    {
        for (int s = 0; ; s++, x += dx, y += dy)
        {
            if (!map.IsOpen(x, y)) return -s;
            bool turn = dx != 0
                ? (map.IsOpen(x, y - 1) && !map.IsOpen(x - dx, y - 1)) || (map.IsOpen(x, y + 1) && !map.IsOpen(x - dx, y + 1))
                : (map.IsOpen(x - 1, y) && !map.IsOpen(x - 1, y - dy)) || (map.IsOpen(x + 1, y) && !map.IsOpen(x + 1, y - dy));
            if (turn) return s;
        }
    }
}
