/*
 * Packs a colour into four bytes; changes return a new value.
 */
namespace Busline.Engine;

/// <summary>An 8-bit-per-channel colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// 0xFF8000 gives 255, 128, 0; bits above the low 24 are dropped.
    /// </summary>
    public static Rgba Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
    public Rgba WithAlpha(byte a) => this with { A = a };
    /// <summary>
    /// Clamped before the truncating cast: 200 times 1.5 gives 255, not a wrapped 44.
    /// </summary>
    public Rgba Scaled(float f) => new((byte)Math.Clamp(R * f, 0, 255), (byte)Math.Clamp(G * f, 0, 255), (byte)Math.Clamp(B * f, 0, 255), A);

    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
}
