using System.Numerics;

namespace Busline.Game.City;

/// <summary>Something on the road that ends the level when the bus drives into it; Area is its trigger's foot.</summary>
public sealed record Hazard(HazardKind Kind, Footprint Area, float Height)
{
    /// <summary>Where on the road it stands, for the warning signs before it.</summary>
    public LaneSpot? At { get; init; }

    /// <summary>What the game-over panel says when the bus drives into it.</summary>
    public string Cause => Kind switch
    {
        HazardKind.RoadWorks => "You drove into road works",
        HazardKind.Barrier => "You drove into a barrier",
        _ => "You drove into a flooded road",
    };

    public Vector3 Center => new(Area.Center.X, Height / 2, Area.Center.Y);

    public Vector3 Size => new(Area.Size.X, Height, Area.Size.Y);

    /// <summary>Cones and fences round a dug-up lane: across the lane, for a length along it.</summary>
    public static Hazard RoadWorks(LaneSpot at, float width, float length) => new(HazardKind.RoadWorks, at.Area(width, length), 1.0f) { At = at };

    /// <summary>A fence closing the whole road (both ways) at that point.</summary>
    public static Hazard Barrier(LaneSpot at) =>
        new(HazardKind.Barrier, (at with { Offset = 0 }).Area(2 * StreetGrid.HalfRoad, 1f), 1.2f) { At = at };

    public static Hazard Water(LaneSpot at, float width, float length) => new(HazardKind.Water, at.Area(width, length), 0.05f) { At = at };
}
