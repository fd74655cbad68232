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
            if (_cellSize != value) { _cellSize = value; _dirty = true; }
        }
    }

    /// <summary>How far beyond an obstacle's rectangle the ground stays closed, for the walkers' width.</summary>
    public float ObstacleMargin
    {
        get => _obstacleMargin;
        set { value = float.IsFinite(value) ? Math.Max(0f, value) : 0f; if (_obstacleMargin != value) { _obstacleMargin = value; _dirty = true; } }
    }

    /// <summary>Also closes the ground under solid volumes that stand on no body (walls, buildings).</summary>
    public bool IncludeStaticVolumes
    {
        get => _includeStaticVolumes;
        set { if (_includeStaticVolumes != value) { _includeStaticVolumes = value; _dirty = true; } }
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

    /// <summary>True when the grid will be rebuilt at its next use.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Rebuilds the grid at its next use.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>Builds the grid now if it is due (a scene builder can spare the first walker the wait).</summary>
    public void EnsureBuilt()
    {
        if (_dirty) Build();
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

    private void Build()
    {
        _dirty = false;
        BuildCount++;
        LastBuildReusedBase = false;
        var surfaces = _scene.FindAll<WalkSurface>();
        surfaces.RemoveAll(s => !s.IsActive);
        _hasSurfaces = surfaces.Count > 0;
        if (!_hasSurfaces)
        {
            Release();
            return;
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
        if (minX > maxX) { _hasSurfaces = false; Release(); return; }
        float cs = _cellSize;
        double cells = Math.Ceiling((maxX - minX) / cs + 2) * Math.Ceiling((maxZ - minZ) / cs + 2);
        if (cells > MaxCells)
        {
            cs *= (float)Math.Sqrt(cells / MaxCells) * 1.01f;
            _scene.Runtime.Log.WriteOnce("navgrid-coarse", $"navigation: walk surfaces span {maxX - minX:0} m by {maxZ - minZ:0} m; cells widened to {cs:0.00} m");
        }
        // The path search's run tables hold 16-bit distances: a side longer than that many cells widens them too.
        double side = Math.Max(Math.Ceiling((maxX - minX) / cs + 2), Math.Ceiling((maxZ - minZ) / cs + 2));
        if (side > GridSearch.MaxSide - 4) cs *= (float)(side / (GridSearch.MaxSide - 4)) * 1.01f;
        float ox = MathF.Floor(minX / cs) * cs - cs, oz = MathF.Floor(minZ / cs) * cs - cs;
        int w = (int)MathF.Ceiling((maxX - ox) / cs) + 1, h = (int)MathF.Ceiling((maxZ - oz) / cs) + 1;

        // The fixed ground (surfaces, obstacles and static volumes on never-moving objects all the way up) is
        // painted once per run; the scene's own are painted over a copy of it.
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
        var hash = new HashCode();
        hash.Add(ox); hash.Add(oz); hash.Add(cs); hash.Add(w); hash.Add(h); hash.Add(_obstacleMargin); hash.Add(_includeStaticVolumes);
        foreach (var s in surfaces) if (Fixed(s.Owner)) Fingerprint(ref hash, s.Owner, s.Size, 1);
        foreach (var o in obstacles) if (Fixed(o.Owner)) Fingerprint(ref hash, o.Owner, o.Size, 2);
        foreach (var v in volumes) if (Fixed(v.Owner)) Fingerprint(ref hash, v.Owner, new Vector2(v.Size.X, v.Size.Z), 3);
        long key = hash.ToHashCode();

        var runtime = _scene.Runtime;
        var shared = runtime.WalkableBase;
        GridMap map;
        if (shared != null && shared.Key == key && shared.Map.Width == w && shared.Map.Height == h)
        {
            if (shared.Owner != null && shared.Owner != this) shared.Owner.GiveUpBase();
            map = shared.Map;
            Array.Copy(shared.Cells, map.Walkable, shared.Cells.Length);
            shared.Reuses++;
            LastBuildReusedBase = true;
        }
        else
        {
            if (shared?.Owner != null && shared.Owner != this) shared.Owner.GiveUpBase();
            map = new GridMap(ox, oz, cs, w, h);
            foreach (var s in surfaces) if (Fixed(s.Owner)) PaintSurface(map, s);
            foreach (var o in obstacles) if (Fixed(o.Owner)) PaintObstacle(map, o.Owner, o.Size);
            foreach (var v in volumes) if (Fixed(v.Owner)) PaintVolume(map, v);
            shared = new WalkableBase(key, map);
            runtime.WalkableBase = shared;
        }
        // Obstacles close the ground whatever surface lies under them, the scene's own surfaces too: they are all
        // painted again over those (small rectangles, so quickly).
        // Only the blocks painted now or by the last borrower differ from what the search measured last.
        _touched.Clear();
        _touched.AddRange(shared.Patched);
        int before = _touched.Count;
        bool ownSurfaces = false;
        foreach (var s in surfaces)
            if (!Fixed(s.Owner)) { PaintSurface(map, s, _touched); ownSurfaces = true; }
        // A fixed obstacle painted again lies on the fixed ground, which already has it closed, unless one of the
        // scene's own surfaces opened it: those cells are in the surfaces' blocks.
        foreach (var o in obstacles)
        {
            bool own = !Fixed(o.Owner);
            if (own || ownSurfaces) PaintObstacle(map, o.Owner, o.Size, own ? _touched : null);
        }
        foreach (var v in volumes)
        {
            bool own = !Fixed(v.Owner);
            if (own || ownSurfaces) PaintVolume(map, v, own ? _touched : null);
        }
        shared.Patched.Clear();
        for (int i = before; i < _touched.Count; i++) shared.Patched.Add(_touched[i]);
        map.LabelRegions();
        _map = map;
        if (map.IsEmpty) _search = null;
        else if (shared.Search != null)
        {
            shared.Search.Refresh(_touched);
            _search = shared.Search;
        }
        else _search = shared.Search = new GridSearch(map);
        shared.Owner = this;
    }

    /// <summary>The runtime's fixed ground went to the grid of another scene: this one paints its own at its next use.</summary>
    private void GiveUpBase()
    {
        _map = GridMap.Empty;
        _search = null;
        _dirty = true;
    }

    private void Release()
    {
        if (_scene.Runtime.WalkableBase is { } shared && shared.Owner == this) shared.Owner = null;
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

    private static void PaintSurface(GridMap map, WalkSurface s, List<CellBlock>? touched = null)
    {
        Rect(s.Owner, s.Size, 0f, out var c, out float yaw, out var half);
        map.Paint(c, yaw, half, true, touched);
    }

    private void PaintObstacle(GridMap map, SceneObject o, Vector2 size, List<CellBlock>? touched = null)
    {
        Rect(o, size, _obstacleMargin, out var c, out float yaw, out var half);
        map.Paint(c, yaw, half, false, touched);
    }

    private void PaintVolume(GridMap map, Volume v, List<CellBlock>? touched = null)
    {
        var pl = v.Owner.Placement;
        var center = pl.TransformPoint(v.Center);
        Rect(v.Owner, new Vector2(v.Size.X, v.Size.Z), _obstacleMargin, out _, out float yaw, out var half);
        map.Paint(new Vector2(center.X, center.Z), yaw, half, false, touched);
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
