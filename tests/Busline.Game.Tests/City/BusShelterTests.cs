using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.City;

/// <summary>The shelters at the bays: on the pavement, out of the way of the passengers, the walkers, the crowd and the bus.</summary>
public class BusShelterTests
{
    public static TheoryData<int> Levels => [.. LevelTable.All.Select(p => p.Index)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_bay_has_a_shelter_out_of_everyones_way(int level)
    {
        var plan = LevelTable.All[level];
        foreach (var stop in new[] { plan.Pickup, plan.Drop })
        {
            var shelter = BusShelter.Ground(stop, LevelContent.SignAlong(stop));
            Vector2 right = Headings.RightOf(stop.Pose.Forward);
            foreach (var corner in shelter.Corners())
            {
                // Across the road from the lane's centre: between the crowd's walking line and the pavement's outer edge.
                float offset = Vector2.Dot(corner - stop.Pose.Ground, right) + StreetGrid.KerbLane;
                Assert.InRange(offset, CityTraffic.WalkLine + 0.2f, StreetGrid.PavementOuter);
            }
            Assert.False(shelter.Overlaps(stop.Area), "the bay");
            Assert.False(shelter.Overlaps(stop.KerbSide), "the strip between the bus's doors and the kerb");
            foreach (var p in plan.WaitingPassengers.Concat(plan.Walkers).Append(plan.Arrival))
                Assert.True(shelter.DistanceTo(p.Ground) > 0.6f, $"a person at {p.Ground} stands {shelter.DistanceTo(p.Ground):F2} m from it");
            Assert.False(shelter.Overlaps(plan.ArrivalTrigger), "the passengers' destination");
            foreach (var h in plan.Hazards) Assert.False(shelter.Overlaps(h.Area), "a hazard");
        }
    }
}
