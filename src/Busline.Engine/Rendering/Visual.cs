using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Something the renderer draws at the object's placement: a shape of a size and colour, offset in the object's
/// frame. Models are built by parenting several visuals.
/// </summary>
public sealed class Visual : Component
{
    public ShapeKind Shape { get; set; } = ShapeKind.Box;
    /// <summary>Full extents in metres (a cylinder: diameter in x and z, height in y).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }
    public Rgba Color { get; set; } = new(200, 200, 200);
    /// <summary>0 lit normally, 1 glows at full colour whatever the light.</summary>
    public float Glow { get; set; }
    /// <summary>Drawn half see-through (glass, stop markers).</summary>
    public bool Translucent { get; set; }
    /// <summary>
    /// Lit windows and lamps: drawn in this colour and glowing as far as the scene is dark (fully at night, partly
    /// at dusk); null keeps <see cref="Color"/> at every hour.
    /// </summary>
    public Rgba? NightColor { get; set; }
}
