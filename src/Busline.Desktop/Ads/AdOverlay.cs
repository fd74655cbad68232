/*
 * Turns the current state of one SimulatedAds object into painter calls, keeping no state of its
 * own besides that reference. Draw passes each banner to Banner and then any full-screen ad to
 * FullScreen; both convert the ads' rectangles to pixels through Px. Signature walks the same
 * banners and full-screen ad but paints nothing, reducing them to a number. Both entry points
 * first check that the ads belong to the runtime they are asked about.
 */
using Busline.AdNetworks;
using Busline.Desktop.Overlays;
using Busline.Engine;

namespace Busline.Desktop.Ads;

/// <summary>
/// Draws the simulated networks' ads above everything: banners at their slots and the full-screen ad over the
/// whole window, each plainly marked as a test ad. The ads read their own input; this only draws.
/// </summary>
internal sealed class AdOverlay : IOverlayDrawer
{
    private static readonly Rgba BannerFace = Rgba.Hex(0xF3F0FA);
    private static readonly Rgba BannerEdge = Rgba.Hex(0x9B30FF);
    private static readonly Rgba Badge = Rgba.Hex(0xFFD400);
    private static readonly Rgba Ink = Rgba.Hex(0x1A1426);
    private static readonly Rgba Shade = Rgba.Hex(0x0B0614, 235);
    private static readonly Rgba Card = Rgba.Hex(0x2A1846);
    private static readonly Rgba CloseFace = Rgba.Hex(0xEDE7F6);

    private readonly SimulatedAds _ads;

    public AdOverlay(SimulatedAds ads) => _ads = ads;

    public void Draw(OverlayContext c)
    {
        if (_ads.Runtime != c.Runtime) return;
        foreach (var b in _ads.Banners()) Banner(c, b);
        // Comes after the banners so that the shade and card paint over them.
        if (_ads.FullScreen is { } ad) FullScreen(c, ad);
    }

    /// <summary>
    /// Equal state gives an equal value within one run only, since HashCode is seeded per process.
    /// For another runtime the result is 0.
    /// </summary>
    public long Signature(Runtime runtime)
    {
        if (_ads.Runtime != runtime) return 0;
        var hash = new HashCode();
        foreach (var b in _ads.Banners())
        {
            hash.Add(b.Rect);
            hash.Add(b.Network);
        }
        if (_ads.FullScreen is { } ad)
        {
            hash.Add(ad.Title);
            hash.Add(ad.CanClose);
            // Rounded up as in the footer, so the hash moves only when the displayed second does:
            // 4.9 and 4.2 both count as 5.
            hash.Add(MathF.Ceiling(ad.Countdown));
        }
        return hash.ToHashCode();
    }

    private static RectF Px(OverlayContext c, RectF r) => new(r.X * c.Scale, r.Y * c.Scale, r.Width * c.Scale, r.Height * c.Scale);

    private static void Banner(OverlayContext c, BannerOnScreen b)
    {
        var r = Px(c, b.Rect);
        float s = c.Scale;
        c.Painter.Panel(r, BannerFace, 4 * s, BannerEdge, s);
        var badge = new RectF(r.X + 6 * s, r.Y + 8 * s, 92 * s, r.Height - 16 * s);
        c.Painter.Panel(badge, Badge, 6 * s, null, s);
        c.Painter.Text(badge, "TEST AD", 15 * s, Ink, TextAlign.Center, false, true);
        // Starts 8 units after the badge and, being 14 narrower than the space left, ends 6 before
        // the banner's edge, matching the badge's left inset.
        var text = new RectF(badge.Right + 8 * s, r.Y, r.Right - badge.Right - 14 * s, r.Height);
        c.Painter.Text(text, $"{b.Network} network banner", 16 * s, Ink, TextAlign.Left, false, false);
    }

    private static void FullScreen(OverlayContext c, FullScreenAd ad)
    {
        float s = c.Scale;
        var screen = Px(c, ad.ScreenRect);
        c.Painter.Panel(screen, Shade, 0, null, s);

        // The fractions centre the card: 0.15 + 0.7 + 0.15 and 0.18 + 0.64 + 0.18 both make 1. Its
        // size follows the screen rectangle, while the offsets inside it follow Scale.
        var card = new RectF(screen.X + screen.Width * 0.15f, screen.Y + screen.Height * 0.18f, screen.Width * 0.7f, screen.Height * 0.64f);
        c.Painter.Panel(card, Card, 24 * s, BannerEdge, s);
        var badge = new RectF(card.X + card.Width / 2 - 130 * s, card.Y + 36 * s, 260 * s, 64 * s);
        c.Painter.Panel(badge, Badge, 12 * s, null, s);
        c.Painter.Text(badge, "TEST AD", 40 * s, Ink, TextAlign.Center, false, true);
        c.Painter.Text(new RectF(card.X, badge.Bottom + 30 * s, card.Width, 60 * s), ad.Title, 44 * s, Rgba.White, TextAlign.Center, false, true);
        c.Painter.Text(new RectF(card.X + 40 * s, badge.Bottom + 100 * s, card.Width - 80 * s, 80 * s), ad.Body, 24 * s,
            Rgba.Hex(0xD8CCEE), TextAlign.Center, true, false);
        string footer = ad.CanClose
            ? "Simulated ad: no network was contacted. Close it with the button, Esc or Enter."
            : $"Reward in {MathF.Ceiling(ad.Countdown):0} s";
        c.Painter.Text(new RectF(card.X, card.Bottom - 80 * s, card.Width, 50 * s), footer, 24 * s, Badge, TextAlign.Center, false, !ad.CanClose);

        // The button appears only once the ad can close; until then the footer shows the countdown
        // instead.
        if (!ad.CanClose) return;
        var close = Px(c, ad.CloseRect);
        c.Painter.Panel(close, CloseFace, 14 * s, BannerEdge, s);
        c.Painter.Text(close, "Close [Esc]", 22 * s, Ink, TextAlign.Center, false, true);
    }
}
