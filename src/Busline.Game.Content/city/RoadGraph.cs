using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// The directed lane graph of the city's kerb lanes, and route queries on it for a driver that
/// keeps to the right and turns only where the junction curves allow.
/// </summary>
public sealed class RoadGraph
{
    /// <summary>How far from a route's centre line anything in the way must stay: half a bus and a margin.</summary>
    public const float VehicleClearance = 2f;

    /// <summary>A start or target farther than this from every lane is not on the road.</summary>
    public const float MaxSnapDistance = 3f;

    /// <summary>
    /// Extra cost of a turn, in metres, so that of the many equally short ways through a grid the
    /// route takes one with few turns, as a driver would.
    /// </summary>
    public const float TurnPenalty = 40f;

    /// <summary>How far a start or target may face away from its lane and still be on it, in degrees.</summary>
    public const float MaxHeadingError = 50f;

    private static readonly Lazy<RoadGraph> s_default = new(() => new RoadGraph());

    public static RoadGraph Default => s_default.Value;

    public IReadOnlyList<RoadNode> Nodes { get; }

    public IReadOnlyList<RoadEdge> Edges { get; }

    private readonly List<int>[] _outgoing;

    public RoadGraph()
    {
        RoadGraphLayout layout = RoadGraphLayout.Build();
        Nodes = layout.Nodes;
        Edges = layout.Edges;
        _outgoing = new List<int>[Nodes.Count];
        for (int n = 0; n < Nodes.Count; n++)
            _outgoing[n] = [];
        foreach (RoadEdge e in Edges)
            _outgoing[e.From].Add(e.Id);
    }

    public IReadOnlyList<int> Outgoing(int node) => _outgoing[node];

    /// <summary>
    /// The shortest way (turns counted a little longer), keeping to the lanes, from a place and heading to a target on a lane
    /// (reached heading targetYaw), that passes no blocked area within <see cref="VehicleClearance"/>.
    /// Null when either end is off the lanes or every way is blocked.
    /// </summary>
    /// <remarks>
    /// A driver who has strayed may stand farther from a lane, or facing across it: <paramref name="startSnap"/> and
    /// <paramref name="startHeadingError"/> widen the search for the start's lane alone.
    /// </remarks>
    public RoadRoute? FindRoute(Vector2 from, float fromYaw, Vector2 to, float targetYaw, IReadOnlyList<Footprint>? blocked = null,
        float startSnap = MaxSnapDistance, float startHeadingError = MaxHeadingError)
    {
        blocked ??= [];
        LanePlace? start = Locate(from, fromYaw, startSnap, startHeadingError), end = Locate(to, targetYaw);
        if (start is not { } s || end is not { } t)
            return null;
        RoadEdge se = Edges[s.Edge], te = Edges[t.Edge];
        if (s.Edge == t.Edge && t.Distance >= s.Distance)
        {
            var direct = Slice(se, s, t);
            return IsClear(direct, blocked) ? new RoadRoute(direct, [s.Edge], 0) : null;
        }
        List<Vector2> head = Slice(se, s, null), tail = Slice(te, null, t);
        if (!IsClear(head, blocked) || !IsClear(tail, blocked))
            return null;
        List<int>? path = ShortestPath(se.To, te.From, blocked);
        if (path is null)
            return null;
        var points = new List<Vector2>(head);
        var edges = new List<int> { s.Edge };
        int turns = se.IsTurn ? 1 : 0;
        foreach (int id in path)
        {
            Append(points, Edges[id].Points);
            edges.Add(id);
            turns += Edges[id].IsTurn ? 1 : 0;
        }
        Append(points, tail);
        edges.Add(t.Edge);
        turns += te.IsTurn && t.Edge != s.Edge ? 1 : 0;
        return new RoadRoute(points, edges, turns);
    }

    /// <summary>The nearest lane piece running within <see cref="MaxHeadingError"/> degrees of the yaw.</summary>
    public LanePlace? Locate(Vector2 p, float yaw) => Locate(p, yaw, MaxSnapDistance, MaxHeadingError);

    /// <summary>The nearest lane piece within a distance, running within a number of degrees of the yaw.</summary>
    public LanePlace? Locate(Vector2 p, float yaw, float maxDistance, float maxHeadingError)
    {
        LanePlace? best = null;
        float bestDist = maxDistance;
        foreach (RoadEdge e in Edges)
        {
            float along = 0;
            for (int k = 1; k < e.Points.Count; k++)
            {
                Vector2 a = e.Points[k - 1], b = e.Points[k], d = b - a;
                float len = d.Length();
                float u = Math.Clamp(Vector2.Dot(p - a, d) / (len * len), 0, 1);
                Vector2 q = a + d * u;
                float dist = Vector2.Distance(p, q);
                if (dist < bestDist && Headings.YawDifference(Headings.YawOf(d), yaw) <= maxHeadingError)
                {
                    bestDist = dist;
                    best = new LanePlace(e.Id, k - 1, q, along + len * u);
                }
                along += len;
            }
        }
        return best;
    }

    private List<int>? ShortestPath(int source, int target, IReadOnlyList<Footprint> blocked)
    {
        var dist = new float[Nodes.Count];
        var via = new int[Nodes.Count];
        Array.Fill(dist, float.PositiveInfinity);
        Array.Fill(via, -1);
        dist[source] = 0;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(source, Heuristic(source, target));
        while (open.TryDequeue(out int n, out float f))
        {
            if (n == target)
                break;
            if (f > dist[n] + Heuristic(n, target) + 1e-3f)
                continue; // a stale entry
            foreach (int id in _outgoing[n])
            {
                RoadEdge e = Edges[id];
                float nd = dist[n] + e.Length + (e.IsTurn ? TurnPenalty : 0);
                if (nd >= dist[e.To] || !IsClear(e.Points, blocked))
                    continue;
                dist[e.To] = nd;
                via[e.To] = id;
                open.Enqueue(e.To, nd + Heuristic(e.To, target));
            }
        }
        if (float.IsPositiveInfinity(dist[target]))
            return null;
        var path = new List<int>();
        for (int n = target; n != source; n = Edges[via[n]].From)
            path.Add(via[n]);
        path.Reverse();
        return path;
    }

    private float Heuristic(int a, int b) => Vector2.Distance(Nodes[a].Position, Nodes[b].Position);

    private static bool IsClear(IReadOnlyList<Vector2> pts, IReadOnlyList<Footprint> blocked)
    {
        foreach (Footprint f in blocked)
            for (int k = 1; k < pts.Count; k++)
                if (f.DistanceTo(pts[k - 1], pts[k]) < VehicleClearance)
                    return false;
        return true;
    }

    /// <summary>The part of an edge between two places on it; null ends mean the edge's own ends.</summary>
    private static List<Vector2> Slice(RoadEdge e, LanePlace? from, LanePlace? to)
    {
        var pts = new List<Vector2>();
        int first = from?.Segment + 1 ?? 1, last = to?.Segment ?? e.Points.Count - 1;
        pts.Add(from?.Point ?? e.Points[0]);
        for (int k = first; k <= last; k++)
            pts.Add(e.Points[k]);
        if (to is { } t)
            pts.Add(t.Point);
        for (int k = pts.Count - 1; k > 0; k--)
            if (Vector2.DistanceSquared(pts[k], pts[k - 1]) < 1e-6f)
                pts.RemoveAt(k);
        if (pts.Count == 1)
            pts.Add(pts[0]);
        return pts;
    }

    private static void Append(List<Vector2> into, IReadOnlyList<Vector2> pts)
    {
        foreach (Vector2 p in pts)
            if (into.Count == 0 || Vector2.DistanceSquared(into[^1], p) > 1e-6f)
                into.Add(p);
    }
}
