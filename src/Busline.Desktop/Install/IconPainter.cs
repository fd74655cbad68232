using System.Numerics;
using Busline.Desktop.App;

namespace Busline.Desktop.Install;

/// <summary>
/// The program's icon, drawn here rather than shipped: a city bus seen from the side on the game's dark backdrop,
/// in the game's own colours. Shapes are filled with four-by-four samples a pixel, so edges are smooth at any size.
/// </summary>
[StartupOnly]
internal static class IconPainter
{
    public const int DefaultSize = 256;

    private static readonly Vector4 Backdrop = Rgb(0x12, 0x17, 0x22);
    private static readonly Vector4 Ring = Rgb(0xF6, 0xB8, 0x19);
    private static readonly Vector4 Body = Rgb(0x2F, 0x80, 0xED);
    private static readonly Vector4 Stripe = Rgb(0xF6, 0xB8, 0x19);
    private static readonly Vector4 Glass = Rgb(0xCF, 0xE8, 0xFF);
    private static readonly Vector4 Tyre = Rgb(0x1A, 0x1A, 0x1A);
    private static readonly Vector4 Hub = Rgb(0xB4, 0xBD, 0xCC);
    private static readonly Vector4 Light = Rgb(0xFF, 0xF3, 0xB0);

    /// <summary>RGBA pixels of the icon at the given size, row after row.</summary>
    public static byte[] Paint(int size = DefaultSize)
    {
        var px = new byte[size * size * 4];
        const int Samples = 4;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        sum += ColourAt(new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size));
                var c = sum / (Samples * Samples);
                int i = (y * size + x) * 4;
                // Straight (not premultiplied) alpha, as PNG wants it.
                float a = c.W;
                px[i] = Byte(a > 0 ? c.X / a : 0);
                px[i + 1] = Byte(a > 0 ? c.Y / a : 0);
                px[i + 2] = Byte(a > 0 ? c.Z / a : 0);
                px[i + 3] = Byte(a);
            }
        }
        return px;
    }

    /// <summary>Premultiplied colour at a point of the unit square (y down), painted back to front.</summary>
    private static Vector4 ColourAt(Vector2 p)
    {
        var c = Vector4.Zero;
        if (RoundRect(p, new(0.04f, 0.04f), new(0.96f, 0.96f), 0.2f)) c = Over(c, Ring);
        if (RoundRect(p, new(0.08f, 0.08f), new(0.92f, 0.92f), 0.17f)) c = Over(c, Backdrop);
        // The road.
        if (p.Y > 0.74f && p.Y < 0.77f && p.X > 0.12f && p.X < 0.88f) c = Over(c, Hub * new Vector4(1, 1, 1, 0.5f));
        // The bus body, its stripe, the windows, the door, the lamp.
        if (RoundRect(p, new(0.14f, 0.30f), new(0.86f, 0.70f), 0.06f)) c = Over(c, Body);
        if (p.Y > 0.56f && p.Y < 0.60f && p.X > 0.14f && p.X < 0.86f) c = Over(c, Stripe);
        for (int w = 0; w < 4; w++)
        {
            float x0 = 0.19f + w * 0.135f;
            if (RoundRect(p, new(x0, 0.36f), new(x0 + 0.11f, 0.50f), 0.015f)) c = Over(c, Glass);
        }
        if (RoundRect(p, new(0.74f, 0.36f), new(0.82f, 0.66f), 0.015f)) c = Over(c, Glass);
        if (RoundRect(p, new(0.83f, 0.60f), new(0.86f, 0.65f), 0.01f)) c = Over(c, Light);
        // Wheels.
        foreach (float wx in new[] { 0.29f, 0.68f })
        {
            float d = Vector2.Distance(p, new Vector2(wx, 0.70f));
            if (d < 0.075f) c = Over(c, Tyre);
            if (d < 0.035f) c = Over(c, Hub);
        }
        return c;
    }

    private static bool RoundRect(Vector2 p, Vector2 min, Vector2 max, float r)
    {
        if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) return false;
        var inner = Vector2.Clamp(p, min + new Vector2(r), max - new Vector2(r));
        return Vector2.Distance(p, inner) <= r;
    }

    private static Vector4 Over(Vector4 under, Vector4 colour) =>
        new Vector4(colour.X * colour.W, colour.Y * colour.W, colour.Z * colour.W, colour.W) + under * (1 - colour.W);

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
