using System.Numerics;
using Busline.Engine;

namespace Busline.Game;

/// <summary>A chase view that eases toward a viewpoint fixed in the followed car's own frame.</summary>
public class CameraFallowToPlayer : Behaviour
{
    public Placement? car;
    public float lookXAngle;
    public Vector3 carRelativeTargetPosition;
    public float repositioningDuration = 0.5f;

    protected override void OnAfterFrame()
    {
        if (car == null || car.Owner.IsDestroyed) return;
        var goal = car.TransformPoint(carRelativeTargetPosition);
        var goalRotation = car.Rotation * Euler.ToQuaternion(lookXAngle, 0, 0);
        // A zero duration would divide into infinity (or NaN while paused): treat it as "snap".
        float t = repositioningDuration > 0 ? MathF.Min(Time.DeltaTime / repositioningDuration, 1f) : 1f;
        Placement.Position = Vector3.Lerp(Placement.Position, goal, Math.Clamp(t, 0f, 1f));
        Placement.Rotation = Quaternion.Slerp(Placement.Rotation, goalRotation, t);
    }
}
