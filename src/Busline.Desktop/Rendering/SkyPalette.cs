using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Rendering;

/// <summary>The sky's colours from the zenith down to below the horizon; the fog fades into the horizon colour.</summary>
internal static class SkyPalette
{
    public static readonly Rgba Zenith = new(64, 124, 204);
    public static readonly Rgba High = new(104, 160, 224);
    public static readonly Rgba Low = new(168, 202, 236);
    public static readonly Rgba Horizon = new(214, 230, 242);
    /// <summary>Below the horizon the dome shows what full fog would: the horizon's colour.</summary>
    public static readonly Rgba Below = Horizon;

    /// <summary>Elevations in degrees and their colours, bottom up.</summary>
    public static readonly (float Elevation, Rgba Color)[] Bands =
    {
        (-90, Below), (-6, Below), (0, Horizon), (6, Low), (22, High), (55, Zenith), (90, Zenith),
    };

    public static Vector3 FogColour => new(Horizon.R / 255f, Horizon.G / 255f, Horizon.B / 255f);
}
