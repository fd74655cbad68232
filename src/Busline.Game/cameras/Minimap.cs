using System.Numerics;
using Busline.Engine;

namespace Busline.Game;

/// <summary>Stands over the selected bus at the camera's own height, looking straight down, turned with the bus.</summary>
public class Minimap : Behaviour
{
    public Placement? player;
    public SceneObject[] cars = Array.Empty<SceneObject>();

    protected override void OnFirstFrame()
    {
        player = CameraBusIndex.Pick(this, cars)?.Placement;
    }

    protected override void OnAfterFrame()
    {
        var bus = CameraBusIndex.Pick(this, cars);
        if (bus == null || bus.IsDestroyed) return;
        var b = bus.Placement.Position;
        var angles = bus.Placement.EulerAngles;
        Placement.Position = new Vector3(b.X, Placement.Position.Y, b.Z);
        Placement.Rotation = Euler.ToQuaternion(90f, angles.Y, angles.Z);
    }
}
