using Busline.Desktop.Overlays;
using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>
/// While progress cannot be saved, a small notice says so in every scene: along the bottom edge, below the speed and
/// clear of the steering wheel and the pedals in the corners. It only draws; it takes no clicks. It goes away
/// with the first save that succeeds.
/// </summary>
internal sealed class SaveNotice : IOverlayDrawer
{
    private static readonly Rgba Face = Rgba.Hex(0x3A1010, 225);
    private static readonly Rgba Edge = Rgba.Hex(0xFFB020);
    private static readonly Rgba Ink = Rgba.Hex(0xFFE2A8);

    /// <summary>The notice's text for a save problem; null when saves succeed.</summary>
    public static string? Text(PreferenceStore prefs) =>
        prefs.SaveProblem is { } problem ? $"Progress not saved: {problem}. Retrying." : null;

    /// <summary>Where the notice goes, in canvas units, for a canvas of this size.</summary>
    public static RectF Place(float canvasWidth, float canvasHeight)
    {
        float width = MathF.Min(480, canvasWidth - 40);
        return new RectF((canvasWidth - width) / 2, canvasHeight - 29, width, 24);
    }

    public void Draw(OverlayContext c)
    {
        if (Text(c.Runtime.Prefs) is not { } text || !(c.Scale > 0)) return;
        float s = c.Scale;
        var r = Place(c.ScreenSize.X / s, c.ScreenSize.Y / s);
        var px = new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        c.Painter.Panel(px, Face, 8 * s, Edge, s);
        c.Painter.Text(px, text, 15 * s, Ink, TextAlign.Center, false, true);
    }
}
