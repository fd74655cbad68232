using System.Numerics;

namespace Busline.Vehicle;

/// <summary>A body's motion in the ground plane: velocity as (x, z) and turning rate in radians per second (positive turns +z toward +x).</summary>
public struct PlanarMotion
{
    public Vector2 Velocity;
    public float AngularVelocity;

    public PlanarMotion(Vector2 velocity, float angularVelocity)
    {
        Velocity = velocity;
        AngularVelocity = angularVelocity;
    }

    /// <summary>Velocity of a point at offset d (x, z) from the centre of mass.</summary>
    public readonly Vector2 VelocityAt(Vector2 d) => Velocity + AngularVelocity * Lever(d);

    /// <summary>The direction a unit turning rate moves the point at d: the lever of forces applied there.</summary>
    public static Vector2 Lever(Vector2 d) => new(d.Y, -d.X);
}
