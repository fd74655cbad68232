using System.Numerics;
using Busline.Engine;

namespace Busline.Game;

/// <summary>Keeps the camera at its starting offset from the object tagged "Player", smoothed every physics step.</summary>
public class Target : Behaviour
{
    public Placement? target;
    public float smoothing = 5f;
    private Vector3 offset;

    protected override void OnFirstFrame()
    {
        target = Runtime.FindWithTag("Player")?.Placement;
        if (target != null) offset = Placement.Position - target.Position;
    }

    protected override void OnPhysicsStep()
    {
        if (target == null || target.Owner.IsDestroyed) return;
        var goal = target.Position + offset;
        Placement.Position = Vector3.Lerp(Placement.Position, goal, Math.Clamp(smoothing * Time.DeltaTime, 0f, 1f));
    }
}
