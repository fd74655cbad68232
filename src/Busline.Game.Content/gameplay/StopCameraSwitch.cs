using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// Hands each bus's stop camera from its pickup orbit to its drop orbit once the pickup is done, while the stop
/// camera is off (between the stops), so the switch is never seen and the drop's orbit has its first frame at the
/// drop, starting on the door side.
/// </summary>
public sealed class StopCameraSwitch : Behaviour
{
    public SceneObject[] stopCameras = Array.Empty<SceneObject>();
    public SceneObject[] pickupCameras = Array.Empty<SceneObject>();
    public SceneObject[] dropCameras = Array.Empty<SceneObject>();
    public SceneObject[] pickupZones = Array.Empty<SceneObject>();

    protected override void OnAfterFrame()
    {
        if (pickupZones.Length == 0 || stopCameras.Length == 0) return;
        var zone = pickupZones[SceneIndex.Level(Runtime, pickupZones.Length)];
        if (!zone.IsDestroyed) return;
        int bus = SceneIndex.Bus(Runtime, stopCameras.Length);
        if (stopCameras[bus].ActiveSelf || dropCameras[bus].ActiveSelf) return;
        pickupCameras[bus].SetActive(false);
        dropCameras[bus].SetActive(true);
    }
}
