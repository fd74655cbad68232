using System.Numerics;

namespace Busline.Game.City;

/// <summary>Something on the road that ends the level when the bus drives into it; Area is its trigger's foot.</summary>
public sealed record Hazard(HazardKind Kind, Footprint Area, float Height)
{
    public Vector3 Center => new(Area.Center.X, Height / 2, Area.Center.Y);

    public Vector3 Size => new(Area.Size.X, Height, Area.Size.Y);

    /// <summary>Cones and fences round a dug-up lane: across the lane, for a length along it.</summary>
    public static Hazard RoadWorks(LaneSpot at, float width, float length) => new(HazardKind.RoadWorks, at.Area(width, length), 1.0f);

    /// <summary>A fence closing the whole road (both ways) at that point.</summary>
    public static Hazard Barrier(LaneSpot at) =>
        new(HazardKind.Barrier, (at with { Offset = 0 }).Area(2 * StreetGrid.HalfRoad, 1f), 1.2f);

    public static Hazard Water(LaneSpot at, float width, float length) => new(HazardKind.Water, at.Area(width, length), 0.05f);
}
