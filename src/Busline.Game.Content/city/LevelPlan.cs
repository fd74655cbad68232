using System.Numerics;
using Busline.Engine;

namespace Busline.Game.City;

/// <summary>
/// One level of the city: where the bus starts, the pickup stop with its three waiting passengers,
/// a few other walkers, the drop stop with the passengers' destination ("arived") and its trigger,
/// the hazards, and the countdown in seconds that starts when the doors close at the pickup.
/// People stand on the pavement (y is the pavement's top) and face the road.
/// </summary>
public sealed record LevelPlan(
    int Index,
    float CountdownSeconds,
    Pose Start,
    StopZone Pickup,
    IReadOnlyList<Pose> WaitingPassengers,
    IReadOnlyList<Pose> Walkers,
    StopZone Drop,
    Pose Arrival,
    Footprint ArrivalTrigger,
    IReadOnlyList<Hazard> Hazards)
{
    /// <summary>How many cars drive the city in this level, besides the player's bus.</summary>
    public int TrafficCars { get; init; } = 24;

    /// <summary>How many people of the crowd walk the pavements (the level's passengers and walkers come on top).</summary>
    public int CrowdPeople { get; init; } = 50;

    /// <summary>The hour the level is played at: only its look (light, sky, lamps) follows it.</summary>
    public TimeOfDay TimeOfDay { get; init; } = TimeOfDay.Noon;

    /// <summary>The level's weather: seen, never felt (handling and timings are the same in rain).</summary>
    public Weather Weather { get; init; } = Weather.Clear;

    /// <summary>The route number on the bus's destination display: the level's number as the player sees it.</summary>
    public int RouteNumber => Index + 1;

    /// <summary>The name of the drop stop, shown on the destination display.</summary>
    public string StopName { get; init; } = "CENTRAL";

    /// <summary>Everything a route of this level must keep clear of: its hazards, and the shortcut barrier where it stands.</summary>
    public IReadOnlyList<Footprint> Blocked =>
        [.. Hazards.Select(h => h.Area), .. CityPlan.IsShortcutOpen(Index) ? Array.Empty<Footprint>() : [CityPlan.ShortcutBarrier.Area]];

    public RoadRoute? RouteToPickup(RoadGraph graph) =>
        graph.FindRoute(Start.Ground, Start.YawDegrees, Pickup.Pose.Ground, Pickup.Pose.YawDegrees, Blocked);

    public RoadRoute? RouteToDrop(RoadGraph graph) =>
        graph.FindRoute(Pickup.Pose.Ground, Pickup.Pose.YawDegrees, Drop.Pose.Ground, Drop.Pose.YawDegrees, Blocked);

    /// <summary>Builds a level from places on the lanes; the people are put on the pavement beside the stops.</summary>
    public static LevelPlan Create(int index, float countdown, LaneSpot start, LaneSpot pickup, LaneSpot drop,
        float zoneLength, params Hazard[] hazards)
    {
        foreach (LaneSpot spot in new[] { start, pickup, drop })
            if (!spot.IsOnGrid)
                throw new ArgumentException($"level {index}: {spot} names a road that is not in the grid");
        // Behind the line of trees and lamp posts near the kerb, so a bus that runs onto the pavement meets those
        // (and glances off) before it could reach anyone standing or walking there.
        const float waitLine = StreetGrid.HalfRoad + 3.0f, farLine = StreetGrid.HalfRoad + 3.5f;
        Pose Person(LaneSpot at, float along, float offset)
        {
            LaneSpot p = at.Moved(at.Along + along, offset);
            Vector2 facing = at.Dir.Right() * -MathF.Sign(offset);
            return new Pose(new Vector3(p.Ground.X, SurfaceTops.Pavement, p.Ground.Y), Headings.YawOf(facing));
        }
        float edge = zoneLength / 2 + 6f;
        Pose arrival = Person(drop, 1.5f, farLine);
        return new LevelPlan(
            index,
            countdown,
            start.Pose,
            StopZone.At(pickup, zoneLength),
            [Person(pickup, -3f, waitLine), Person(pickup, 0f, waitLine), Person(pickup, 3f, waitLine)],
            [Person(pickup, edge, farLine), Person(pickup, -edge, waitLine), Person(drop, -edge, -waitLine)],
            StopZone.At(drop, zoneLength),
            arrival,
            new Footprint(arrival.Ground, new Vector2(2f, 2f), arrival.YawDegrees),
            hazards);
    }
}
