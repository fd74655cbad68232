using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Rendering;

/// <summary>What a baked visual looked like when it was baked; any difference means its group is baked again.</summary>
internal readonly record struct BakedLook(bool Active, int PlacementVersion, ShapeKind Shape, Vector3 Size, Vector3 Offset, Rgba Color, float Glow, bool Translucent)
{
    /// <summary>The look of a member of the group under <paramref name="gate"/> (null for the scene's ungated group).</summary>
    public static BakedLook Of(Visual v, SceneObject? gate) =>
        new(ShowsWithGate(v, gate), v.Owner.Placement.Version, v.Shape, v.Size, v.Offset, v.Color, v.Glow, v.Translucent);

    /// <summary>
    /// Whether the visual shows whenever its gate does: it and everything between it and the gate are switched on.
    /// The gate's own switch is the group's, so a group baked while its gate is off shows as it is once it is on.
    /// </summary>
    public static bool ShowsWithGate(Visual v, SceneObject? gate)
    {
        if (gate == null || v.IsDestroyed) return v.IsActive;
        for (var o = v.Owner; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, gate)) return true;
            if (!o.ActiveSelf) return false;
        }
        return v.IsActive;
    }
}
