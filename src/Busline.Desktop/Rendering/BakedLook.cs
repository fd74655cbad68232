using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Rendering;

/// <summary>What a baked visual looked like when it was baked; any difference means its group is baked again.</summary>
internal readonly record struct BakedLook(bool Active, int PlacementVersion, ShapeKind Shape, Vector3 Size, Vector3 Offset, Rgba Color, float Glow, bool Translucent)
{
    public static BakedLook Of(Visual v) =>
        new(v.IsActive, v.Owner.Placement.Version, v.Shape, v.Size, v.Offset, v.Color, v.Glow, v.Translucent);
}
