using System.Numerics;
using System.Runtime.CompilerServices;

namespace Busline.Engine;

/// <summary>
/// A* over a grid map (eight moves, no cutting past a blocked corner, octile distance) with jump points: runs of
/// open cells are scanned instead of queued, which spares most of the queue work on large grids. The path is
/// then pulled taut along lines of sight. Its working arrays are made once per map (the list of cells a search reached
/// grows to the largest search), so a search allocates nothing.
/// </summary>
internal sealed class GridSearch
{
    private const float Diagonal = 1.41421356f;
    // A hair of greed breaks the ties between equally short paths, which spares most of the search on open ground.
    private const float Greed = 1.001f;

    private readonly GridMap _map;
    // A search reaches a few thousand of the grid's million cells: their records are kept in a list in the order
    // reached, found by cell through a small open-addressed table (record number + 1 in each slot) at least twice
    // the list's length. A slot counts only while the record it names is this search's and sits in that very slot;
    // any other (empty, or left by an earlier search) ends a lookup and takes an insert, so a new search starts the
    // list again and nothing needs clearing. (A table over the whole grid held 4 bytes a cell, 4.4 MB for the city.)
    private struct Visit
    {
        public int Cell;
        public float G;
        public int Parent;
        public int Slot;
        public bool Closed;
    }

    private int[] _slots = new int[2048];
    private int _slotShift = 32 - 11;
    private Visit[] _visits = new Visit[1024];
    private int _visitCount;
    private int[] _heapNode = new int[1024];
    private float[] _heapKey = new float[1024];
    private int _heapCount;
    private readonly List<int> _cells = new();
    // For each open cell and straight direction (+x, -x, +y, -y): the distance to the first cell of the run, from
    // this one on, where the path may turn; or, if a wall comes first, minus the distance to the wall. Kept in the
    // map's chunks, a byte a cell: distances up to 111 as they are, a longer one as a skip, "nothing for 2^j cells,
    // read again there" (stored as 112 + j - 6 or its negative, the longest power of two short of the distance, the
    // sign the run's), so a run of a thousand cells takes three reads, and a search that only asks whether a run
    // ends at a wall needs none. A tenth of a city's walkable cells have runs past 111.
    private readonly sbyte[][] _runs;
    private const int Exact = 111;
    private const int FirstSkip = Exact + 1, FirstSkipShift = 6;
    private int _goal, _goalX, _goalY;
    private readonly List<Vector2> _corners = new();

    public GridSearch(GridMap map) : this(map, measure: true) { }

    /// <summary>A search over the map; unless <paramref name="measure"/>, its runs wait for <see cref="BeginMeasuring"/>.</summary>
    internal GridSearch(GridMap map, bool measure)
    {
        _map = map;
        _runs = new sbyte[4][];
        for (int d = 0; d < 4; d++) _runs[d] = new sbyte[map.ChunkCapacity << GridMap.ChunkShift];
        if (measure) MeasureRuns();
    }

    /// <summary>Makes room in the run tables for every chunk the map has numbered.</summary>
    private void FitChunks()
    {
        int length = _map.ChunkCapacity << GridMap.ChunkShift;
        if (_runs[0].Length >= length) return;
        for (int d = 0; d < 4; d++) Array.Resize(ref _runs[d], length);
    }

    /// <summary>A cell's run in one direction (<paramref name="step"/> the cell index's change a cell along it), Far marks followed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int RunAt(sbyte[] runs, int cell, int step)
    {
        int k = runs[_map.SlotOf(cell)];
        return k >= -Exact && k <= Exact ? k : SkippingRunAt(runs, cell, step, k);
    }

    private int SkippingRunAt(sbyte[] runs, int cell, int step, int k)
    {
        int skipped = 0;
        do
        {
            int skip = 1 << (Math.Abs(k) - FirstSkip + FirstSkipShift);
            skipped += skip;
            cell += skip * step;
            k = runs[_map.SlotOf(cell)];
        }
        while (k < -Exact || k > Exact);
        return k >= 0 ? k + skipped : k - skipped;
    }

    /// <summary>A run as it is stored: exact up to <see cref="Exact"/>, else the longest skip short of it, signed as the run.</summary>
    private static sbyte Stored(int k)
    {
        int length = Math.Abs(k);
        if (length <= Exact) return (sbyte)k;
        int code = FirstSkip + BitOperations.Log2((uint)length - 1) - FirstSkipShift;
        return (sbyte)(k > 0 ? code : -code);
    }

    private int StepOf(int d) => d == 0 ? 1 : d == 1 ? -1 : d == 2 ? _map.Width : -_map.Width;

    /// <summary>Measures the runs again after the map's cells changed, in the arrays it has.</summary>
    public void Refresh() => MeasureRuns();

    /// <summary>
    /// Measures the runs again where cells may have changed: a run reads the cells ahead along its line and the
    /// lines beside it, so every row and column through a changed block, and one on each side, is measured anew.
    /// </summary>
    public void Refresh(IReadOnlyList<CellBlock> changed)
    {
        BeginMeasuring(changed);
        while (!MeasureSome(int.MaxValue)) { }
    }

    // What a measuring has left: the lines marked (all of them when _allLines), from this direction and line on.
    private bool _allLines;
    private int _measuringDirection = 4, _measuringLine;

    /// <summary>
    /// Starts measuring the runs of every line (<paramref name="changed"/> null) or of the lines through the
    /// changed blocks, as <see cref="Refresh(IReadOnlyList{CellBlock})"/> says; <see cref="MeasureSome"/> does it.
    /// </summary>
    public void BeginMeasuring(IReadOnlyList<CellBlock>? changed)
    {
        FitChunks();
        _measuringDirection = 0;
        _measuringLine = 0;
        _allLines = changed == null;
        if (changed == null) return;
        int w = _map.Width, h = _map.Height;
        _rows ??= new bool[h];
        _columns ??= new bool[w];
        Array.Clear(_rows);
        Array.Clear(_columns);
        foreach (var b in changed)
        {
            for (int y = Math.Max(0, b.Y0 - 1); y <= Math.Min(h - 1, b.Y1 + 1); y++) _rows[y] = true;
            for (int x = Math.Max(0, b.X0 - 1); x <= Math.Min(w - 1, b.X1 + 1); x++) _columns[x] = true;
        }
    }

    /// <summary>Measures up to <paramref name="lines"/> more of the lines begun; true when none is left.</summary>
    public bool MeasureSome(int lines)
    {
        for (; _measuringDirection < 4; _measuringDirection++, _measuringLine = 0)
        {
            int d = _measuringDirection;
            bool alongX = d < 2;
            int count = alongX ? _map.Height : _map.Width;
            var marked = alongX ? _rows : _columns;
            for (; _measuringLine < count; _measuringLine++)
            {
                if (!_allLines && !marked![_measuringLine]) continue;
                if (--lines < 0) return false;
                MeasureLine(d, _measuringLine);
            }
        }
        return true;
    }

    /// <summary>
    /// The runs in one direction as the search reads them (whether a run ends at a wall from the stored byte alone,
    /// its length with skips followed), for a check against runs measured from scratch or counted.
    /// </summary>
    internal int[] RunsOf(int direction)
    {
        var stored = _runs[direction];
        var runs = new int[_map.Width * _map.Height];
        for (int i = 0; i < runs.Length; i++)
        {
            if (!_map.IsWalkable(i)) continue;
            int length = Math.Abs(RunAt(stored, i, StepOf(direction)));
            runs[i] = stored[_map.SlotOf(i)] < 0 ? -length : length;
        }
        return runs;
    }

    private bool[]? _rows;
    private bool[]? _columns;

    /// <summary>Cells taken off the open list by the last search.</summary>
    public int Expanded { get; private set; }

    /// <summary>Length in cells of the last path found, before smoothing.</summary>
    public float LastCost { get; private set; }

    /// <summary>False: the plain eight-neighbour search, kept to check the jumping one against.</summary>
    public bool JumpPoints { get; set; } = true;

    /// <summary>
    /// Fills the path with points from <paramref name="from"/> to the destination, or to the reachable cell nearest
    /// it; a start off the walkable cells first walks to the nearest one. False only when no cell is walkable.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        Expanded = 0;
        FitChunks();
        var f = new Vector2(from.X, from.Z);
        var t = new Vector2(to.X, to.Z);
        int start = CellOf(f);
        bool fromInside = start >= 0 && _map.IsWalkable(start);
        if (!fromInside) start = Nearest(f, 0, f);
        if (start < 0) return false;
        int region = _map.RegionOf(start);
        int goal = CellOf(t);
        bool toInside = goal >= 0 && _map.IsWalkable(goal) && _map.RegionOf(goal) == region;
        if (!toInside) goal = Nearest(t, region, f);
        if (goal < 0 || !Search(start, goal)) return false;

        _cells.Clear();
        for (int c = goal; c != -1; c = _visits[Find(c)].Parent) _cells.Add(c);
        _cells.Reverse();

        LastCost = _visits[Find(goal)].G;
        _corners.Clear();
        _corners.Add(fromInside ? f : Center(start));
        for (int i = 1; i < _cells.Count - 1; i++)
            if (Direction(_cells[i - 1], _cells[i]) != Direction(_cells[i], _cells[i + 1])) _corners.Add(Center(_cells[i]));
        _corners.Add(toInside ? t : Center(goal));

        float y = from.Y;
        path.Add(from);
        if (!fromInside) path.Add(new Vector3(_corners[0].X, y, _corners[0].Y));
        int anchor = 0;
        for (int k = 2; k < _corners.Count; k++)
        {
            if (LineOfSight(_corners[anchor], _corners[k])) continue;
            anchor = k - 1;
            path.Add(new Vector3(_corners[anchor].X, y, _corners[anchor].Y));
        }
        var end = _corners[^1];
        if (_corners.Count > 1 || !fromInside) path.Add(new Vector3(end.X, y, end.Y));
        return true;
    }

    /// <summary>The walkable cell nearest the point (within a region, if not 0), or -1; of equally near ones, the one nearest <paramref name="prefer"/>.</summary>
    public int Nearest(Vector2 p, int region, Vector2 prefer)
    {
        if (_map.IsEmpty) return -1;
        float cs = _map.CellSize;
        var q = new Vector2(
            Math.Clamp(p.X, _map.OriginX, _map.OriginX + _map.Width * cs - 1e-3f),
            Math.Clamp(p.Y, _map.OriginZ, _map.OriginZ + _map.Height * cs - 1e-3f));
        int cx = Math.Clamp(_map.CellX(q.X), 0, _map.Width - 1), cy = Math.Clamp(_map.CellY(q.Y), 0, _map.Height - 1);
        int best = -1;
        float bestD = float.MaxValue, bestPrefer = float.MaxValue;
        int maxR = Math.Max(_map.Width, _map.Height);
        for (int r = 0; r <= maxR; r++)
        {
            // Every cell of ring r lies at least (r - 1) cells away, so past the best distance nothing nearer remains.
            if (best >= 0 && (r - 1) * cs > MathF.Sqrt(bestD) + 1e-2f) break;
            for (int dy = -r; dy <= r; dy++)
            {
                int y = cy + dy;
                if ((uint)y >= (uint)_map.Height) continue;
                bool edgeRow = dy == -r || dy == r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : Math.Max(1, 2 * r))
                {
                    if ((uint)x >= (uint)_map.Width) continue;
                    int i = y * _map.Width + x;
                    if (!_map.IsWalkable(i) || (region != 0 && _map.RegionOf(i) != region)) continue;
                    var c = _map.CellCenter(x, y);
                    float d = Vector2.DistanceSquared(c, q);
                    if (d > bestD + 1e-4f) continue;
                    float toPrefer = Vector2.DistanceSquared(c, prefer);
                    if (d < bestD - 1e-4f || toPrefer < bestPrefer) { bestD = Math.Min(bestD, d); bestPrefer = toPrefer; best = i; }
                }
            }
        }
        return best;
    }

    /// <summary>True when the segment crosses walkable cells only, squeezing past no blocked corner.</summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        float cs = _map.CellSize;
        float x0 = (a.X - _map.OriginX) / cs, y0 = (a.Y - _map.OriginZ) / cs;
        float x1 = (b.X - _map.OriginX) / cs, y1 = (b.Y - _map.OriginZ) / cs;
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        int ex = (int)MathF.Floor(x1), ey = (int)MathF.Floor(y1);
        float dx = x1 - x0, dy = y1 - y0;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sy = dy > 0 ? 1 : dy < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdy = sy != 0 ? MathF.Abs(1f / dy) : float.PositiveInfinity;
        float tx = sx > 0 ? (ix + 1 - x0) * tdx : sx < 0 ? (x0 - ix) * tdx : float.PositiveInfinity;
        float ty = sy > 0 ? (iy + 1 - y0) * tdy : sy < 0 ? (y0 - iy) * tdy : float.PositiveInfinity;
        int steps = Math.Abs(ex - ix) + Math.Abs(ey - iy) + 2;
        for (int n = 0; n <= steps; n++)
        {
            if (!_map.IsOpen(ix, iy)) return false;
            if (ix == ex && iy == ey) return true;
            if (MathF.Abs(tx - ty) < 1e-5f)
            {
                if (!_map.IsOpen(ix + sx, iy) || !_map.IsOpen(ix, iy + sy)) return false;
                ix += sx; iy += sy; tx += tdx; ty += tdy;
            }
            else if (tx < ty) { ix += sx; tx += tdx; }
            else { iy += sy; ty += tdy; }
        }
        return _map.IsOpen(ex, ey);
    }

    private bool Search(int start, int goal)
    {
        int w = _map.Width;
        int gx = goal % w, gy = goal / w;
        _heapCount = 0;
        _visitCount = 0;
        int first = Reach(start);
        _visits[first].G = 0;
        _visits[first].Parent = -1;
        Push(start, Heuristic(start % w, start / w, gx, gy));
        if (JumpPoints) return JumpSearch(start, goal);
        while (_heapCount > 0)
        {
            int node = Pop();
            int visit = Find(node);
            if (_visits[visit].Closed) continue;
            _visits[visit].Closed = true;
            Expanded++;
            if (node == goal) return true;
            int cx = node % w, cy = node / w;
            float g = _visits[visit].G;
            for (int k = 0; k < 8; k++)
            {
                int ox = k switch { 0 => 1, 1 => -1, 4 or 6 => 1, 5 or 7 => -1, _ => 0 };
                int oy = k switch { 2 => 1, 3 => -1, 4 or 5 => 1, 6 or 7 => -1, _ => 0 };
                int nx = cx + ox, ny = cy + oy;
                if (!_map.IsOpen(nx, ny)) continue;
                bool diagonal = k >= 4;
                if (diagonal && (!_map.IsWalkable(cy * w + nx) || !_map.IsWalkable(ny * w + cx))) continue;
                int ni = ny * w + nx;
                int v = Find(ni);
                if (v >= 0 && _visits[v].Closed) continue;
                float ng = g + (diagonal ? Diagonal : 1f);
                if (v >= 0 && ng >= _visits[v].G) continue;
                if (v < 0) v = Reach(ni);
                _visits[v].G = ng;
                _visits[v].Parent = node;
                Push(ni, ng + Greed * Heuristic(nx, ny, gx, gy));
            }
        }
        return false;
    }

    /// <summary>The record of a cell this search has reached, or -1.</summary>
    private int Find(int cell)
    {
        int mask = _slots.Length - 1;
        for (int slot = SlotOf(cell); ; slot = (slot + 1) & mask)
        {
            int v = _slots[slot] - 1;
            if ((uint)v >= (uint)_visitCount || _visits[v].Slot != slot) return -1;
            if (_visits[v].Cell == cell) return v;
        }
    }

    /// <summary>Starts the record of a cell this search reaches for the first time.</summary>
    private int Reach(int cell)
    {
        if (_visitCount == _visits.Length) Array.Resize(ref _visits, _visits.Length * 2);
        if ((_visitCount + 1) * 2 > _slots.Length) GrowSlots();
        int mask = _slots.Length - 1;
        int slot = SlotOf(cell);
        while (true)
        {
            int taken = _slots[slot] - 1;
            if ((uint)taken >= (uint)_visitCount || _visits[taken].Slot != slot) break;
            slot = (slot + 1) & mask;
        }
        int v = _visitCount++;
        _slots[slot] = v + 1;
        _visits[v] = new Visit { Cell = cell, Slot = slot };
        return v;
    }

    // Fibonacci hashing: the top bits of the cell times 2^32 / golden ratio spread neighbouring cells apart.
    private int SlotOf(int cell) => (int)(((uint)cell * 0x9E3779B1u) >> _slotShift);

    /// <summary>Doubles the table and files this search's records in it again.</summary>
    private void GrowSlots()
    {
        _slots = new int[_slots.Length * 2];
        _slotShift--;
        int mask = _slots.Length - 1;
        for (int v = 0; v < _visitCount; v++)
        {
            int slot = SlotOf(_visits[v].Cell);
            while (_slots[slot] != 0) slot = (slot + 1) & mask;
            _slots[slot] = v + 1;
            _visits[v].Slot = slot;
        }
    }

    private int Direction(int from, int to)
    {
        int w = _map.Width;
        int dx = Math.Sign(to % w - from % w), dy = Math.Sign(to / w - from / w);
        return dx * 3 + dy;
    }

    private bool JumpSearch(int start, int goal)
    {
        int w = _map.Width;
        int gx = goal % w, gy = goal / w;
        _goal = goal;
        _goalX = gx;
        _goalY = gy;
        while (_heapCount > 0)
        {
            int node = Pop();
            int visit = Find(node);
            if (_visits[visit].Closed) continue;
            _visits[visit].Closed = true;
            Expanded++;
            if (node == goal) return true;
            int cx = node % w, cy = node / w;
            int p = _visits[visit].Parent;
            if (p < 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    int ox = k switch { 0 => 1, 1 => -1, 4 or 6 => 1, 5 or 7 => -1, _ => 0 };
                    int oy = k switch { 2 => 1, 3 => -1, 4 or 5 => 1, 6 or 7 => -1, _ => 0 };
                    if (CanStep(cx, cy, ox, oy)) Follow(node, cx, cy, ox, oy, goal, gx, gy);
                }
                continue;
            }
            int dx = Math.Sign(cx - p % w), dy = Math.Sign(cy - p / w);
            if (dx != 0 && dy != 0)
            {
                bool side = _map.IsOpen(cx + dx, cy), up = _map.IsOpen(cx, cy + dy);
                if (up) Follow(node, cx, cy, 0, dy, goal, gx, gy);
                if (side) Follow(node, cx, cy, dx, 0, goal, gx, gy);
                if (side && up) Follow(node, cx, cy, dx, dy, goal, gx, gy);
            }
            else if (dx != 0)
            {
                bool next = _map.IsOpen(cx + dx, cy), a = _map.IsOpen(cx, cy + 1), b = _map.IsOpen(cx, cy - 1);
                if (next) Follow(node, cx, cy, dx, 0, goal, gx, gy);
                if (next && a) Follow(node, cx, cy, dx, 1, goal, gx, gy);
                if (next && b) Follow(node, cx, cy, dx, -1, goal, gx, gy);
                if (a) Follow(node, cx, cy, 0, 1, goal, gx, gy);
                if (b) Follow(node, cx, cy, 0, -1, goal, gx, gy);
            }
            else
            {
                bool next = _map.IsOpen(cx, cy + dy), a = _map.IsOpen(cx + 1, cy), b = _map.IsOpen(cx - 1, cy);
                if (next) Follow(node, cx, cy, 0, dy, goal, gx, gy);
                if (next && a) Follow(node, cx, cy, 1, dy, goal, gx, gy);
                if (next && b) Follow(node, cx, cy, -1, dy, goal, gx, gy);
                if (a) Follow(node, cx, cy, 1, 0, goal, gx, gy);
                if (b) Follow(node, cx, cy, -1, 0, goal, gx, gy);
            }
        }
        return false;
    }

    private bool CanStep(int x, int y, int dx, int dy)
    {
        if (!_map.IsOpen(x + dx, y + dy)) return false;
        return dx == 0 || dy == 0 || (_map.IsOpen(x + dx, y) && _map.IsOpen(x, y + dy));
    }

    /// <summary>Jumps from a node in one direction and queues the jump point found, if it improves on what is known.</summary>
    private void Follow(int node, int cx, int cy, int dx, int dy, int goal, int gx, int gy)
    {
        int jp = Jump(cx + dx, cy + dy, dx, dy);
        if (jp < 0) return;
        int v = Find(jp);
        if (v >= 0 && _visits[v].Closed) return;
        int w = _map.Width;
        int jx = jp % w, jy = jp / w;
        float ng = _visits[Find(node)].G + Heuristic(cx, cy, jx, jy);
        if (v >= 0 && ng >= _visits[v].G) return;
        if (v < 0) v = Reach(jp);
        _visits[v].G = ng;
        _visits[v].Parent = node;
        Push(jp, ng + Greed * Heuristic(jx, jy, gx, gy));
    }

    /// <summary>
    /// Walks from (x, y) in a direction until a cell where the best path may turn (the goal, a cell beside an
    /// obstacle's end, or a diagonal cell from which a straight run finds one); -1 if the run ends at a wall.
    /// </summary>
    private int Jump(int x, int y, int dx, int dy)
    {
        int w = _map.Width;
        if (dx == 0 || dy == 0) return StraightJump(x, y, dx, dy);
        sbyte[] alongX = _runs[dx > 0 ? 0 : 1], alongY = _runs[dy > 0 ? 2 : 3];
        while (true)
        {
            if (!_map.IsOpen(x, y)) return -1;
            int i = y * w + x;
            if (i == _goal) return i;
            if (Reaches(x + dx, y, dx, 0, alongX) || Reaches(x, y + dy, 0, dy, alongY)) return i;
            if (!_map.IsOpen(x + dx, y) || !_map.IsOpen(x, y + dy)) return -1;
            x += dx;
            y += dy;
        }
    }

    /// <summary>The first cell of a straight run from (x, y) where the path may turn, or -1; read from the run table.</summary>
    private int StraightJump(int x, int y, int dx, int dy)
    {
        var runs = _runs[dx > 0 ? 0 : dx < 0 ? 1 : dy > 0 ? 2 : 3];
        if (!_map.IsOpen(x, y)) return -1;
        int i = y * _map.Width + x;
        int step = dx + dy * _map.Width;
        int toGoal = dx != 0 ? (_goalY == y ? (_goalX - x) * dx : -1) : (_goalX == x ? (_goalY - y) * dy : -1);
        // A run that ends at a wall, with the goal off its line, leads nowhere, however long it is.
        if (toGoal < 0 && runs[_map.SlotOf(i)] < 0) return -1;
        int k = RunAt(runs, i, step);
        if (toGoal >= 0 && toGoal <= (k >= 0 ? k : -k - 1)) return _goal;
        return k >= 0 ? i + k * step : -1;
    }

    /// <summary>True when a straight run from (x, y) reaches a cell where the path may turn, or the goal.</summary>
    private bool Reaches(int x, int y, int dx, int dy, sbyte[] runs)
    {
        if (!_map.IsOpen(x, y)) return false;
        int i = y * _map.Width + x;
        // The stored run has the sign of the whole one: whether it ends at a wall needs no skips followed.
        if (runs[_map.SlotOf(i)] >= 0) return true;
        int toGoal = dx != 0 ? (_goalY == y ? (_goalX - x) * dx : -1) : (_goalX == x ? (_goalY - y) * dy : -1);
        return toGoal >= 0 && toGoal <= -RunAt(runs, i, dx + dy * _map.Width) - 1;
    }

    private void MeasureRuns()
    {
        BeginMeasuring(null);
        while (!MeasureSome(int.MaxValue)) { }
    }

    /// <summary>The runs of one row (directions 0 and 1) or column (2 and 3) in one direction.</summary>
    private void MeasureLine(int d, int line)
    {
        int w = _map.Width, h = _map.Height;
        int dx = d == 0 ? 1 : d == 1 ? -1 : 0, dy = d == 2 ? 1 : d == 3 ? -1 : 0;
        int length = dx != 0 ? w : h;
        var run = _runs[d];
        // Walk the line against the direction, so each cell knows what lies ahead of it.
        int wallAt = -1, forcedAt = -1;
        for (int step = length - 1; step >= 0; step--)
        {
            int along = (dx > 0 || dy > 0) ? step : length - 1 - step;
            int x = dx != 0 ? along : line, y = dx != 0 ? line : along;
            int i = y * w + x;
            // A blocked cell's run is 0, which its slot already holds if its chunk is not stored.
            if (!_map.IsWalkable(i)) { wallAt = step; forcedAt = -1; run[_map.SlotOf(i)] = 0; continue; }
            if (Forced(x, y, dx, dy)) forcedAt = step;
            int k = forcedAt >= 0 ? forcedAt - step : -((wallAt >= 0 ? wallAt : length) - step);
            int slot = _map.WritableSlotOf(i);
            if (slot >= run.Length) { FitChunks(); run = _runs[d]; }
            run[slot] = Stored(k);
        }
    }

    // Along a straight run, a side cell that opens up just past a blocked one can only be reached well from here.
    private bool Forced(int x, int y, int dx, int dy)
    {
        if (dx != 0)
            return (_map.IsOpen(x, y - 1) && !_map.IsOpen(x - dx, y - 1)) || (_map.IsOpen(x, y + 1) && !_map.IsOpen(x - dx, y + 1));
        return (_map.IsOpen(x - 1, y) && !_map.IsOpen(x - 1, y - dy)) || (_map.IsOpen(x + 1, y) && !_map.IsOpen(x + 1, y - dy));
    }

    private static float Heuristic(int x, int y, int gx, int gy)
    {
        int dx = Math.Abs(x - gx), dy = Math.Abs(y - gy);
        return dx + dy + (Diagonal - 2f) * Math.Min(dx, dy);
    }

    private int CellOf(Vector2 p)
    {
        int x = _map.CellX(p.X), y = _map.CellY(p.Y);
        return _map.InGrid(x, y) ? y * _map.Width + x : -1;
    }

    private Vector2 Center(int cell) => _map.CellCenter(cell % _map.Width, cell / _map.Width);

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int lastNode = _heapNode[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= lastKey) break;
            _heapNode[i] = _heapNode[m];
            _heapKey[i] = _heapKey[m];
            i = m;
        }
        if (_heapCount > 0)
        {
            _heapNode[i] = lastNode;
            _heapKey[i] = lastKey;
        }
        return top;
    }
}
