/*
 * Looks the bus choice up again after each frame and copies the matching marker's X, Z and full
 * rotation, so a moving marker carries the view along.
 */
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
        player = (cars.Length > 0 ? cars[SceneIndex.Bus(Runtime, cars.Length)] : null)?.Placement;
    }

    protected override void OnAfterFrame()
    {
        if (SecondCameraPostion.Length == 0) return;
        // The index is bounded by the marker array's own length, so markers must be listed in the
        // same order as the buses.
        var marker = SecondCameraPostion[SceneIndex.Bus(Runtime, SecondCameraPostion.Length)];
        if (marker.IsDestroyed) return;
        var m = marker.Placement.Position;
        Placement.Position = new Vector3(m.X, Placement.Position.Y, m.Z);
        Placement.Rotation = marker.Placement.Rotation;
    }
}
