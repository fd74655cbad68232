using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The scene's light, computed on the CPU per vertex: a warm sun from one direction, a cool sky from above and a
/// darkening near the ground on walls. The light never moves, so baked geometry keeps it for good.
/// </summary>
internal sealed class Lighting
{
    /// <summary>Towards the sun, in the engine's space (left-handed, y up).</summary>
    public Vector3 SunDirection { get; } = Vector3.Normalize(new Vector3(0.45f, 0.85f, -0.32f));
    public Vector3 SunColor { get; } = new(0.56f, 0.53f, 0.46f);
    public Vector3 SkyColor { get; } = new(0.60f, 0.64f, 0.72f);
    public Vector3 GroundBounce { get; } = new(0.42f, 0.40f, 0.37f);
    /// <summary>Walls are this much darker at their foot, fading out over <see cref="GroundFadeHeight"/> metres.</summary>
    public float GroundDarkening { get; } = 0.22f;
    public float GroundFadeHeight { get; } = 3f;

    /// <summary>The light reaching a surface of this normal at this height, per colour channel.</summary>
    public Vector3 At(Vector3 normal, float height)
    {
        float sun = MathF.Max(0f, Vector3.Dot(normal, SunDirection));
        float up = 0.5f + 0.5f * normal.Y;
        var light = SkyColor * up + GroundBounce * (1f - up) + SunColor * sun;
        if (MathF.Abs(normal.Y) < 0.5f && height < GroundFadeHeight)
        {
            float t = MathF.Max(0f, height) / GroundFadeHeight;
            light *= 1f - GroundDarkening * (1f - t);
        }
        return light;
    }
}
