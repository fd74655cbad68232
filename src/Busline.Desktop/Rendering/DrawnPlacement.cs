using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Where things are drawn, as against where the game logic has them: a moving body and everything it carries at
/// its placement blended between the last two physics steps, and a camera that follows a body shifted by that
/// body's blend offset.
/// </summary>
internal static class DrawnPlacement
{
    /// <summary>The correction a blending body on this object brings to its subtree; false when there is none.</summary>
    public static bool BodyCorrection(SceneObject o, out Matrix4x4 correction)
    {
        var body = o.GetComponent<Body>();
        if (body is { IsDestroyed: false, IsBlending: true })
        {
            correction = body.BlendCorrection;
            return true;
        }
        correction = Matrix4x4.Identity;
        return false;
    }

    /// <summary>A lens's drawn world matrix, from the correction its carriers bring (identity when none).</summary>
    public static Matrix4x4 Lens(CameraLens lens, in Matrix4x4 carried, bool isCarried)
    {
        var world = lens.Owner.Placement.WorldMatrix;
        if (isCarried) world *= carried;
        else if (lens.Follows is { IsDestroyed: false } followed && Followed(followed) is { IsBlending: true } body)
            world.Translation += body.BlendOffset;
        world.Translation += lens.Shake;
        return world;
    }

    private static Body? Followed(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Body>() is { } b) return b;
        return null;
    }
}
