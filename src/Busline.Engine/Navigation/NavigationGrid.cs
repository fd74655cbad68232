using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// The walkable grid of a scene and the walking of its agents. The grid is built at its first use from the
/// active walk surfaces minus the obstacles (widened by <see cref="ObstacleMargin"/>), over the surfaces' bounds,
/// and again after surfaces or obstacles come, go or change size. A scene without walk surfaces walks straight.
/// </summary>
public sealed class NavigationGrid
{
    /// <summary>Grids above this many cells get coarser cells instead of eating the memory.</summary>
    public const int MaxCells = 16 * 1024 * 1024;

    private readonly Scene _scene;
    private readonly List<NavAgent> _agents = new();
    private float _cellSize = 0.5f;
    private float _obstacleMargin = 0.2f;
    private bool _includeStaticVolumes;
    private bool _dirty = true;
    private GridMap _map = GridMap.Empty;
    private GridSearch? _search;
    private bool _hasSurfaces;
    private IEnumerator<int>? _building;
    // Bumped by every change; a build that sees it move gives up, and the grid is built again.
    private int _version;
    // Set when another grid took the fixed ground from this one: the next build keeps it, in one go.
    private bool _lostBase;

    internal NavigationGrid(Scene scene)
    {
        _scene = scene;
        // A grid made anew, after the scene dropped its old one, takes over the agents already walking.
        foreach (var a in scene.FindAll<NavAgent>())
            if (a.IsActive) AddAgent(a);
    }

    public Scene Scene => _scene;

    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "A cell size must be a positive number of metres.");
            if (_cellSize != value) { _cellSize = value; MarkDirty(); }
        }
    }

    /// <summary>How far beyond an obstacle's rectangle the ground stays closed, for the walkers' width.</summary>
    public float ObstacleMargin
    {
        get => _obstacleMargin;
        set { value = float.IsFinite(value) ? Math.Max(0f, value) : 0f; if (_obstacleMargin != value) { _obstacleMargin = value; MarkDirty(); } }
    }

    /// <summary>Also closes the ground under solid volumes that stand on no body (walls, buildings).</summary>
    public bool IncludeStaticVolumes
    {
        get => _includeStaticVolumes;
        set { if (_includeStaticVolumes != value) { _includeStaticVolumes = value; MarkDirty(); } }
    }

    public int Width { get { EnsureBuilt(); return _map.Width; } }
    public int Height { get { EnsureBuilt(); return _map.Height; } }
    public int WalkableCells { get { EnsureBuilt(); return _map.WalkableCount; } }
    public int AgentCount => _agents.Count;
    /// <summary>Times the grid was built.</summary>
    public int BuildCount { get; private set; }
    /// <summary>Cells the last path search expanded.</summary>
    public int LastSearchExpanded => _search?.Expanded ?? 0;

    internal GridSearch? Search { get { EnsureBuilt(); return _search; } }
    internal GridMap Map { get { EnsureBuilt(); return _map; } }

    /// <summary>True when the grid will be rebuilt (or a rebuild begun is finished) at its next use.</summary>
    public bool IsDirty => _dirty || _building != null;

    /// <summary>Rebuilds the grid at its next use; a rebuild half done starts again.</summary>
    public void MarkDirty()
    {
        _dirty = true;
        _version++;
    }

    /// <summary>Builds the grid now if it is due (a scene builder can spare the first walker the wait).</summary>
    public void EnsureBuilt()
    {
        while (BuildSlice()) { }
    }

    /// <summary>
    /// Does one slice of a build that is due (a millisecond or two of work on a city-sized grid); true while more
    /// is left. Anything that reads the grid in between finishes the build first, so it sees the grid whole.
    /// </summary>
    internal bool BuildSlice()
    {
        if (_building == null)
        {
            if (!_dirty) return false;
            _building = Build().GetEnumerator();
        }
        if (_building.MoveNext()) return true;
        _building.Dispose();
        _building = null;
        // Changed while it was built: the build gave up and begins again.
        return _dirty;
    }

    public bool IsWalkable(Vector3 point)
    {
        EnsureBuilt();
        if (!_hasSurfaces) return true;
        int x = _map.CellX(point.X), y = _map.CellY(point.Z);
        return _map.IsOpen(x, y);
    }

    /// <summary>
    /// Plans a path from one point to another: the list gets the points to walk through, the start first. An
    /// unreachable or off-grid destination gives a path to the reachable cell nearest it. False if no cell is walkable.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        EnsureBuilt();
        if (!_hasSurfaces)
        {
            path.Clear();
            path.Add(from);
            path.Add(new Vector3(to.X, from.Y, to.Z));
            return true;
        }
        if (_search == null) { path.Clear(); return false; }
        return _search.FindPath(from, to, path);
    }

    internal void AddAgent(NavAgent a)
    {
        if (a.Grid == this) return;
        a.Grid?.RemoveAgent(a);
        a.Grid = this;
        _agents.Add(a);
    }

    internal void RemoveAgent(NavAgent a)
    {
        if (a.Grid != this) return;
        a.Grid = null;
        if (!_scene.IsUnloaded) _agents.Remove(a);
    }

    /// <summary>Walks every agent for the frame's scaled time (nothing moves while it is 0).</summary>
    internal void UpdateAgents(float dt)
    {
        for (int i = 0; i < _agents.Count; i++) _agents[i].Walk(dt);
    }

    /// <summary>Marks the grid of a surface's or obstacle's scene for a rebuild.</summary>
    internal static void Touch(Component c)
    {
        if (!c.HasOwner) return;
        var scene = c.Owner.Scene;
        if (!scene.IsUnloaded) scene.Navigation.MarkDirty();
    }

    /// <summary>True when the last build started from the runtime's fixed ground instead of painting it again.</summary>
    public bool LastBuildReusedBase { get; private set; }

    // How much one slice of a build does: paint about this many cells, number or scan this many, measure this
    // many lines, fingerprint this many surfaces and obstacles. Each is about a millisecond on a city's grid.
    private const int PaintCellsPerSlice = 150_000;
    private const int LabelCellsPerSlice = 100_000;
    private const int LinesPerSlice = 32;
    private const int ItemsPerSlice = 400;

    /// <summary>
    /// The build, yielding between slices. A change in between (the scene's surfaces or obstacles, another grid
    /// taking the fixed ground) ends it early with the grid still due, so <see cref="BuildSlice"/> starts again;
    /// one that lost the fixed ground to another grid keeps it, the second time, by going on in one go.
    /// </summary>
    private IEnumerable<int> Build()
    {
        int version = _version;
        bool atOnce = _lostBase;
        _lostBase = false;
        _dirty = false;
        BuildCount++;
        LastBuildReusedBase = false;
        var surfaces = _scene.FindAll<WalkSurface>();
        surfaces.RemoveAll(s => !s.IsActive);
        _hasSurfaces = surfaces.Count > 0;
        if (!_hasSurfaces)
        {
            Release();
            yield break;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in surfaces)
        {
            Rect(s.Owner, s.Size, 0f, out var c, out float yaw, out var half);
            var e = Extents(yaw, half);
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(e.X) || !float.IsFinite(e.Y)) continue;
            minX = Math.Min(minX, c.X - e.X); maxX = Math.Max(maxX, c.X + e.X);
            minZ = Math.Min(minZ, c.Y - e.Y); maxZ = Math.Max(maxZ, c.Y + e.Y);
        }
        if (minX > maxX) { _hasSurfaces = false; Release(); yield break; }
        float cs = _cellSize;
        double cells = Math.Ceiling((maxX - minX) / cs + 2) * Math.Ceiling((maxZ - minZ) / cs + 2);
        if (cells > MaxCells)
        {
            cs *= (float)Math.Sqrt(cells / MaxCells) * 1.01f;
            _scene.Runtime.Log.WriteOnce("navgrid-coarse", $"navigation: walk surfaces span {maxX - minX:0} m by {maxZ - minZ:0} m; cells widened to {cs:0.00} m");
        }
        float ox = MathF.Floor(minX / cs) * cs - cs, oz = MathF.Floor(minZ / cs) * cs - cs;
        int w = (int)MathF.Ceiling((maxX - ox) / cs) + 1, h = (int)MathF.Ceiling((maxZ - oz) / cs) + 1;

        // The fixed ground (surfaces, obstacles and static volumes on never-moving objects all the way up) is
        // painted once per run; the scene's own are painted over a copy of it.
        yield return 0;
        if (_version != version) yield break;
        var obstacles = _scene.FindAll<NavObstacle>();
        obstacles.RemoveAll(o => !o.IsActive);
        var volumes = new List<Volume>();
        if (_includeStaticVolumes)
        {
            foreach (var v in _scene.FindAll<Volume>())
            {
                if (!v.IsActive || v.IsTrigger || v.Shape != VolumeShape.Box || v.AttachedBody != null) continue;
                if (v.Owner.GetComponentInParents<NavAgent>() != null) continue;
                volumes.Add(v);
            }
        }
        yield return 0;
        if (_version != version) yield break;
        var hash = new HashCode();
        hash.Add(ox); hash.Add(oz); hash.Add(cs); hash.Add(w); hash.Add(h); hash.Add(_obstacleMargin); hash.Add(_includeStaticVolumes);
        // Which of them are fixed, found once: the parent walks are most of the fingerprint's cost.
        var fixedSurfaces = new bool[surfaces.Count];
        var fixedObstacles = new bool[obstacles.Count];
        var fixedVolumes = new bool[volumes.Count];
        int items = 0;
        for (int i = 0; i < surfaces.Count; i++)
        {
            if (fixedSurfaces[i] = Fixed(surfaces[i].Owner)) Fingerprint(ref hash, surfaces[i].Owner, surfaces[i].Size, 1);
            if (++items % ItemsPerSlice == 0) { yield return 0; if (_version != version) yield break; }
        }
        for (int i = 0; i < obstacles.Count; i++)
        {
            if (fixedObstacles[i] = Fixed(obstacles[i].Owner)) Fingerprint(ref hash, obstacles[i].Owner, obstacles[i].Size, 2);
            if (++items % ItemsPerSlice == 0) { yield return 0; if (_version != version) yield break; }
        }
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (fixedVolumes[i] = Fixed(v.Owner)) Fingerprint(ref hash, v.Owner, new Vector2(v.Size.X, v.Size.Z), 3);
            if (++items % ItemsPerSlice == 0) { yield return 0; if (_version != version) yield break; }
        }
        long key = hash.ToHashCode();

        var runtime = _scene.Runtime;
        var shared = runtime.WalkableBase;
        GridMap map;
        bool reused = shared != null && shared.Key == key && shared.Map.Width == w && shared.Map.Height == h;
        if (!reused)
        {
            // Painted into a map of its own, which no other grid reads until it is the runtime's fixed ground.
            map = new GridMap(ox, oz, cs, w, h);
            int painted = 0;
            for (int i = 0; i < surfaces.Count; i++)
            {
                if (!fixedSurfaces[i]) continue;
                painted += PaintSurface(map, surfaces[i]);
                if (painted >= PaintCellsPerSlice) { painted = 0; yield return 0; if (_version != version) yield break; }
            }
            for (int i = 0; i < obstacles.Count; i++)
            {
                if (!fixedObstacles[i]) continue;
                painted += PaintObstacle(map, obstacles[i].Owner, obstacles[i].Size);
                if (painted >= PaintCellsPerSlice) { painted = 0; yield return 0; if (_version != version) yield break; }
            }
            for (int i = 0; i < volumes.Count; i++)
            {
                if (!fixedVolumes[i]) continue;
                painted += PaintVolume(map, volumes[i]);
                if (painted >= PaintCellsPerSlice) { painted = 0; yield return 0; if (_version != version) yield break; }
            }
            if (runtime.WalkableBase?.Owner is { } previous && previous != this) previous.GiveUpBase();
            shared = new WalkableBase(key, map);
            runtime.WalkableBase = shared;
            shared.Owner = this;
        }
        else
        {
            if (shared!.Owner != null && shared.Owner != this) shared.Owner.GiveUpBase();
            shared.Owner = this;
            map = shared.Map;
            shared.RestoreCells();
            shared.Reuses++;
            LastBuildReusedBase = true;
        }
        // From here on the grid paints into the arrays it shares with the fixed ground. It stays their owner
        // until the end unless another grid takes them, which ends this build (see GiveUpBase).

        // Obstacles close the ground whatever surface lies under them, the scene's own surfaces too: they are all
        // painted again over those (small rectangles, so quickly).
        // Only the blocks painted now or by the last borrower differ from what the search measured last. Those
        // of the last borrower stay listed until the search has measured them, for a build cut short.
        _touched.Clear();
        // By index: adding a list as a collection goes through its interfaces, whose code over blocks no caller names.
        for (int i = 0; i < shared.Patched.Count; i++) _touched.Add(shared.Patched[i]);
        int before = _touched.Count;
        bool ownSurfaces = false;
        int paintedOwn = 0;
        for (int i = 0; i < surfaces.Count; i++)
        {
            if (fixedSurfaces[i]) continue;
            paintedOwn += PaintSurface(map, surfaces[i], _touched);
            ownSurfaces = true;
            SharePatches(shared);
            if (paintedOwn >= PaintCellsPerSlice && !atOnce) { paintedOwn = 0; yield return 0; if (_version != version) yield break; }
        }
        // A fixed obstacle painted again lies on the fixed ground, which already has it closed, unless one of the
        // scene's own surfaces opened it: those cells are in the surfaces' blocks.
        for (int i = 0; i < obstacles.Count; i++)
        {
            bool own = !fixedObstacles[i];
            if (!own && !ownSurfaces) continue;
            paintedOwn += PaintObstacle(map, obstacles[i].Owner, obstacles[i].Size, own ? _touched : null);
            SharePatches(shared);
            if (paintedOwn >= PaintCellsPerSlice && !atOnce) { paintedOwn = 0; yield return 0; if (_version != version) yield break; }
        }
        for (int i = 0; i < volumes.Count; i++)
        {
            bool own = !fixedVolumes[i];
            if (!own && !ownSurfaces) continue;
            paintedOwn += PaintVolume(map, volumes[i], own ? _touched : null);
            SharePatches(shared);
            if (paintedOwn >= PaintCellsPerSlice && !atOnce) { paintedOwn = 0; yield return 0; if (_version != version) yield break; }
        }
        if (!atOnce)
        {
            yield return 0;
            if (_version != version) yield break;
        }
        map.BeginLabelling();
        while (!map.LabelSome(atOnce ? int.MaxValue : LabelCellsPerSlice))
        {
            yield return 0;
            if (_version != version) yield break;
        }
        GridSearch? search = null;
        if (!map.IsEmpty)
        {
            // A search made now has every line to measure: the whole grid stands as patched until it is done, so a
            // build cut short leaves the next borrower to measure it all.
            bool fresh = shared.Search == null;
            if (fresh)
            {
                shared.Search = new GridSearch(map, measure: false);
                shared.Patched.Add(new CellBlock(0, 0, w - 1, h - 1));
            }
            search = shared.Search!;
            search.BeginMeasuring(fresh ? null : _touched);
            while (!search.MeasureSome(atOnce ? int.MaxValue : LinesPerSlice))
            {
                yield return 0;
                if (_version != version) yield break;
            }
            // Measured: only this build's own blocks differ from the fixed ground for the next borrower.
            shared.Patched.Clear();
            for (int i = before; i < _touched.Count; i++) shared.Patched.Add(_touched[i]);
        }
        _map = map;
        _search = search;
    }

    /// <summary>Lists the blocks painted so far after the last borrower's, which stay until the search has measured them.</summary>
    private void SharePatches(WalkableBase shared)
    {
        for (int i = shared.Patched.Count; i < _touched.Count; i++) shared.Patched.Add(_touched[i]);
    }

    /// <summary>The runtime's fixed ground went to the grid of another scene: this one paints its own at its next use.</summary>
    private void GiveUpBase()
    {
        _map = GridMap.Empty;
        _search = null;
        _lostBase = true;
        MarkDirty();
    }

    /// <summary>
    /// The runtime's fixed ground stops naming this grid as its borrower. Called as well when the grid's scene is
    /// unloaded: the ground is kept for the next level, and naming a finished level's grid it kept that level (its
    /// agents, surfaces and through them its objects) alive through the level selection and the next load.
    /// </summary>
    internal void LetGoOfBase()
    {
        if (_scene.Runtime.WalkableBase is { } shared && shared.Owner == this) shared.Owner = null;
    }

    private void Release()
    {
        LetGoOfBase();
        _map = GridMap.Empty;
        _search = null;
    }

    /// <summary>An object that never moves, nor anything above it: its part of the grid is the same in every scene that has it.</summary>
    private static bool Fixed(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (!p.IsStatic) return false;
        return true;
    }

    private static void Fingerprint(ref HashCode hash, SceneObject o, Vector2 size, int kind)
    {
        var pl = o.Placement;
        hash.Add(kind);
        hash.Add(pl.Position);
        hash.Add(pl.Rotation);
        hash.Add(pl.LossyScale);
        hash.Add(size);
    }

    private readonly List<CellBlock> _touched = new();

    private static int PaintSurface(GridMap map, WalkSurface s, List<CellBlock>? touched = null)
    {
        Rect(s.Owner, s.Size, 0f, out var c, out float yaw, out var half);
        return map.Paint(c, yaw, half, true, touched);
    }

    private int PaintObstacle(GridMap map, SceneObject o, Vector2 size, List<CellBlock>? touched = null)
    {
        Rect(o, size, _obstacleMargin, out var c, out float yaw, out var half);
        return map.Paint(c, yaw, half, false, touched);
    }

    private int PaintVolume(GridMap map, Volume v, List<CellBlock>? touched = null)
    {
        var pl = v.Owner.Placement;
        var center = pl.TransformPoint(v.Center);
        Rect(v.Owner, new Vector2(v.Size.X, v.Size.Z), _obstacleMargin, out _, out float yaw, out var half);
        return map.Paint(new Vector2(center.X, center.Z), yaw, half, false, touched);
    }

    private static void Rect(SceneObject o, Vector2 size, float margin, out Vector2 center, out float yaw, out Vector2 half)
    {
        var pl = o.Placement;
        var p = pl.Position;
        var scale = pl.LossyScale;
        center = new Vector2(p.X, p.Z);
        yaw = PlaneMath.YawOf(pl.Rotation);
        half = new Vector2(MathF.Abs(size.X * scale.X) / 2f + margin, MathF.Abs(size.Y * scale.Z) / 2f + margin);
    }

    private static Vector2 Extents(float yaw, Vector2 half)
    {
        float c = MathF.Abs(MathF.Cos(yaw)), s = MathF.Abs(MathF.Sin(yaw));
        return new Vector2(c * half.X + s * half.Y, s * half.X + c * half.Y);
    }
}
