using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// Points a chase camera at the bus selected in the store, with that bus's viewpoint, when the camera is created:
/// the scene is built before anyone knows which bus will drive. The first view lands on the viewpoint at once
/// rather than sweeping in from where the camera was built.
/// </summary>
public sealed class FollowSelectedBus : Behaviour
{
    public SceneObject[] cars = Array.Empty<SceneObject>();
    public Vector3[] viewpoints = Array.Empty<Vector3>();
    private CameraFallowToPlayer? _chase;
    private bool _placed;

    protected override void OnCreate()
    {
        _chase = Owner.GetComponent<CameraFallowToPlayer>();
        if (_chase == null || cars.Length == 0) return;
        int bus = SceneIndex.Bus(Runtime, cars.Length);
        _chase.car = cars[bus].Placement;
        if (bus < viewpoints.Length) _chase.carRelativeTargetPosition = viewpoints[bus];
    }

    protected override void OnAfterFrame()
    {
        if (_placed || _chase?.car == null) return;
        _placed = true;
        var car = _chase.car;
        Placement.Position = car.TransformPoint(_chase.carRelativeTargetPosition);
        Placement.Rotation = car.Rotation * Euler.ToQuaternion(_chase.lookXAngle, 0, 0);
    }
}
