using System.Numerics;
using Busline.Engine;

namespace Busline.Game;

/// <summary>Stands over the selected bus's top-view marker, at the camera's own height, turned as the marker is.</summary>
public class TopCamera : Behaviour
{
    public Placement? player;
    public SceneObject[] cars = Array.Empty<SceneObject>();
    public SceneObject[] SecondCameraPostion = Array.Empty<SceneObject>();

    protected override void OnFirstFrame()
    {
        player = CameraBusIndex.Pick(this, cars)?.Placement;
    }

    protected override void OnAfterFrame()
    {
        var marker = CameraBusIndex.Pick(this, SecondCameraPostion);
        if (marker == null || marker.IsDestroyed) return;
        var m = marker.Placement.Position;
        Placement.Position = new Vector3(m.X, Placement.Position.Y, m.Z);
        Placement.Rotation = marker.Placement.Rotation;
    }
}
