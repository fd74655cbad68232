/*
 * Compares lane maps that borrow streets from another level's map with maps built from nothing,
 * for each level and table by table. It also checks that borrowing is refused when the streets are
 * not the lender's own.
 */
using Busline.Game.City;
using Busline.Traffic;

namespace Busline.Game.Tests.Traffic;

/// <summary>A level's lanes made with the streets of another level's map are the lanes made from scratch.</summary>
public class LevelLaneMapTests
{
    [Fact]
    public void Every_level_map_made_from_lent_streets_opens_the_same_lanes_as_one_made_from_scratch()
    {
        Assert.True(LevelTable.All.Count > 1);
        var closings = new HashSet<string>();
        foreach (var level in LevelTable.All)
        {
            var lent = CityTraffic.MapFor(level.Index);
            var fresh = new LaneMap(CityTraffic.For(level));
            Assert.Equal(fresh.Open, lent.Open);
            Assert.Equal(fresh.Spawnable, lent.Spawnable);
            Assert.Equal(fresh.Next.Length, lent.Next.Length);
            for (int e = 0; e < fresh.Next.Length; e++) Assert.Equal(fresh.Next[e], lent.Next[e]);
            // Each edge's list is joined into text, so the comparison goes by content and order.
            Assert.Equal(fresh.YieldTo.Select(y => string.Join(",", y)), lent.YieldTo.Select(y => string.Join(",", y)));
            Assert.Equal(fresh.GroupOf, lent.GroupOf);
            // The open flags become text such as "1101", so the set tells levels apart by content
            // and not by array identity.
            closings.Add(string.Concat(lent.Open.Select(o => o ? '1' : '0')));
        }
        // The levels do close different lanes, or the comparison would show nothing.
        Assert.True(closings.Count > 1);
    }

    [Fact]
    public void Streets_lent_by_a_map_of_other_streets_are_refused()
    {
        var open = CityTraffic.Open;
        // Only Edges is a new collection, with equal contents; everything else is handed over as
        // it is. The refusal therefore depends on whose streets they are, not on how they look.
        var other = new TrafficMapInput
        {
            NodeCount = open.NodeCount,
            Edges = [.. open.Edges],
            StopLines = open.StopLines,
            Junctions = open.Junctions,
            Crossings = open.Crossings,
            WalkNodeCount = open.WalkNodeCount,
            WalkEdges = open.WalkEdges,
        };
        Assert.Throws<ArgumentException>(() => new LaneMap(other, CityTraffic.MapFor(0)));
    }
}
