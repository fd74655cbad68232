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
        player = (cars.Length > 0 ? cars[SceneIndex.Bus(Runtime, cars.Length)] : null)?.Placement;
    }

    protected override void OnAfterFrame()
    {
        if (cars.Length == 0) return;
        var bus = cars[SceneIndex.Bus(Runtime, cars.Length)];
        if (bus.IsDestroyed) return;
        var b = bus.Placement.Position;
        var angles = bus.Placement.EulerAngles;
        Placement.Position = new Vector3(b.X, Placement.Position.Y, b.Z);
        Placement.Rotation = Euler.ToQuaternion(90f, angles.Y, angles.Z);
    }
}
