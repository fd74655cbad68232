/*
 * Turns the question whether two places are joined on foot into a comparison of two labels. The
 * constructor does all the work in a fixed order: it opens the cells of the walk areas, closes
 * those in solids, then flood-fills what is left, one number to each piece. Afterwards the labels
 * are only read. A cell (i, j) is stored at i + j * _n.
 */
using System.Numerics;
using Busline.Game.City;

namespace Busline.Game.Tests.City;

/// <summary>
/// The city's walk areas minus its solids on a fine grid, the way a walkers' navigation grid sees
/// them, with the connected pieces labelled so tests can ask whether two places are joined on foot.
/// </summary>
internal sealed class WalkRaster
{
    private const float Cell = 0.5f;
    private readonly int _n;
    private readonly float _origin;
    private readonly int[] _label;

    public WalkRaster(CityPlan plan, IEnumerable<Rect2> extraWalks)
    {
        // The grid is a square centred on zero with 2 m to spare on each side: an extent of 300 m
        // gives 604 m, or 1208 cells a side.
        _origin = -StreetGrid.Extent - 2f;
        _n = (int)MathF.Ceiling(-2 * _origin / Cell);
        var open = new bool[_n * _n];
        foreach (Rect2 r in plan.WalkAreas.Select(w => w.Area).Concat(extraWalks))
            Fill(r, (i, j) => open[i + j * _n] = true);
        foreach (SolidVolume s in plan.Solids)
        {
            Rect2 box = s.Area.Bounds();
            Fill(box, (i, j) =>
            {
                // The box only narrows the search; this distance decides, so cells in the corners
                // round a circular solid stay open.
                if (s.DistanceTo(CentreOf(i, j)) <= 0.1f)
                    open[i + j * _n] = false;
            });
        }
        _label = new int[_n * _n];
        int next = 1;
        var stack = new Stack<int>();
        for (int c = 0; c < open.Length; c++)
        {
            if (!open[c] || _label[c] != 0)
                continue;
            // Labelled when pushed, not when popped, so no cell enters the stack twice.
            _label[c] = next;
            stack.Push(c);
            while (stack.TryPop(out int k))
            {
                int i = k % _n, j = k / _n;
                // Only cells sharing a side are joined; two that touch at a corner stay apart.
                foreach ((int di, int dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int a = i + di, b = j + dj;
                    if (a < 0 || b < 0 || a >= _n || b >= _n)
                        continue;
                    int m = a + b * _n;
                    if (open[m] && _label[m] == 0)
                    {
                        _label[m] = next;
                        stack.Push(m);
                    }
                }
            }
            next++;
        }
    }

    /// <summary>The connected piece the point lies in; 0 when it is not walkable.</summary>
    public int PieceAt(Vector2 p)
    {
        int i = (int)((p.X - _origin) / Cell), j = (int)((p.Y - _origin) / Cell);
        return i < 0 || j < 0 || i >= _n || j >= _n ? 0 : _label[i + j * _n];
    }

    /// <summary>How many cells each piece has, largest first.</summary>
    public List<int> PieceSizes() =>
        _label.Where(l => l != 0).GroupBy(l => l).Select(g => g.Count()).OrderByDescending(c => c).ToList();

    private Vector2 CentreOf(int i, int j) => new(_origin + (i + 0.5f) * Cell, _origin + (j + 0.5f) * Cell);

    /// <summary>
    /// Calls mark for the cells whose centre lies in the rectangle, clipped to the grid. A strip
    /// narrower than a cell can fall between centres and mark nothing.
    /// </summary>
    private void Fill(Rect2 r, Action<int, int> mark)
    {
        int i0 = Math.Max(0, (int)MathF.Floor((r.MinX - _origin) / Cell)), i1 = Math.Min(_n - 1, (int)MathF.Floor((r.MaxX - _origin) / Cell));
        int j0 = Math.Max(0, (int)MathF.Floor((r.MinZ - _origin) / Cell)), j1 = Math.Min(_n - 1, (int)MathF.Floor((r.MaxZ - _origin) / Cell));
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                if (r.Contains(CentreOf(i, j)))
                    mark(i, j);
    }
}
