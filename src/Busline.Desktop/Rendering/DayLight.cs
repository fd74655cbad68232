using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The light and sky of one hour and weather: where the sun stands and its colour, the sky's and the ground's
/// light, the sky's bands, how dark it is (lit windows and lamps glow by that much) and whether the ground is wet.
/// </summary>
internal sealed record DayLight(
    TimeOfDay TimeOfDay,
    Weather Weather,
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 SkyColor,
    Vector3 GroundBounce,
    Rgba Zenith,
    Rgba High,
    Rgba Low,
    Rgba Horizon)
{
    public float Darkness => Atmosphere.DarknessOf(TimeOfDay);
    public bool Wet => Weather == Weather.Rain;

    /// <summary>How far moving things' shadows reach from the sun: none by night or under rain clouds.</summary>
    public float ShadowStrength => Wet ? 0.35f : TimeOfDay switch
    {
        TimeOfDay.Night => 0.3f,
        TimeOfDay.Dusk => 0.7f,
        _ => 1f,
    };

    public Vector3 FogColour => new(Horizon.R / 255f, Horizon.G / 255f, Horizon.B / 255f);

    /// <summary>Elevations in degrees and their colours, bottom up; below the horizon the dome shows what full fog would.</summary>
    public (float Elevation, Rgba Color)[] Bands =>
        [(-90, Horizon), (-6, Horizon), (0, Horizon), (6, Low), (22, High), (55, Zenith), (90, Zenith)];

    public static readonly DayLight Default = For(TimeOfDay.Noon, Weather.Clear);

    public static DayLight For(TimeOfDay time, Weather weather)
    {
        var clear = time switch
        {
            TimeOfDay.Morning => new DayLight(time, weather,
                Vector3.Normalize(new Vector3(0.82f, 0.38f, -0.3f)), new(0.60f, 0.50f, 0.38f), new(0.54f, 0.57f, 0.66f), new(0.40f, 0.37f, 0.34f),
                new(78, 128, 198), new(132, 170, 218), new(226, 204, 178), new(244, 218, 184)),
            TimeOfDay.Dusk => new DayLight(time, weather,
                Vector3.Normalize(new Vector3(-0.86f, 0.2f, -0.34f)), new(0.60f, 0.34f, 0.18f), new(0.34f, 0.32f, 0.44f), new(0.26f, 0.22f, 0.22f),
                new(38, 48, 98), new(92, 80, 138), new(214, 122, 92), new(246, 162, 96)),
            TimeOfDay.Night => new DayLight(time, weather,
                Vector3.Normalize(new Vector3(0.3f, 0.75f, 0.45f)), new(0.10f, 0.12f, 0.18f), new(0.15f, 0.17f, 0.25f), new(0.09f, 0.09f, 0.12f),
                new(6, 10, 26), new(12, 18, 42), new(22, 30, 58), new(30, 36, 58)),
            _ => new DayLight(time, weather,
                Vector3.Normalize(new Vector3(0.45f, 0.85f, -0.32f)), new(0.56f, 0.53f, 0.46f), new(0.60f, 0.64f, 0.72f), new(0.42f, 0.40f, 0.37f),
                new(64, 124, 204), new(104, 160, 224), new(168, 202, 236), new(214, 230, 242)),
        };
        if (weather != Weather.Rain) return clear;
        // Under rain clouds the sun is a glow behind them: little direct light, a grey sky, the same hour's level.
        return clear with
        {
            SunColor = clear.SunColor * 0.3f,
            SkyColor = clear.SkyColor * 0.95f + clear.SunColor * 0.2f,
            Zenith = Overcast(clear.Zenith, 0.55f),
            High = Overcast(clear.High, 0.62f),
            Low = Overcast(clear.Low, 0.7f),
            Horizon = Overcast(clear.Horizon, 0.72f),
        };
    }

    /// <summary>The colour turned most of the way to a grey a little darker than itself.</summary>
    private static Rgba Overcast(Rgba c, float level)
    {
        float grey = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * level + 40f * level;
        static byte Mix(float a, float b) => (byte)Math.Clamp(a * 0.2f + b * 0.8f, 0f, 255f);
        return new Rgba(Mix(c.R, grey * 0.97f), Mix(c.G, grey), Mix(c.B, grey * 1.06f));
    }
}
