/*
 * Holds the game's levels as one fixed list, each row turned into a LevelPlan by LevelPlan.Create.
 * The row gives lane spots, and Create works out poses, stop zones, the people beside the stops
 * and the arrival trigger from them. The with block then replaces the plan's defaults for traffic,
 * crowd, hour, weather and stop name. From row to row the countdown, the cars and the crowd grow
 * while zoneLength shrinks from 24 to 14. The hazards also feed LevelPlan.Blocked, which both
 * route searches are given, so moving one can change the way to a stop.
 */
using Busline.Engine;
using static Busline.Game.City.Heading;

namespace Busline.Game.City;

/// <summary>
/// The levels, in the order they open. A place is written as the junction it leaves, the way it heads and the
/// metres past that junction's centre (then, for hazards, the offset right of the road's centre:
/// 1.75 is the inner lane, negative offsets are on the oncoming side).
/// Later levels drive farther, through more turns, to shorter stop bays, in busier streets.
/// </summary>
public static class LevelTable
{
    /// <summary>
    /// Offset for road works, which are centred on it: a width of 2.2 covers 1.1 m to either side.
    /// Starts, pickups and drops leave the offset out and so get StreetGrid.KerbLane, LaneSpot's
    /// default. Leaving it out of a road works row would therefore put the works in the kerb lane,
    /// in the bus's way to the stop.
    /// </summary>
    private const float InnerLane = StreetGrid.InnerLane;
    /// <summary>
    /// Negative, so it lies left of the centre line as seen by a driver going the way the spot
    /// heads. The flooded patches are centred here, and their width of 6 reaches 3 m to either side
    /// of it. Barriers need no offset, because Hazard.Barrier sets it to 0 and spans the whole
    /// road.
    /// </summary>
    private const float Oncoming = -StreetGrid.LaneWidth;

    /// <summary>
    /// Built once, when the class is initialised. Create throws if a start, pickup or drop names a
    /// road outside the grid, so one bad row makes the whole table unusable; hazard spots are not
    /// part of that check, so take care with their junction and heading. The first argument must
    /// equal the row's place in the list, counted from 0, as RouteNumber and the shortcut test in
    /// Blocked depend on it. In the first row the bus starts 50 m east of junction (0, 0), picks up
    /// 40 m north of (1, 0), and passes road works reaching from 26 to 34 m north of (1, 1) before
    /// the drop at 65.
    /// </summary>
    public static IReadOnlyList<LevelPlan> All { get; } =
    [
        LevelPlan.Create(0, 50, start: new(0, 0, East, 50), pickup: new(1, 0, North, 40), drop: new(1, 1, North, 65), zoneLength: 24f,
            Hazard.RoadWorks(new(1, 1, North, 30, InnerLane), 2.2f, 8f)) with { TrafficCars = 6, CrowdPeople = 24, TimeOfDay = TimeOfDay.Morning, Weather = Weather.Clear, StopName = "MARKET" },
        LevelPlan.Create(1, 60, start: new(1, 1, East, 50), pickup: new(2, 1, East, 45), drop: new(4, 1, South, 45), zoneLength: 23.3f,
            Hazard.Water(new(3, 1, East, 50, Oncoming), 6f, 10f),
            Hazard.RoadWorks(new(4, 1, South, 65, InnerLane), 2.2f, 8f)) with { TrafficCars = 14, CrowdPeople = 34, TimeOfDay = TimeOfDay.Noon, Weather = Weather.Clear, StopName = "STATION" },
        LevelPlan.Create(2, 65, start: new(0, 2, East, 40), pickup: new(1, 2, East, 45), drop: new(3, 2, North, 65), zoneLength: 22.6f,
            Hazard.RoadWorks(new(2, 2, East, 50, InnerLane), 2.2f, 9f),
            Hazard.Barrier(new(3, 2, East, 30))) with { TrafficCars = 16, CrowdPeople = 38, TimeOfDay = TimeOfDay.Morning, Weather = Weather.Clear, StopName = "PARK" },
        LevelPlan.Create(3, 75, start: new(5, 3, West, 45), pickup: new(4, 3, West, 40), drop: new(1, 3, South, 40), zoneLength: 21.9f,
            Hazard.RoadWorks(new(3, 3, West, 45, InnerLane), 2.2f, 10f),
            Hazard.Water(new(2, 3, West, 55, Oncoming), 6f, 12f),
            Hazard.Barrier(new(1, 3, West, 30))) with { TrafficCars = 20, CrowdPeople = 44, TimeOfDay = TimeOfDay.Noon, Weather = Weather.Clear, StopName = "HARBOUR" },
        LevelPlan.Create(4, 80, start: new(4, 0, East, 45), pickup: new(5, 0, North, 40), drop: new(5, 3, West, 65), zoneLength: 21.1f,
            Hazard.RoadWorks(new(5, 1, North, 50, InnerLane), 2.2f, 10f),
            Hazard.Water(new(5, 2, North, 40, Oncoming), 6f, 12f),
            Hazard.Barrier(new(5, 3, North, 28))) with { TrafficCars = 22, CrowdPeople = 48, TimeOfDay = TimeOfDay.Noon, Weather = Weather.Rain, StopName = "MUSEUM" },
        LevelPlan.Create(5, 90, start: new(5, 5, West, 45), pickup: new(4, 5, West, 40), drop: new(1, 4, South, 45), zoneLength: 20.4f,
            Hazard.RoadWorks(new(3, 5, West, 40, InnerLane), 2.2f, 10f),
            Hazard.Barrier(new(2, 5, South, 30)),
            Hazard.Water(new(1, 5, South, 50, Oncoming), 6f, 12f)) with { TrafficCars = 24, CrowdPeople = 52, TimeOfDay = TimeOfDay.Dusk, Weather = Weather.Clear, StopName = "OLD TOWN" },
        LevelPlan.Create(6, 95, start: new(1, 0, West, 60), pickup: new(0, 0, North, 35), drop: new(0, 4, East, 70), zoneLength: 19.7f,
            Hazard.RoadWorks(new(0, 1, North, 55, InnerLane), 2.2f, 10f),
            Hazard.Barrier(new(0, 2, East, 30)),
            Hazard.Water(new(0, 3, North, 45, Oncoming), 6f, 14f)) with { TrafficCars = 26, CrowdPeople = 56, TimeOfDay = TimeOfDay.Dusk, Weather = Weather.Clear, StopName = "UNIVERSITY" },
        LevelPlan.Create(7, 105, start: new(4, 0, West, 50), pickup: new(3, 0, West, 45), drop: new(3, 3, East, 55), zoneLength: 19f,
            Hazard.RoadWorks(new(2, 1, North, 50, InnerLane), 2.2f, 10f),
            Hazard.Barrier(new(2, 1, East, 30)),
            Hazard.Water(new(2, 3, East, 40, Oncoming), 6f, 14f)) with { TrafficCars = 28, CrowdPeople = 60, TimeOfDay = TimeOfDay.Noon, Weather = Weather.Rain, StopName = "HOSPITAL" },
        LevelPlan.Create(8, 115, start: new(5, 5, South, 30), pickup: new(5, 4, South, 45), drop: new(1, 2, North, 35), zoneLength: 18.3f,
            Hazard.RoadWorks(new(5, 3, South, 50, InnerLane), 2.2f, 10f),
            Hazard.Barrier(new(4, 3, West, 40)),
            Hazard.Water(new(4, 2, West, 45, Oncoming), 6f, 14f),
            Hazard.RoadWorks(new(3, 2, West, 60, InnerLane), 2.2f, 8f)) with { TrafficCars = 30, CrowdPeople = 64, TimeOfDay = TimeOfDay.Dusk, Weather = Weather.Rain, StopName = "STADIUM" },
        LevelPlan.Create(9, 120, start: new(0, 5, East, 45), pickup: new(1, 5, East, 40), drop: new(4, 2, South, 50), zoneLength: 17.6f,
            Hazard.RoadWorks(new(2, 5, East, 50, InnerLane), 2.2f, 10f),
            Hazard.Barrier(new(3, 4, South, 30)),
            Hazard.Water(new(4, 5, South, 45, Oncoming), 6f, 14f),
            Hazard.RoadWorks(new(4, 3, South, 55, InnerLane), 2.2f, 10f)) with { TrafficCars = 32, CrowdPeople = 68, TimeOfDay = TimeOfDay.Night, Weather = Weather.Clear, StopName = "RIVERSIDE" },
        LevelPlan.Create(10, 130, start: new(5, 1, West, 45), pickup: new(4, 1, West, 55), drop: new(0, 4, North, 35), zoneLength: 16.9f,
            Hazard.RoadWorks(new(3, 1, West, 50, InnerLane), 2.2f, 10f),
            Hazard.Barrier(new(2, 1, North, 30)),
            Hazard.Water(new(1, 1, North, 45, Oncoming), 6f, 14f),
            Hazard.RoadWorks(new(1, 3, West, 50, InnerLane), 2.2f, 10f)) with { TrafficCars = 36, CrowdPeople = 72, TimeOfDay = TimeOfDay.Night, Weather = Weather.Clear, StopName = "THEATRE" },
        LevelPlan.Create(11, 135, start: new(0, 2, South, 50), pickup: new(0, 1, East, 65), drop: new(4, 4, North, 50), zoneLength: 16.1f,
            Hazard.Barrier(new(1, 1, North, 30)),
            Hazard.RoadWorks(new(2, 1, East, 50, InnerLane), 2.2f, 10f),
            Hazard.Water(new(3, 2, North, 50, Oncoming), 6f, 14f),
            Hazard.Barrier(new(3, 3, East, 30)),
            Hazard.RoadWorks(new(4, 3, North, 55, InnerLane), 2.2f, 10f)) with { TrafficCars = 38, CrowdPeople = 76, TimeOfDay = TimeOfDay.Dusk, Weather = Weather.Clear, StopName = "LIBRARY" },
        LevelPlan.Create(12, 140, start: new(5, 2, South, 50), pickup: new(5, 1, South, 40), drop: new(2, 3, North, 70), zoneLength: 15.4f,
            Hazard.RoadWorks(new(4, 0, West, 50, InnerLane), 2.2f, 10f),
            Hazard.Water(new(2, 0, West, 40, Oncoming), 6f, 14f),
            Hazard.RoadWorks(new(2, 1, North, 50, InnerLane), 2.2f, 10f),
            Hazard.Barrier(new(2, 3, West, 30)),
            Hazard.Barrier(new(2, 3, East, 30))) with { TrafficCars = 40, CrowdPeople = 80, TimeOfDay = TimeOfDay.Night, Weather = Weather.Rain, StopName = "GARDENS" },
        LevelPlan.Create(13, 145, start: new(5, 3, North, 50), pickup: new(5, 4, North, 40), drop: new(2, 2, South, 70), zoneLength: 14.7f,
            Hazard.RoadWorks(new(4, 5, West, 50, InnerLane), 2.2f, 10f),
            Hazard.Water(new(2, 5, West, 40, Oncoming), 6f, 14f),
            Hazard.RoadWorks(new(2, 4, South, 50, InnerLane), 2.2f, 10f),
            Hazard.Barrier(new(2, 2, West, 30)),
            Hazard.Barrier(new(2, 2, East, 30))) with { TrafficCars = 44, CrowdPeople = 86, TimeOfDay = TimeOfDay.Night, Weather = Weather.Clear, StopName = "AIRPORT" },
        LevelPlan.Create(14, 170, start: new(0, 0, North, 40), pickup: new(0, 0, North, 70), drop: new(5, 5, South, 35), zoneLength: 14f,
            Hazard.RoadWorks(new(0, 1, North, 50, InnerLane), 2.2f, 10f),
            Hazard.Barrier(new(0, 2, East, 30)),
            Hazard.Water(new(0, 3, North, 50, Oncoming), 6f, 14f),
            Hazard.Barrier(new(0, 5, South, 30)),
            Hazard.RoadWorks(new(2, 5, East, 50, InnerLane), 2.2f, 10f),
            Hazard.Water(new(4, 5, East, 50, Oncoming), 6f, 14f)) with { TrafficCars = 48, CrowdPeople = 90, TimeOfDay = TimeOfDay.Night, Weather = Weather.Rain, StopName = "TOWN HALL" },
    ];
}
