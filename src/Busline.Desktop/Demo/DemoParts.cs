/*
 * Creates scene objects with their placement and look set in one call, and works out viewing
 * directions. Part does the work for Box, while Group makes an object without a visual for others
 * to hang from. Positions are local to the parent and yaw is in degrees, whereas LookRotation
 * computes in radians.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Demo;

/// <summary>Small helpers to build the demo street out of visuals.</summary>
internal static class DemoParts
{
    public static SceneObject Part(Scene scene, SceneObject? parent, string name, ShapeKind shape, Vector3 position, Vector3 size,
        Rgba color, bool isStatic, float yaw = 0, float glow = 0, bool translucent = false)
    {
        var o = scene.CreateObject(name, parent);
        o.IsStatic = isStatic;
        o.Placement.LocalPosition = position;
        if (yaw != 0) o.Placement.LocalEulerAngles = new Vector3(0, yaw, 0);
        var v = o.AddComponent<Visual>();
        v.Shape = shape;
        // The size goes to the visual, not into the placement, so child objects are given their
        // own full dimensions.
        v.Size = size;
        v.Color = color;
        v.Glow = glow;
        v.Translucent = translucent;
        return o;
    }

    public static SceneObject Box(Scene scene, SceneObject? parent, string name, Vector3 position, Vector3 size, Rgba color, bool isStatic = true) =>
        Part(scene, parent, name, ShapeKind.Box, position, size, color, isStatic);

    public static SceneObject Group(Scene scene, SceneObject? parent, string name, Vector3 position, bool isStatic = false, float yaw = 0)
    {
        var o = scene.CreateObject(name, parent);
        o.IsStatic = isStatic;
        o.Placement.LocalPosition = position;
        if (yaw != 0) o.Placement.LocalEulerAngles = new Vector3(0, yaw, 0);
        return o;
    }

    /// <summary>Orientation that looks from one point at another (engine space: yaw about y, then pitch; positive pitch looks down).</summary>
    public static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-8f) return Quaternion.Identity;
        d = Vector3.Normalize(d);
        // Yaw 0 faces +z. Looking from (0, 10, 0) to (0, 0, 10) gives yaw 0 and a pitch of 45
        // degrees down.
        float yaw = MathF.Atan2(d.X, d.Z);
        // Rounding can leave Y of a normalized vector just past 1, where Asin returns NaN; hence
        // the clamp.
        float pitch = MathF.Asin(Math.Clamp(-d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}
