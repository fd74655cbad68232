using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The two rear-view mirrors of a bus, as cameras carried at its front corners looking back along its sides, each
/// drawn flipped into a small view at its side of the screen. They are on only while the cockpit view is.
/// </summary>
internal static class BusMirrors
{
    /// <summary>Where the mirrors' views sit, as fractions of the window: either side of the road ahead, clear of the buttons and the minimap.</summary>
    public static readonly RectF LeftRect = new(0.19f, 0.43f, 0.17f, 0.17f);
    public static readonly RectF RightRect = new(0.815f, 0.43f, 0.17f, 0.17f);

    public static SceneObject Build(SceneObject busRoot, BusLook look)
    {
        var mirrors = busRoot.CreateChild("Mirrors");
        Mirror(mirrors, "LeftMirror", look, -1, LeftRect);
        Mirror(mirrors, "RightMirror", look, 1, RightRect);
        mirrors.SetActive(false);
        return mirrors;
    }

    private static void Mirror(SceneObject parent, string name, BusLook look, float side, RectF rect)
    {
        var o = parent.CreateChild(name);
        o.Placement.LocalPosition = new Vector3(side * (look.Width / 2 + 0.25f), MathF.Min(look.Height - 0.6f, 2.4f), look.FrontZ - 0.4f);
        // Looking back, turned a little out from the side so the bus's flank fills only the inner edge.
        o.Placement.LocalRotation = Euler.ToQuaternion(6f, 180f - side * 9f, 0f);
        var lens = o.AddComponent<CameraLens>();
        lens.Depth = 12;
        lens.FieldOfView = 38f;
        lens.Near = 0.1f;
        lens.Far = 220f;
        lens.Viewport = rect;
        lens.Mirrored = true;
    }
}
