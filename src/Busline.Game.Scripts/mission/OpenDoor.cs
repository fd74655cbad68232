/*
 * Moves one door panel between its resting place and a point openDistance away along one local
 * axis. The first frame records the resting place; each later frame turns the manager's two flags
 * into the panel's own open state and moves part of the way to the matching target.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// A sliding door panel: follows the manager's door flags every frame, easing along one local axis toward its
/// open or resting position. Closing wins over opening.
/// </summary>
public class OpenDoor : Behaviour
{
    public enum OpenDirection
    {
        x = 0,
        y = 1,
        z = 2,
    }

    public OpenDirection direction = OpenDirection.y;
    public float openDistance = 1.5f;
    public float openSpeed = 1f;
    public Placement? doorBody;
    public bool open;
    private Vector3 defaultDoorPosition;

    protected override void OnFirstFrame()
    {
        doorBody = Placement;
        defaultDoorPosition = doorBody.LocalPosition;
    }

    protected override void OnFrame()
    {
        var gm = GameManager.gm;
        // With neither flag set, open keeps its last value, so clearing openDoor alone does not
        // shut the door.
        if (gm.openDoor) open = true;
        if (gm.close) open = false;
        if (doorBody == null || doorBody.Owner.IsDestroyed) return;

        // Share of the remaining distance covered this frame; the clamp keeps a long frame from
        // overshooting the target.
        float t = Math.Clamp(Time.DeltaTime * openSpeed, 0f, 1f);
        float offset = open ? openDistance : 0f;
        var p = doorBody.LocalPosition;
        switch (direction)
        {
            case OpenDirection.x: p.X = Lerp(p.X, defaultDoorPosition.X + offset, t); break;
            case OpenDirection.y: p.Y = Lerp(p.Y, defaultDoorPosition.Y + offset, t); break;
            case OpenDirection.z: p.Z = Lerp(p.Z, defaultDoorPosition.Z + offset, t); break;
            default: return;
        }
        doorBody.LocalPosition = p;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
