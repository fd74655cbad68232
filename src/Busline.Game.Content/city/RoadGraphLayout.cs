using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// Builds the lane graph of the grid. Each arm of a junction has four nodes on its kerb lane:
/// inbound at the turn start and at the junction's edge, outbound at the junction's edge and at
/// the turn end. Straight and left edges join the edge nodes; right turns join the turn-start nodes,
/// because their arc begins before the junction.
/// </summary>
internal sealed class RoadGraphLayout
{
    private const float ArcStep = 1.5f;

    public readonly List<RoadNode> Nodes = [];
    public readonly List<RoadEdge> Edges = [];

    // Keyed by (i, j, arm heading): the arm of junction (i, j) that leads towards the heading.
    private readonly Dictionary<(int, int, Heading), (int TurnIn, int EdgeIn, int EdgeOut, int TurnOut)> _arms = [];

    public static RoadGraphLayout Build()
    {
        var g = new RoadGraphLayout();
        for (int i = 0; i < StreetGrid.Lines; i++)
            for (int j = 0; j < StreetGrid.Lines; j++)
                foreach (Heading arm in Enum.GetValues<Heading>())
                    if (HasArm(i, j, arm))
                        g.AddArm(i, j, arm);
        foreach (((int i, int j, Heading arm), var nodes) in g._arms)
        {
            (int di, int dj) = arm.Step();
            var far = g._arms[(i + di, j + dj, arm.Reverse())];
            g.Line(EdgeKind.Lane, nodes.TurnOut, far.TurnIn);
            if (nodes.EdgeOut >= 0)
                g.Line(EdgeKind.Lane, nodes.EdgeOut, nodes.TurnOut);
            if (nodes.EdgeIn >= 0)
                g.Line(EdgeKind.Lane, nodes.TurnIn, nodes.EdgeIn);
        }
        for (int i = 0; i < StreetGrid.Lines; i++)
            for (int j = 0; j < StreetGrid.Lines; j++)
                g.AddTurns(i, j);
        return g;
    }

    private static bool HasArm(int i, int j, Heading arm)
    {
        (int di, int dj) = arm.Step();
        return StreetGrid.IsJunction(i + di, j + dj);
    }

    private void AddArm(int i, int j, Heading arm)
    {
        Vector2 c = StreetGrid.Junction(i, j);
        Heading inbound = arm.Reverse();
        Vector2 inLane = inbound.Right() * StreetGrid.KerbLane, outLane = arm.Right() * StreetGrid.KerbLane;
        Vector2 f = arm.Forward();
        // Edge nodes serve only straight and left moves; at a corner of the grid an arm may have
        // neither, and a node there would be a dead end.
        bool edgeIn = HasArm(i, j, inbound) || HasArm(i, j, inbound.TurnLeft());
        bool edgeOut = HasArm(i, j, arm.Reverse()) || HasArm(i, j, arm.TurnLeft());
        int turnIn = Node(c + f * StreetGrid.TurnStart + inLane, inbound);
        int inNode = edgeIn ? Node(c + f * StreetGrid.HalfRoad + inLane, inbound) : -1;
        int outNode = edgeOut ? Node(c + f * StreetGrid.HalfRoad + outLane, arm) : -1;
        _arms[(i, j, arm)] = (turnIn, inNode, outNode, Node(c + f * StreetGrid.TurnStart + outLane, arm));
    }

    private void AddTurns(int i, int j)
    {
        foreach (Heading from in Enum.GetValues<Heading>())
        {
            if (!_arms.TryGetValue((i, j, from), out var inArm))
                continue;
            Heading travel = from.Reverse();
            if (_arms.TryGetValue((i, j, travel), out var straight))
                Line(EdgeKind.Straight, inArm.EdgeIn, straight.EdgeOut);
            if (_arms.TryGetValue((i, j, travel.TurnLeft()), out var left))
                Arc(EdgeKind.Left, inArm.EdgeIn, left.EdgeOut, travel, StreetGrid.LeftTurnRadius);
            if (_arms.TryGetValue((i, j, travel.TurnRight()), out var right))
                Arc(EdgeKind.Right, inArm.TurnIn, right.TurnOut, travel, StreetGrid.RightTurnRadius);
        }
    }

    private int Node(Vector2 at, Heading h)
    {
        Nodes.Add(new RoadNode(Nodes.Count, at, h.Yaw()));
        return Nodes.Count - 1;
    }

    private void Line(EdgeKind kind, int from, int to) =>
        Edges.Add(new RoadEdge(Edges.Count, from, to, kind, [Nodes[from].Position, Nodes[to].Position], 0));

    /// <summary>A quarter circle leaving the start node along the travel heading; its end must land on the end node.</summary>
    private void Arc(EdgeKind kind, int from, int to, Heading travel, float radius)
    {
        Vector2 p0 = Nodes[from].Position, t = travel.Forward(), r = travel.Right();
        float side = kind == EdgeKind.Right ? 1f : -1f;
        Vector2 centre = p0 + r * (side * radius);
        int steps = Math.Max(4, (int)MathF.Ceiling(radius * MathF.PI / 2 / ArcStep));
        var pts = new Vector2[steps + 1];
        for (int k = 0; k <= steps; k++)
        {
            float a = k * MathF.PI / 2 / steps;
            pts[k] = centre - r * (side * radius * MathF.Cos(a)) + t * (radius * MathF.Sin(a));
        }
        if (Vector2.Distance(pts[^1], Nodes[to].Position) > 0.01f)
            throw new InvalidOperationException($"turn arc from node {from} misses node {to}");
        pts[^1] = Nodes[to].Position;
        Edges.Add(new RoadEdge(Edges.Count, from, to, kind, pts, radius));
    }
}
