using System.Numerics;
using Busline.Traffic;

namespace Busline.Game.City;

/// <summary>
/// The city as the traffic simulation sees it: the lane graph as plain data, a stop line before every junction
/// with three or four arms (the corners of the grid are bends without lights), signal offsets that give green
/// waves northwards and eastwards, the zebra crossings, and a pavement graph: a line along the middle of every
/// pavement, round every corner, and over every crossing.
/// </summary>
public static class CityTraffic
{
    /// <summary>The speed a green wave is timed for, a little under the town's limit.</summary>
    public const float WaveSpeed = 12f;

    /// <summary>People walk this far from the road's centre line: clear of the trees and lamps by the kerb.</summary>
    public const float WalkLine = StreetGrid.HalfRoad + 2.8f;

    private const float P = StreetGrid.Pitch;
    private static readonly float CrossingMiddle = (RoadSurfaces.CrossingNear + RoadSurfaces.CrossingFar) / 2;

    public static SignalTimings Signals { get; } = new();

    private static readonly Lazy<(TrafficMapInput Input, WalkMap Walks)> s_city = new(Build);

    /// <summary>The city with nothing closed.</summary>
    public static TrafficMapInput Open => s_city.Value.Input;

    public static WalkMap Walks => s_city.Value.Walks;

    // Levels differ only in what they close: the first level's map lends its streets to the others, so a later
    // level's map is made in a moment at its first frame instead of measuring every junction again.
    private static readonly Lazy<LaneMap>[] s_maps =
        [.. LevelTable.All.Select(l => new Lazy<LaneMap>(() => new LaneMap(For(l), l.Index == 0 ? null : MapFor(0))))];

    /// <summary>Seconds of the countdown given for each light on the way from the pickup to the drop.</summary>
    public const float SecondsPerLight = 24f;

    private static readonly Lazy<float>[] s_allowance =
        [.. LevelTable.All.Select(l => new Lazy<float>(() => LightsOnTheWay(l) * SecondsPerLight))];

    /// <summary>
    /// The level's countdown in a city with traffic lights: the level's own, and a share of a red light's wait for
    /// every light the way to the drop passes, so a driver who stops at red is not the one who runs out of time.
    /// </summary>
    public static float Countdown(LevelPlan level, bool withTraffic) =>
        level.CountdownSeconds + (withTraffic ? s_allowance[level.Index].Value : 0);

    private static int LightsOnTheWay(LevelPlan level)
    {
        RoadRoute? route = level.RouteToDrop(RoadGraph.Default);
        if (route == null)
            return 0;
        var edges = new HashSet<int>(route.Edges);
        return Open.StopLines.Count(s => edges.Contains(s.Edge));
    }

    /// <summary>The lanes as a level's traffic drives them, made once per level and kept.</summary>
    public static LaneMap MapFor(int level) => s_maps[level].Value;

    /// <summary>
    /// Starts making the first level's map (the one the others borrow their streets from: 150 ms or more, once a
    /// run) on a worker thread, so that a scene load reaching <see cref="MapFor"/> later finds it made instead of
    /// spending one long stretch on it. The map is the same whichever thread makes it; a caller that comes first
    /// waits for the worker, and a failure reaches it as it would have without the worker.
    /// </summary>
    public static void MakeFirstMapAhead()
    {
        if (!s_maps[0].IsValueCreated && Interlocked.Exchange(ref s_firstMapAhead, 1) == 0) _ = Task.Run(() => s_maps[0].Value);
    }

    private static int s_firstMapAhead;

    /// <summary>The city for a level: its stop bays, hazards, start and (where it stands) the barrier closed to traffic.</summary>
    public static TrafficMapInput For(LevelPlan level)
    {
        var closed = new List<Area>
        {
            Of(level.Pickup.Area.Center, level.Pickup.Area.YawDegrees, level.Pickup.Length + 8f, StreetGrid.LaneWidth),
            Of(level.Drop.Area.Center, level.Drop.Area.YawDegrees, level.Drop.Length + 8f, StreetGrid.LaneWidth),
            Of(level.Start.Ground, level.Start.YawDegrees, 24f, StreetGrid.LaneWidth),
        };
        foreach (Footprint f in level.Blocked)
            closed.Add(Of(f.Center, f.YawDegrees, f.Size.Y, f.Size.X));
        return new TrafficMapInput
        {
            NodeCount = Open.NodeCount,
            Edges = Open.Edges,
            StopLines = Open.StopLines,
            Junctions = Open.Junctions,
            Crossings = Open.Crossings,
            WalkNodeCount = Open.WalkNodeCount,
            WalkEdges = Open.WalkEdges,
            Closed = closed,
        };
    }

    public static Area Of(Vector2 centre, float yaw, float length, float width) => Area.FromYaw(centre, yaw, length, width);

    private static int JunctionIndex(int i, int j) => i * StreetGrid.Lines + j;

    private static int Arms(int i, int j)
    {
        int n = 0;
        foreach (Heading h in Enum.GetValues<Heading>())
        {
            (int di, int dj) = h.Step();
            n += StreetGrid.IsJunction(i + di, j + dj) ? 1 : 0;
        }
        return n;
    }

    private static (TrafficMapInput, WalkMap) Build()
    {
        RoadGraph graph = RoadGraph.Default;
        var edges = new List<LaneEdgeInput>();
        var stops = new List<StopLineInput>();
        foreach (RoadEdge e in graph.Edges)
        {
            Vector2 mid = e.Points[e.Points.Count / 2];
            (int i, int j) = NearestJunction(mid);
            Vector2 c = StreetGrid.Junction(i, j);
            bool inside = e.Kind != EdgeKind.Lane || (Reach(graph.Nodes[e.From].Position - c) < StreetGrid.TurnStart + 0.5f
                && Reach(graph.Nodes[e.To].Position - c) < StreetGrid.TurnStart + 0.5f);
            LaneKind kind = e.Kind switch { EdgeKind.Straight => LaneKind.Straight, EdgeKind.Left => LaneKind.Left, EdgeKind.Right => LaneKind.Right, _ => LaneKind.Lane };
            edges.Add(new LaneEdgeInput(e.From, e.To, kind, e.Points, inside ? JunctionIndex(i, j) : -1));
            if (inside)
                continue;
            // A road lane ends where the far junction's turns begin; its painted stop line stands before the crossing.
            (int ti, int tj) = NearestJunction(graph.Nodes[e.To].Position);
            if (Arms(ti, tj) < 3)
                continue;
            Vector2 d = e.Points[^1] - e.Points[0];
            int group = MathF.Abs(d.Y) > MathF.Abs(d.X) ? 0 : 1;
            stops.Add(new StopLineInput(edges.Count - 1, e.Length - (RoadSurfaces.StopLine - StreetGrid.TurnStart), JunctionIndex(ti, tj), group));
        }
        var junctions = new List<(Vector2, float)>();
        for (int i = 0; i < StreetGrid.Lines; i++)
            for (int j = 0; j < StreetGrid.Lines; j++)
                junctions.Add((StreetGrid.Junction(i, j), (i + j) * P / WaveSpeed % Signals.Cycle));

        var crossings = new List<Area>();
        var walkEdges = new List<WalkEdgeInput>();
        var nodes = new Dictionary<(RoadSegment, int Side, int End), int>();
        var segments = RoadSegment.All().ToList();
        int Node(RoadSegment s, int side, int end)
        {
            if (!nodes.TryGetValue((s, side, end), out int id))
                nodes[(s, side, end)] = id = nodes.Count;
            return id;
        }
        Vector2 NodeAt(RoadSegment s, int side, int end) => s.At(end == 0 ? CrossingMiddle : P - CrossingMiddle, side * WalkLine);
        foreach (RoadSegment s in segments)
        {
            for (int end = 0; end < 2; end++)
            {
                float along = end == 0 ? CrossingMiddle : P - CrossingMiddle;
                crossings.Add(Area.FromYaw(s.At(along, 0), s.Dir.Yaw(), RoadSurfaces.CrossingFar - RoadSurfaces.CrossingNear, 2 * StreetGrid.HalfRoad));
                walkEdges.Add(new WalkEdgeInput(Node(s, 1, end), Node(s, -1, end), [NodeAt(s, 1, end), NodeAt(s, -1, end)], crossings.Count - 1));
            }
            foreach (int side in new[] { 1, -1 })
                walkEdges.Add(new WalkEdgeInput(Node(s, side, 0), Node(s, side, 1), [NodeAt(s, side, 0), NodeAt(s, side, 1)], -1));
        }
        for (int i = 0; i < StreetGrid.Lines; i++)
            for (int j = 0; j < StreetGrid.Lines; j++)
                foreach (int sx in new[] { 1, -1 })
                    foreach (int sz in new[] { 1, -1 })
                        AddCorner(i, j, sx, sz, walkEdges, Node, NodeAt);

        var input = new TrafficMapInput
        {
            NodeCount = graph.Nodes.Count,
            Edges = edges,
            StopLines = stops,
            Junctions = junctions,
            Crossings = crossings,
            WalkNodeCount = nodes.Count,
            WalkEdges = walkEdges,
        };
        return (input, new WalkMap(input));
    }

    /// <summary>
    /// The arm of junction (i, j) towards +x (sx = 1) or -x as a road segment and which of its ends touches the junction;
    /// null when that arm does not exist. The same for avenues towards ±z.
    /// </summary>
    private static (RoadSegment Segment, int End)? Arm(int i, int j, bool alongX, int sign)
    {
        if (alongX)
        {
            if (!StreetGrid.IsJunction(i + sign, j))
                return null;
            return sign > 0 ? (new RoadSegment(i, j, Heading.East), 0) : (new RoadSegment(i - 1, j, Heading.East), 1);
        }
        if (!StreetGrid.IsJunction(i, j + sign))
            return null;
        return sign > 0 ? (new RoadSegment(i, j, Heading.North), 0) : (new RoadSegment(i, j - 1, Heading.North), 1);
    }

    /// <summary>
    /// The pavement in one quadrant of a junction: round the kerb's curve between two arms, straight past a
    /// missing arm, or round the outside of the grid's corner where both arms are missing.
    /// </summary>
    private static void AddCorner(int i, int j, int sx, int sz, List<WalkEdgeInput> walks,
        Func<RoadSegment, int, int, int> node, Func<RoadSegment, int, int, Vector2> at)
    {
        Vector2 c = StreetGrid.Junction(i, j);
        var h = Arm(i, j, true, sx);
        var v = Arm(i, j, false, sz);
        // Streets (East) have their right side at -z, avenues (North) at +x.
        int hSide = -sz, vSide = sx;
        float w = WalkLine, t = StreetGrid.TurnStart, m = CrossingMiddle;
        if (h is { } hh && v is { } vv)
        {
            var pts = new List<Vector2> { c + new Vector2(sx * m, sz * w), c + new Vector2(sx * t, sz * w) };
            Vector2 centre = c + new Vector2(sx * t, sz * t);
            float r = t - w;
            for (int k = 1; k < 6; k++)
            {
                float a = k * MathF.PI / 2 / 6;
                pts.Add(centre + new Vector2(-sx * r * MathF.Sin(a), -sz * r * MathF.Cos(a)));
            }
            pts.Add(c + new Vector2(sx * w, sz * t));
            pts.Add(c + new Vector2(sx * w, sz * m));
            walks.Add(new WalkEdgeInput(node(hh.Segment, hSide, hh.End), node(vv.Segment, vSide, vv.End), pts, -1));
        }
        else if (h is { } ho && v is null)
        {
            if (sx < 0 || Arm(i, j, true, -sx) is not { } other)
                return;
            walks.Add(new WalkEdgeInput(node(ho.Segment, hSide, ho.End), node(other.Segment, hSide, other.End),
                [at(ho.Segment, hSide, ho.End), at(other.Segment, hSide, other.End)], -1));
        }
        else if (v is { } vo && h is null)
        {
            if (sz < 0 || Arm(i, j, false, -sz) is not { } other)
                return;
            walks.Add(new WalkEdgeInput(node(vo.Segment, vSide, vo.End), node(other.Segment, vSide, other.End),
                [at(vo.Segment, vSide, vo.End), at(other.Segment, vSide, other.End)], -1));
        }
        else if (Arm(i, j, true, -sx) is { } ha && Arm(i, j, false, -sz) is { } va)
        {
            // The outside of the grid's corner: from the street's far pavement round to the avenue's.
            walks.Add(new WalkEdgeInput(node(ha.Segment, hSide, ha.End), node(va.Segment, vSide, va.End),
                [at(ha.Segment, hSide, ha.End), c + new Vector2(sx * w, sz * w), at(va.Segment, vSide, va.End)], -1));
        }
    }

    /// <summary>How far out along its arm a point lies from a junction's centre.</summary>
    private static float Reach(Vector2 d) => MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));

    private static (int I, int J) NearestJunction(Vector2 p) =>
        (Math.Clamp((int)MathF.Round((p.X - StreetGrid.Origin) / P), 0, StreetGrid.Lines - 1),
         Math.Clamp((int)MathF.Round((p.Y - StreetGrid.Origin) / P), 0, StreetGrid.Lines - 1));
}
