using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A collision or trigger volume in the ground plane: a box (Size.X by Size.Z) or a circle, offset by Center in the
/// object's local frame. Without a body on the object or a parent, the volume is static.
/// </summary>
public sealed class Volume : Component
{
    public VolumeShape Shape { get; set; } = VolumeShape.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public float Radius { get; set; } = 0.5f;
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
    /// <summary>Bits of what this volume is.</summary>
    public uint Category { get; set; } = 1;
    /// <summary>Bits of the categories this volume meets.</summary>
    public uint CollidesWith { get; set; } = uint.MaxValue;
    public float Friction { get; set; } = 0.4f;
    public float Restitution { get; set; }

    /// <summary>The body that carries the volume: on its object or the nearest parent.</summary>
    public Body? AttachedBody => Owner.GetComponentInParents<Body>();
}
