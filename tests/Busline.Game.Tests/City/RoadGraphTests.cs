/*
 * Checks the default road graph first as geometry and then as a network. The geometry tests walk
 * the points of the edges and the nodes, looking at bend radius, room for a bus body, headings at
 * the joints and distance from the road's centre line. The network tests ask FindRoute and Locate
 * about lane spots, with and without footprints in the way, and compare length, turns and null
 * results. The graph is static and only read, and the helpers at the end work out reachability and
 * bend radius without the route search.
 */
using System.Numerics;
using Busline.Game.City;

namespace Busline.Game.Tests.City;

public class RoadGraphTests
{
    /// <summary>
    /// Metres from the lane's centre line to the bus's side, 1.275.
    /// </summary>
    private const float BusHalfWidth = 2.55f / 2;
    private static readonly RoadGraph Graph = RoadGraph.Default;

    [Fact]
    public void Turn_curves_are_wide_enough_for_a_bus()
    {
        // The loop below would pass on a graph without turns, so both kinds must be present first.
        Assert.Contains(Graph.Edges, e => e.Kind == EdgeKind.Left);
        Assert.Contains(Graph.Edges, e => e.Kind == EdgeKind.Right);
        foreach (RoadEdge e in Graph.Edges.Where(e => e.IsTurn))
            for (int k = 2; k < e.Points.Count; k++)
            {
                // Three neighbouring points give one radius, so an edge with fewer than three
                // points has no bend to measure.
                float r = Circumradius(e.Points[k - 2], e.Points[k - 1], e.Points[k]);
                Assert.True(r >= 9f, $"edge {e.Id} ({e.Kind}) bends at radius {r:F2} m");
            }
    }

    [Fact]
    public void A_bus_following_any_edge_stays_on_the_asphalt()
    {
        foreach (RoadEdge e in Graph.Edges)
            for (int k = 1; k < e.Points.Count; k++)
            {
                Vector2 a = e.Points[k - 1], b = e.Points[k];
                // The offset reaches from the centre line to the bus's right side; subtracting it
                // gives the left side.
                Vector2 side = Headings.RightOf(Vector2.Normalize(b - a)) * BusHalfWidth;
                foreach (float t in new[] { 0f, 0.5f, 1f })
                {
                    Vector2 p = Vector2.Lerp(a, b, t);
                    Assert.True(CityPlan.IsOnCarriageway(p + side) && CityPlan.IsOnCarriageway(p - side),
                        $"edge {e.Id} ({e.Kind}) puts the bus over the kerb near {p}");
                }
            }
    }

    [Fact]
    public void Edges_join_their_nodes_smoothly_and_keep_to_the_right()
    {
        foreach (RoadEdge e in Graph.Edges)
        {
            RoadNode from = Graph.Nodes[e.From], to = Graph.Nodes[e.To];
            // The ends must match exactly, so that edges meeting at a node join without a gap.
            Assert.Equal(from.Position, e.Points[0]);
            Assert.Equal(to.Position, e.Points[^1]);
            // The first chord of a curve departs a little from the heading at its node, hence the
            // allowance. A 2 m chord on a 12 m radius is off by about 4.8 degrees.
            Assert.True(Headings.YawDifference(Headings.YawOf(e.Points[1] - e.Points[0]), from.YawDegrees) < 10f, $"edge {e.Id} leaves askew");
            Assert.True(Headings.YawDifference(Headings.YawOf(e.Points[^1] - e.Points[^2]), to.YawDegrees) < 10f, $"edge {e.Id} arrives askew");
        }
        foreach (RoadNode n in Graph.Nodes)
        {
            // The road's centre line lies to the left: one lane and a half away.
            Vector2 left = -Headings.RightOf(Headings.FromYaw(n.YawDegrees));
            Vector2 centre = n.Position + left * StreetGrid.KerbLane;
            // IEEERemainder gives the signed distance to the nearest multiple, so a value just
            // below a grid line passes too. If the pitch were 100, 199.995 would give -0.005,
            // where the % operator gives 99.995.
            bool onAvenue = MathF.Abs(MathF.IEEERemainder(centre.X - StreetGrid.Origin, StreetGrid.Pitch)) < 0.01f;
            bool onStreet = MathF.Abs(MathF.IEEERemainder(centre.Y - StreetGrid.Origin, StreetGrid.Pitch)) < 0.01f;
            Assert.True(onAvenue || onStreet, $"node {n.Id} is not on a kerb lane");
        }
    }

    [Fact]
    public void Every_lane_can_be_reached_from_every_other()
    {
        // Two searches from node 0 prove the claim for all pairs: forward, node 0 reaches every
        // node; backward, every node reaches node 0. Any trip can then go by way of node 0.
        Assert.Equal(Graph.Nodes.Count, Reachable(forward: true));
        Assert.Equal(Graph.Nodes.Count, Reachable(forward: false));
    }

    [Theory]
    // Straight up an avenue, then a right and a left turn.
    [InlineData(1, 1, Heading.North, 30f, 1, 2, Heading.North, 50f, 120f, 0)]
    [InlineData(1, 1, Heading.North, 30f, 1, 2, Heading.East, 50f, 105f, 1)]
    [InlineData(1, 1, Heading.North, 30f, 1, 2, Heading.West, 50f, 125f, 1)]
    // A target behind the start on the same lane needs a loop round a block.
    [InlineData(1, 1, Heading.North, 60f, 1, 1, Heading.North, 30f, 310f, 4)]
    public void Routes_follow_the_lanes(int i0, int j0, Heading d0, float a0, int i1, int j1, Heading d1, float a1, float expectedLength, int turns)
    {
        LaneSpot from = new(i0, j0, d0, a0), to = new(i1, j1, d1, a1);
        RoadRoute? route = Graph.FindRoute(from.Ground, from.Yaw, to.Ground, to.Yaw);
        Assert.NotNull(route);
        // The expected lengths are rounded figures, so 15 m either way is accepted, while the
        // number of turns must match exactly.
        Assert.InRange(route.Length, expectedLength - 15f, expectedLength + 15f);
        Assert.Equal(turns, route.Turns);
        Assert.Equal(from.Ground, route.Points[0]);
        Assert.True(Vector2.Distance(to.Ground, route.Points[^1]) < 0.01f);
        // A lane missing from the joined points would show as one long jump between neighbours.
        for (int k = 1; k < route.Points.Count; k++)
            Assert.True(Vector2.Distance(route.Points[k - 1], route.Points[k]) < 70f, "the polyline skips a gap");
    }

    [Fact]
    public void Routes_go_round_what_blocks_them_and_fail_when_all_ways_are_shut()
    {
        LaneSpot from = new(1, 1, Heading.North, 30f), to = new(1, 3, Heading.North, 50f);
        // The wall stands on the avenue between start and target, where the straight route must
        // pass.
        Footprint wall = Hazard.Barrier(new LaneSpot(1, 2, Heading.North, 50f)).Area;
        RoadRoute? straight = Graph.FindRoute(from.Ground, from.Yaw, to.Ground, to.Yaw);
        RoadRoute? detour = Graph.FindRoute(from.Ground, from.Yaw, to.Ground, to.Yaw, [wall]);
        Assert.NotNull(straight);
        Assert.NotNull(detour);
        // Zero shows that the free route really runs through the wall, so the detour below is owed
        // to it.
        Assert.True(straight.DistanceTo(wall) == 0);
        Assert.True(detour.Length > straight.Length + 150f, $"detour of {detour.Length} m against {straight.Length} m");
        Assert.True(detour.DistanceTo(wall) >= RoadGraph.VehicleClearance);
        // A barrier between the start and the first junction leaves no way out.
        Footprint shut = Hazard.Barrier(new LaneSpot(1, 1, Heading.North, 50f)).Area;
        Assert.Null(Graph.FindRoute(from.Ground, from.Yaw, to.Ground, to.Yaw, [shut]));
    }

    [Fact]
    public void Places_off_the_lanes_give_no_route()
    {
        LaneSpot lane = new(1, 2, Heading.North, 50f);
        // 50 m from the junction along both axes, away from the lanes.
        Vector2 inBlock = StreetGrid.Junction(1, 1) + new Vector2(50, 50);
        Assert.Null(Graph.FindRoute(inBlock, 0, lane.Ground, lane.Yaw));
        Assert.Null(Graph.FindRoute(lane.Ground, lane.Yaw, inBlock, 0));
    }

    [Fact]
    public void A_start_facing_against_the_traffic_is_not_on_a_lane()
    {
        LaneSpot start = new(1, 1, Heading.North, 30f);
        Assert.Null(Graph.Locate(start.Ground, Heading.South.Yaw()));
        // A bus standing 20 degrees askew still counts as being on its lane.
        Assert.NotNull(Graph.Locate(start.Ground, Heading.North.Yaw() + 20f));
    }

    /// <summary>
    /// Counts the nodes that can be reached from node 0, itself included, along the edges or, when
    /// forward is false, against them.
    /// </summary>
    private int Reachable(bool forward)
    {
        var incoming = new List<int>[Graph.Nodes.Count];
        for (int n = 0; n < incoming.Length; n++)
            incoming[n] = [];
        foreach (RoadEdge e in Graph.Edges)
            incoming[e.To].Add(e.From);
        // Add returns false for a node already seen, so each node is pushed only once and the
        // search ends despite the loops in the network.
        var seen = new HashSet<int> { 0 };
        var stack = new Stack<int>([0]);
        while (stack.TryPop(out int n))
        {
            IEnumerable<int> next = forward ? Graph.Outgoing(n).Select(id => Graph.Edges[id].To) : incoming[n];
            foreach (int m in next)
                if (seen.Add(m))
                    stack.Push(m);
        }
        return seen.Count;
    }

    /// <summary>
    /// The radius is the product of the sides over four times the area, and cross is twice the
    /// area. Sides 3, 4 and 5 give a cross of 12 and a radius of 60 / 24 = 2.5.
    /// </summary>
    private static float Circumradius(Vector2 a, Vector2 b, Vector2 c)
    {
        float ab = Vector2.Distance(a, b), bc = Vector2.Distance(b, c), ca = Vector2.Distance(c, a);
        float cross = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        // Points in a line, or coinciding, have almost no area; infinity avoids the division by
        // zero and passes as a straight.
        return cross < 1e-6f ? float.PositiveInfinity : ab * bc * ca / (2 * cross);
    }
}
