/*
 * Dims the whole window and centres a card on it for as long as the shared FocusWatcher says so.
 * Draw and Signature test the same flag, so the card and the redraw it calls for stay in step.
 */
using Busline.Desktop.App;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Overlays;

/// <summary>The "Paused" card over a level while the window is away or waits for the player's first press.</summary>
internal sealed class FocusOverlay(FocusWatcher watcher) : IOverlayDrawer
{
    private static readonly Rgba Card = Rgba.Hex(0x1E2636);
    private static readonly Rgba Edge = Rgba.Hex(0xF6B819);

    public void Draw(OverlayContext context)
    {
        if (!watcher.ShowsOverlay) return;
        var size = context.ScreenSize;
        Raylib.DrawRectangle(0, 0, (int)size.X, (int)size.Y, new Color(0, 0, 0, 150));
        float s = context.Scale;
        // Canvas units times the scale give pixels: at scale 1 in a window 1280 wide, the card's
        // left edge is (1280 - 760) / 2 = 260.
        float w = 760 * s, h = 130 * s;
        var card = new RectF((size.X - w) / 2, (size.Y - h) / 2, w, h);
        context.Painter.Panel(card, Card, 16 * s, Edge, s);
        context.Painter.Text(card, FocusWatcher.OverlayText, 32 * s, Rgba.White, TextAlign.Center, wrap: true, bold: true);
    }

    public long Signature(Runtime runtime) => watcher.ShowsOverlay ? 1 : 0;
}
