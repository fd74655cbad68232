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

    private void Build()
    {
        _dirty = false;
        BuildCount++;
        var surfaces = _scene.FindAll<WalkSurface>();
        surfaces.RemoveAll(s => !s.IsActive);
        _hasSurfaces = surfaces.Count > 0;
        if (!_hasSurfaces)
        {
            _map = GridMap.Empty;
            _search = null;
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
        if (minX > maxX) { _hasSurfaces = false; _map = GridMap.Empty; _search = null; return; }
        float cs = _cellSize;
        double cells = Math.Ceiling((maxX - minX) / cs + 2) * Math.Ceiling((maxZ - minZ) / cs + 2);
        if (cells > MaxCells)
        {
            cs *= (float)Math.Sqrt(cells / MaxCells) * 1.01f;
            _scene.Runtime.Log.WriteOnce("navgrid-coarse", $"navigation: walk surfaces span {maxX - minX:0} m by {maxZ - minZ:0} m; cells widened to {cs:0.00} m");
        }
        float ox = MathF.Floor(minX / cs) * cs - cs, oz = MathF.Floor(minZ / cs) * cs - cs;
        int w = (int)MathF.Ceiling((maxX - ox) / cs) + 1, h = (int)MathF.Ceiling((maxZ - oz) / cs) + 1;
        var map = new GridMap(ox, oz, cs, w, h);
        foreach (var s in surfaces)
        {
            Rect(s.Owner, s.Size, 0f, out var c, out float yaw, out var half);
            map.Paint(c, yaw, half, true);
        }
        foreach (var o in _scene.FindAll<NavObstacle>())
        {
            if (!o.IsActive) continue;
            Rect(o.Owner, o.Size, _obstacleMargin, out var c, out float yaw, out var half);
            map.Paint(c, yaw, half, false);
        }
        if (_includeStaticVolumes)
        {
            foreach (var v in _scene.FindAll<Volume>())
            {
                if (!v.IsActive || v.IsTrigger || v.Shape != VolumeShape.Box || v.AttachedBody != null) continue;
                if (v.Owner.GetComponentInParents<NavAgent>() != null) continue;
                var pl = v.Owner.Placement;
                var center = pl.TransformPoint(v.Center);
                Rect(v.Owner, new Vector2(v.Size.X, v.Size.Z), _obstacleMargin, out _, out float yaw, out var half);
                map.Paint(new Vector2(center.X, center.Z), yaw, half, false);
            }
        }
        map.LabelRegions();
        _map = map;
        _search = map.IsEmpty ? null : new GridSearch(map);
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
