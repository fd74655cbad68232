/*
 * Records the gap between the camera and the chosen bus on the first frame, then eases toward that
 * gap on each physics step, moving the position only.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game;

/// <summary>Keeps the camera at its starting offset from the selected bus, smoothed every physics step.</summary>
public class CameraTarget : Behaviour
{
    public Placement? player;
    public float smoothin = 5f;
    public SceneObject[] cars = Array.Empty<SceneObject>();
    private Vector3 offset;

    protected override void OnFirstFrame()
    {
        player = (cars.Length > 0 ? cars[SceneIndex.Bus(Runtime, cars.Length)] : null)?.Placement;
        if (player != null) offset = Placement.Position - player.Position;
    }

    protected override void OnPhysicsStep()
    {
        if (player == null || player.Owner.IsDestroyed) return;
        var goal = player.Position + offset;
        // With smoothin 5 and a 0.02 s step, a tenth of the remaining distance is covered.
        Placement.Position = Vector3.Lerp(Placement.Position, goal, Math.Clamp(smoothin * Time.DeltaTime, 0f, 1f));
    }
}
