using System.Numerics;

namespace Busline.Engine.Tests.Physics;

/// <summary>Pushes its object's body with a force at every physics step, as a vehicle controller would.</summary>
internal sealed class Pusher : Behaviour
{
    public Vector3 Force;

    protected internal override void OnPhysicsStep() => Owner.GetComponent<Body>()!.AddForce(Force);
}
