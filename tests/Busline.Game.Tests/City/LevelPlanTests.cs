/*
 * Checks the entries of the level table against the default city plan and road graph: stop zones,
 * people, hazards, start pose and routes. The theories take a level index and look the plan up in
 * the table, while the facts walk the whole table or compare neighbouring levels. The plan and the
 * graph are static, shared by the tests and only queried. Checks that need a bus body use BusAt,
 * whose footprint joins the greatest length and the greatest width in the catalogue.
 */
using System.Numerics;
using Busline.Game.City;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.City;

public class LevelPlanTests
{
    // The longest and the widest bus of the catalogue.
    private static readonly float BusLength = BusCatalog.All.Max(b => b.Look.Length);
    /// <summary>
    /// Taken separately from the length, so the pair may match no single bus, but it is at least as
    /// large as each one both ways.
    /// </summary>
    private static readonly float BusWidth = BusCatalog.All.Max(b => b.Look.Width);
    /// <summary>
    /// Metres per second, used to turn a route's length into driving time.
    /// </summary>
    private const float TestSpeed = 10f;

    /// <summary>
    /// Timed seconds beyond the driving: holding in the drop zone (7 s), the drop panel's delay (1 s),
    /// the 4.5 s before the win is paid, and the countdown ending when it falls below 1 s.
    /// </summary>
    private const float DropOverhead = 7f + 1f + 4.5f + 1f;

    private static readonly CityPlan Plan = CityPlan.Default;
    private static readonly RoadGraph Graph = RoadGraph.Default;

    public static TheoryData<int> Levels => [.. Enumerable.Range(0, LevelTable.All.Count)];

    [Fact]
    public void The_levels_are_in_index_order_each_with_its_cast()
    {
        // Sequence equality fails on a gap, a duplicate or a swap. The other tests rely on this,
        // since they use the index as the position in the list.
        Assert.Equal(Enumerable.Range(0, LevelTable.All.Count), LevelTable.All.Select(l => l.Index));
        Assert.All(LevelTable.All, l =>
        {
            Assert.Equal(3, l.WaitingPassengers.Count);
            Assert.InRange(l.Walkers.Count, 2, 3);
            Assert.NotEmpty(l.Hazards);
        });
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Stops_lie_in_a_kerb_lane_clear_of_buildings_and_hazards(int index)
    {
        LevelPlan level = LevelTable.All[index];
        foreach (StopZone zone in new[] { level.Pickup, level.Drop })
        {
            // Both ends and the middle sit on a straight stretch of kerb lane, not in a junction.
            foreach (float along in new[] { -zone.Length / 2, 0, zone.Length / 2 })
            {
                // For a 24 m zone the three samples lie 12 m behind the centre, on it, and 12 m
                // ahead of it.
                Vector2 p = zone.Pose.Ground + zone.Pose.Forward * along;
                // The yaw counts as well as the point: a zone facing against the traffic gives
                // null here.
                LanePlace? place = Graph.Locate(p, zone.Pose.YawDegrees);
                Assert.NotNull(place);
                Assert.Equal(EdgeKind.Lane, Graph.Edges[place.Value.Edge].Kind);
                Assert.True(Vector2.Distance(place.Value.Point, p) < 0.05f, $"level {index}: zone at {zone.Center} is off the lane's centre");
            }
            Assert.All(zone.Area.Corners(), c => Assert.True(CityPlan.IsOnCarriageway(c)));
            // Solids may be round, so they go through the local helper and not through the
            // rectangle test alone.
            Assert.DoesNotContain(Plan.Solids, s => Overlaps(s, zone.Area));
            Assert.DoesNotContain(level.Blocked, b => b.Overlaps(zone.Area));
            // A long bus standing in the bay touches no hazard and no solid either.
            Footprint bus = BusAt(zone.Pose);
            Assert.DoesNotContain(level.Blocked, b => b.Overlaps(bus));
            Assert.DoesNotContain(Plan.Solids, s => Overlaps(s, bus));
        }
        Assert.False(level.Pickup.Area.Overlaps(level.Drop.Area));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void People_stand_on_walkable_ground_by_their_stops(int index)
    {
        LevelPlan level = LevelTable.All[index];
        IEnumerable<Pose> everyone = level.WaitingPassengers.Concat(level.Walkers).Append(level.Arrival);
        foreach (Pose p in everyone)
        {
            Assert.True(Plan.IsWalkable(p.Ground), $"level {index}: {p.Position} is not walkable");
            Assert.True(Plan.ClearanceToSolids(p.Ground) >= 0.5f, $"level {index}: {p.Position} stands in something solid");
            Assert.False(CityPlan.IsOnCarriageway(p.Ground), $"level {index}: {p.Position} stands in the road");
        }
        Assert.All(level.WaitingPassengers, p => Assert.True(level.Pickup.Area.DistanceTo(p.Ground) < 6f));
        Assert.True(level.Drop.Area.DistanceTo(level.Arrival.Ground) < 6f);
        Assert.True(level.ArrivalTrigger.Contains(level.Arrival.Ground));
    }

    [Fact]
    public void Passengers_can_walk_to_the_bus_door_and_on_to_their_destination()
    {
        // The kerb-side strips of all stops are opened together, so the grid is filled and
        // labelled once and serves the whole loop.
        var raster = new WalkRaster(Plan, LevelTable.All.SelectMany(l => new[] { l.Pickup.KerbSide.Bounds(), l.Drop.KerbSide.Bounds() }));
        foreach (LevelPlan level in LevelTable.All)
        {
            // A bus in the middle of its lane has its door side a little over a metre to the right.
            Vector2 Door(StopZone z) => z.Pose.Ground + Headings.RightOf(z.Pose.Forward) * (BusWidth / 2 + 0.3f);
            int piece = raster.PieceAt(Door(level.Pickup));
            // This must hold before the comparisons below: PieceAt gives 0 for unwalkable ground,
            // and two unwalkable places would otherwise count as joined.
            Assert.NotEqual(0, piece);
            Assert.All(level.WaitingPassengers, p => Assert.Equal(piece, raster.PieceAt(p.Ground)));
            Assert.Equal(piece, raster.PieceAt(Door(level.Drop)));
            Assert.Equal(piece, raster.PieceAt(level.Arrival.Ground));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_can_be_driven_in_its_countdown_without_touching_a_hazard(int index)
    {
        LevelPlan level = LevelTable.All[index];
        RoadRoute? toPickup = level.RouteToPickup(Graph);
        RoadRoute? toDrop = level.RouteToDrop(Graph);
        Assert.NotNull(toPickup);
        Assert.NotNull(toDrop);
        // Only the drive to the drop counts, not the way to the pickup. A 500 m route takes 50 s,
        // with the overhead 63.5 s, and the 1.4 margin below then asks for a countdown of at least
        // 88.9 s.
        float needed = toDrop.Length / TestSpeed + DropOverhead;
        Assert.True(level.CountdownSeconds >= 1.4f * needed,
            $"level {index}: {level.CountdownSeconds} s for {toDrop.Length:F0} m needs at least {1.4f * needed:F0} s");
        // Both legs are measured against each hazard, so a route that exists but squeezes past one
        // too closely still fails.
        foreach (RoadRoute route in new[] { toPickup, toDrop })
            foreach (Footprint b in level.Blocked)
                Assert.True(route.DistanceTo(b) >= RoadGraph.VehicleClearance, $"level {index}: a hazard at {b.Center} is on the route");
        // On the way to the pickup the bus must not pass through the drop bay and start parking there.
        Assert.True(toPickup.DistanceTo(level.Drop.Area) > 0.5f, $"level {index}: the way to the pickup crosses the drop zone");
        Footprint start = BusAt(level.Start);
        // The start is tested with the whole bus body, as a pose whose centre is clear can still
        // have a corner in a hazard.
        Assert.DoesNotContain(level.Blocked, b => b.Overlaps(start));
        Assert.False(start.Overlaps(level.Pickup.Area) || start.Overlaps(level.Drop.Area), $"level {index} starts inside a zone");
        // Null would mean that the start is off the lanes or faces against the traffic.
        Assert.NotNull(Graph.Locate(level.Start.Ground, level.Start.YawDegrees));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Hazards_stand_on_the_road(int index)
    {
        // Only the centre is tested, so a hazard's edge may reach over the kerb.
        foreach (Hazard h in LevelTable.All[index].Hazards)
            Assert.True(CityPlan.IsOnCarriageway(h.Area.Center), $"level {index}: {h.Kind} at {h.Area.Center} is off the road");
    }

    [Fact]
    public void Later_levels_drive_farther_to_tighter_stops()
    {
        List<float> lengths = LevelTable.All.Select(l => l.RouteToDrop(Graph)!.Length).ToList();
        for (int i = 1; i < lengths.Count; i++)
        {
            // The comparison is strict: two levels of equal length fail, and so do two pickups of
            // equal length below.
            Assert.True(lengths[i] > lengths[i - 1], $"level {i} drives {lengths[i]:F0} m, level {i - 1} {lengths[i - 1]:F0} m");
            Assert.True(LevelTable.All[i].Pickup.Length < LevelTable.All[i - 1].Pickup.Length);
        }
        // Together with the strict order above, these limits on the first and last levels hold the
        // whole table within 100 to 1000 m of driving and 13 to 26 m of pickup length.
        Assert.InRange(lengths[0], 100f, 200f);
        Assert.InRange(lengths[^1], 800f, 1000f);
        Assert.InRange(LevelTable.All[0].Pickup.Length, 22f, 26f);
        Assert.InRange(LevelTable.All[^1].Pickup.Length, 13f, 15f);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    public void The_levels_that_remove_the_shortcut_barrier_need_that_road(int index)
    {
        LevelPlan level = LevelTable.All[index];
        // Ties the fixed indices to the city's own rule, so the test fails if the shortcut opens
        // on other levels.
        Assert.True(CityPlan.IsShortcutOpen(index));
        // The barrier is put back beside the level's own hazards, and the same trip is then
        // searched again.
        List<Footprint> closed = [.. level.Blocked, CityPlan.ShortcutBarrier.Area];
        RoadRoute? open = level.RouteToDrop(Graph);
        RoadRoute? withBarrier = Graph.FindRoute(level.Pickup.Pose.Ground, level.Pickup.Pose.YawDegrees,
            level.Drop.Pose.Ground, level.Drop.Pose.YawDegrees, closed);
        Assert.NotNull(open);
        // Either no way is left, or the way round is over 100 m longer: with 600 m open, a detour
        // of 690 m fails and one of 710 m passes.
        Assert.True(withBarrier is null || withBarrier.Length > open.Length + 100f);
        // A distance of zero means that the open route runs through the place where the barrier
        // would stand.
        Assert.Equal(0f, open.DistanceTo(CityPlan.ShortcutBarrier.Area));
    }

    /// <summary>
    /// The size vector takes the width first and the length second, with the length along the
    /// heading.
    /// </summary>
    private static Footprint BusAt(Pose p) => new(p.Ground, new Vector2(BusWidth, BusLength), p.YawDegrees);

    /// <summary>
    /// A round solid is measured from its centre, because its rectangle would also claim the
    /// corners outside the circle. With a radius of 0.5 m, a footprint 0.6 m from the centre is
    /// clear, and one at exactly 0.5 m only touches and does not count.
    /// </summary>
    private static bool Overlaps(SolidVolume s, Footprint f) =>
        s.Round ? f.DistanceTo(s.Area.Center) < s.Radius : s.Area.Overlaps(f);
}
