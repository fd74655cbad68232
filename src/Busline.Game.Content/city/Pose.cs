using System.Numerics;

namespace Busline.Game.City;

/// <summary>A place and a facing; yaw in degrees about y.</summary>
public readonly record struct Pose(Vector3 Position, float YawDegrees)
{
    public Vector2 Ground => new(Position.X, Position.Z);

    public Vector2 Forward => Headings.FromYaw(YawDegrees);
}
