using System.Numerics;
using Busline.Engine;
using Busline.Game.City;

namespace Busline.Game.Scenes;

/// <summary>
/// The way to the stop the mission waits for next (the pickup, then the drop), along the lanes from where the bus
/// stands, painted on the road as a glowing strip that the driving views and the maps all see. It follows the bus
/// along the way and plans again when the bus leaves it. Its points are the route a player is shown: drivers and
/// the frame statistics read them from the object tagged "Route".
/// </summary>
public sealed class RouteLine : Behaviour, IFrameFigure
{
    public const string RouteTag = "Route";

    /// <summary>A bus this far from the way it was shown has left it (a wrong turn): the way is planned again.</summary>
    public const float OffRoute = 6f;

    /// <summary>The strip's width on the road, where the driving views and the minimap see it.</summary>
    public const float RoadWidth = 1.8f;

    /// <summary>Frames between attempts to plan while no way is found (the bus on a pavement, every way blocked).</summary>
    private const int RetryFrames = 30;

    private const int MaxPieces = 400;
    private static readonly Rgba Paint = new(255, 176, 32);

    public SceneObject[] cars = Array.Empty<SceneObject>();
    public SceneObject[] pickupZones = Array.Empty<SceneObject>();
    public SceneObject[] dropZones = Array.Empty<SceneObject>();
    public LevelPlan[] plans = Array.Empty<LevelPlan>();
    public RoadGraph graph = RoadGraph.Default;
    /// <summary>The strip's width now; the full map paints it wider.</summary>
    public float width = RoadWidth;

    private readonly List<Vector2> _route = new();
    private readonly List<float> _along = new();
    private readonly List<Vector2> _ahead = new();
    private readonly List<SceneObject> _pieces = new();
    private int _level = -1;
    private int _segment;
    private int _retry;
    private int _drawnSegment = -1;
    private int _drawnCount = -1;
    private float _drawnWidth = -1;

    /// <summary>Which stop the route leads to now.</summary>
    public RouteStop Stop { get; private set; }

    /// <summary>The way from the bus to the stop, in the ground plane (x, z): the bus's own place first.</summary>
    public IReadOnlyList<Vector2> Points => _ahead;

    /// <summary>Metres along the route from the bus to the stop; null when there is no route.</summary>
    public float? RemainingMetres { get; private set; }

    /// <summary>How many times a way has been planned in this scene: once per stop, and again after each wrong turn.</summary>
    public int PlanCount { get; private set; }

    /// <summary>Where the stop is (its bay's centre, on the lane) and which way a bus stands in it.</summary>
    public Pose? StopPose { get; private set; }

    /// <summary>The point this many metres further along the way, or the stop when that is nearer.</summary>
    public Vector2? PointAhead(float metres)
    {
        if (_ahead.Count == 0) return null;
        float left = metres;
        for (int k = 1; k < _ahead.Count; k++)
        {
            float len = Vector2.Distance(_ahead[k - 1], _ahead[k]);
            if (len >= left && len > 0) return Vector2.Lerp(_ahead[k - 1], _ahead[k], left / len);
            left -= len;
        }
        return _ahead[^1];
    }

    string IFrameFigure.Column => FrameFigures.RouteMetres;

    double? IFrameFigure.Value => RemainingMetres;

    /// <summary>The route of the running level's scene, if it has one.</summary>
    public static RouteLine? Find(Runtime runtime) => runtime.FindWithTag(RouteTag)?.GetComponent<RouteLine>();

    protected override void OnAfterFrame()
    {
        if (_level < 0 && plans.Length > 0) _level = SceneIndex.Level(Runtime, plans.Length);
        var bus = cars.Length == 0 ? null : cars[SceneIndex.Bus(Runtime, cars.Length)];
        var stop = _level < 0 || bus == null || !bus.ActiveInHierarchy ? RouteStop.None
            : Alive(pickupZones, _level) ? RouteStop.Pickup
            : Alive(dropZones, _level) ? RouteStop.Drop
            : RouteStop.None;
        if (stop == RouteStop.None)
        {
            Clear(stop);
            return;
        }
        var plan = plans[_level];
        var pose = stop == RouteStop.Pickup ? plan.Pickup.Pose : plan.Drop.Pose;
        var at = new Vector2(bus!.Placement.Position.X, bus.Placement.Position.Z);
        float yaw = bus.Placement.EulerAngles.Y;

        if (stop != Stop)
        {
            Clear(stop);
            StopPose = pose;
            _retry = 0;
        }
        bool lost = _route.Count == 0 || !Follow(at);
        if (lost && --_retry <= 0)
        {
            Plan(at, yaw, pose, plan.Blocked);
            if (_route.Count == 0) _retry = RetryFrames;
            else Follow(at);
        }
        Ahead(at);
        Draw();
    }

    private static bool Alive(SceneObject[] zones, int level) =>
        level < zones.Length && zones[level] is { IsDestroyed: false } z && z.ActiveInHierarchy;

    private void Clear(RouteStop stop)
    {
        Stop = stop;
        StopPose = null;
        _route.Clear();
        _along.Clear();
        _ahead.Clear();
        RemainingMetres = null;
        _segment = 0;
        Draw();
    }

    /// <summary>
    /// Plans from where the bus stands: first from the lane it drives in; a bus that has strayed farther from a lane,
    /// or turned across the road, starts from the nearest lane that runs its way, then from any lane near it.
    /// </summary>
    private void Plan(Vector2 at, float yaw, Pose stop, IReadOnlyList<Footprint> blocked)
    {
        PlanCount++;
        var route = graph.FindRoute(at, yaw, stop.Ground, stop.YawDegrees, blocked)
            ?? graph.FindRoute(at, yaw, stop.Ground, stop.YawDegrees, blocked, 12f, 60f)
            ?? graph.FindRoute(at, yaw, stop.Ground, stop.YawDegrees, blocked, 12f, 180f);
        _route.Clear();
        _along.Clear();
        _segment = 0;
        _drawnSegment = -1;
        if (route == null) return;
        _route.Add(at);
        foreach (var p in route.Points)
            if (Vector2.DistanceSquared(_route[^1], p) > 1e-4f) _route.Add(p);
        if (_route.Count == 1) _route.Add(_route[0]);
        float sum = 0;
        _along.Add(0);
        for (int k = 1; k < _route.Count; k++)
        {
            sum += Vector2.Distance(_route[k - 1], _route[k]);
            _along.Add(sum);
        }
    }

    /// <summary>Moves the bus's place along the route; false when the bus is farther than <see cref="OffRoute"/> from it.</summary>
    private bool Follow(Vector2 at)
    {
        float best = float.MaxValue;
        int bestSeg = _segment;
        // From a little behind the last place onward, so a route that passes near itself keeps its order.
        for (int k = Math.Max(1, _segment - 2); k < _route.Count; k++)
        {
            float d = Footprint.PointSegmentDistance(at, _route[k - 1], _route[k]);
            if (d < best - 1e-4f)
            {
                best = d;
                bestSeg = k;
            }
        }
        if (best > OffRoute) return false;
        _segment = bestSeg;
        return true;
    }

    private void Ahead(Vector2 at)
    {
        _ahead.Clear();
        if (_route.Count < 2)
        {
            RemainingMetres = null;
            return;
        }
        int k = Math.Clamp(_segment, 1, _route.Count - 1);
        Vector2 a = _route[k - 1], b = _route[k], d = b - a;
        float len2 = d.LengthSquared();
        float u = len2 > 0 ? Math.Clamp(Vector2.Dot(at - a, d) / len2, 0, 1) : 0;
        var foot = a + d * u;
        _ahead.Add(at);
        if (Vector2.DistanceSquared(foot, at) > 1e-4f) _ahead.Add(foot);
        for (int i = k; i < _route.Count; i++) _ahead.Add(_route[i]);
        RemainingMetres = Vector2.Distance(at, foot) + Vector2.Distance(foot, b) + (_along[^1] - _along[k]);
    }

    private void Draw()
    {
        // The first piece follows the bus every frame; the rest change only when the bus passes a point.
        bool all = _drawnSegment != _segment || _drawnCount != _ahead.Count || _drawnWidth != width;
        int shown = Math.Min(_ahead.Count - 1, MaxPieces);
        for (int k = 0; k < Math.Max(shown, _pieces.Count); k++)
        {
            if (k >= shown)
            {
                if (k < _pieces.Count && _pieces[k].ActiveSelf) _pieces[k].SetActive(false);
                continue;
            }
            if (!all && k > 1) break;
            var piece = Piece(k);
            Vector2 a = _ahead[k], b = _ahead[k + 1], mid = (a + b) / 2;
            float len = Vector2.Distance(a, b);
            piece.Placement.LocalPosition = new Vector3(mid.X, SurfaceTops.Road + 0.05f, mid.Y);
            piece.Placement.LocalRotation = Euler.ToQuaternion(0, len > 1e-3f ? Headings.YawOf(b - a) : 0, 0);
            // Overlapping by half a width fills the joints of a bend.
            piece.GetComponent<Visual>()!.Size = new Vector3(width, 0.02f, len + width * 0.5f);
            if (!piece.ActiveSelf) piece.SetActive(true);
        }
        _drawnSegment = _segment;
        _drawnCount = _ahead.Count;
        _drawnWidth = width;
    }

    private SceneObject Piece(int k)
    {
        while (_pieces.Count <= k)
        {
            var o = Owner.CreateChild($"Piece{_pieces.Count}");
            Shapes.Look(o, ShapeKind.Box, new Vector3(RoadWidth, 0.02f, 1), Paint, glow: 0.7f);
            _pieces.Add(o);
        }
        return _pieces[k];
    }
}
