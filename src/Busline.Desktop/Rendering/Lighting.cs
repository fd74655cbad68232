using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The scene's light, computed on the CPU per vertex: a sun from the hour's direction and colour, the sky's light
/// from above and a darkening near the ground on walls (where the walls meet the pavement, the light of the open
/// sky is cut off). In rain the ground is darker. Baked geometry keeps the light it was baked with: the renderer
/// bakes again when the hour or the weather changes.
/// </summary>
internal sealed class Lighting
{
    public Lighting(DayLight? day = null) => Day = day ?? DayLight.Default;

    /// <summary>The hour and weather the light comes from.</summary>
    public DayLight Day { get; set; }

    /// <summary>Towards the sun, in the engine's space (left-handed, y up).</summary>
    public Vector3 SunDirection => Day.SunDirection;
    public Vector3 SunColor => Day.SunColor;
    public Vector3 SkyColor => Day.SkyColor;
    public Vector3 GroundBounce => Day.GroundBounce;
    /// <summary>Walls are this much darker at their foot, fading out over <see cref="GroundFadeHeight"/> metres.</summary>
    public float GroundDarkening { get; } = 0.22f;
    public float GroundFadeHeight { get; } = 3f;
    /// <summary>Wet ground (tops lower than this) keeps this share of its light, and turns a little blue.</summary>
    public const float WetGroundHeight = 0.3f;
    public static readonly Vector3 Wetness = new(0.66f, 0.68f, 0.74f);

    /// <summary>The light reaching a surface of this normal at this height, per colour channel.</summary>
    public Vector3 At(Vector3 normal, float height)
    {
        var day = Day;
        float sun = MathF.Max(0f, Vector3.Dot(normal, day.SunDirection));
        float up = 0.5f + 0.5f * normal.Y;
        var light = day.SkyColor * up + day.GroundBounce * (1f - up) + day.SunColor * sun;
        if (MathF.Abs(normal.Y) < 0.5f && height < GroundFadeHeight)
        {
            float t = MathF.Max(0f, height) / GroundFadeHeight;
            light *= 1f - GroundDarkening * (1f - t);
        }
        else if (day.Wet && normal.Y > 0.9f && height < WetGroundHeight)
        {
            light *= Wetness;
        }
        return light;
    }
}
