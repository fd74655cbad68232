using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A physics body in the ground plane (x, z). A dynamic body moves its object; a script that moves a kinematic
/// or static object moves its body. Velocities are world vectors whose y is ignored; angles are degrees about y.
/// </summary>
public sealed class Body : Component
{
    public BodyKind Kind { get; set; } = BodyKind.Dynamic;

    /// <summary>Kinematic bodies stand still and ignore forces and walls until released.</summary>
    public bool IsKinematic
    {
        get => Kind == BodyKind.Kinematic;
        set => Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    public bool FreezeRotation { get; set; }
    public float Mass { get; set; } = 1f;
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;
    public bool ContinuousCollision { get; set; }

    public Vector3 Velocity { get; set; }
    /// <summary>Degrees per second about the y axis (positive turns +z toward +x).</summary>
    public float AngularVelocity { get; set; }

    public void AddForce(Vector3 force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) { }
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint) { }
    public void AddTorque(float torque) { }
    public Vector3 GetVelocityAtPoint(Vector3 worldPoint) => Velocity;
    /// <summary>Rotational inertia about the centre of mass.</summary>
    public float Inertia => Mass;
}
