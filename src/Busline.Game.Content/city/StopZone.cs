using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// A bus stop bay in a kerb lane: the bus holds inside Area (its trigger's foot, centred on the lane,
/// facing the way of travel). KerbSide is the strip between a stopped bus's door side and the kerb,
/// which the walkers' grid needs as walkable ground to reach the door.
/// </summary>
public sealed record StopZone(Pose Pose, Footprint Area, Footprint KerbSide)
{
    public Vector3 Center => Pose.Position;

    public float Length => Area.Size.Y;

    public static StopZone At(LaneSpot spot, float length)
    {
        const float kerbSideFrom = StreetGrid.KerbLane + 0.3f, kerbSideTo = StreetGrid.HalfRoad + 0.5f;
        LaneSpot side = spot.Moved(spot.Along, (kerbSideFrom + kerbSideTo) / 2);
        return new StopZone(spot.Pose, spot.Area(StreetGrid.LaneWidth, length), side.Area(kerbSideTo - kerbSideFrom, length + 6f));
    }
}
