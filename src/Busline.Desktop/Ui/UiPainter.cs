/*
 * Turns laid-out widgets into raylib calls. DrawCanvas multiplies each visible widget's layout
 * rectangle by the canvas scale, hands the pixel rectangle to the method for that kind of widget,
 * and draws the focus ring last so that no widget covers it. Those methods are public and expect
 * pixels already, so an overlay can call them without a canvas. Text refills one shared line
 * buffer on each call. Drawing goes straight to raylib, so calls belong inside its drawing phase.
 */
using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>
/// Draws the UI canvas (panels, labels, buttons, sliders) in screen pixels, and offers the same drawing to the
/// overlays (ads) so they look like the rest of the game.
/// </summary>
public sealed class UiPainter
{
    private const int CornerSegments = 8;
    private readonly TextLines _lines = new();

    public UiPainter(FontSet fonts) => Fonts = fonts;

    public FontSet Fonts { get; }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Draws every visible widget of the canvas, bottom first.</summary>
    public void DrawCanvas(Runtime runtime, Vector2 mouse)
    {
        var ui = runtime.Ui;
        float scale = ui.Scale;
        var widgets = ui.VisibleWidgets();
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            var r = ui.Layout(w);
            var px = new RectF(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            switch (w)
            {
                case Panel p: Panel(px, p.Color, p.CornerRadius * scale, p.Outline, scale); break;
                case Button b: Button(px, b, scale, px.Contains(mouse)); break;
                case Slider s: Slider(px, s, scale); break;
                case Label l: Text(px, l.Text, l.FontSize * scale, l.Color, l.Align, l.Wrap, l.Bold); break;
            }
        }
        // ScreenRect's result is passed on unscaled, unlike Layout's above.
        if (ui.Focus is { Visible: true, Focused: { IsActive: true } focused }) FocusRing(ui.ScreenRect(focused), scale);
    }

    /// <summary>The gamepad's and keyboard's focus: a bright ring a little outside the widget.</summary>
    public void FocusRing(RectF r, float scale)
    {
        float pad = 5f * scale;
        var ring = new RectF(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        if (!Drawable(ring)) return;
        var rec = new Rectangle(ring.X, ring.Y, ring.Width, ring.Height);
        float thick = MathF.Max(2f, 3.5f * scale);
        Raylib.DrawRectangleRoundedLinesEx(rec, Roundness(ring, 18f * scale), CornerSegments, thick, new Color(255, 216, 77, 255));
    }

    /// <summary>
    /// A fully transparent colour skips the fill and a null or transparent outline skips the
    /// border, so either can be drawn alone.
    /// </summary>
    public void Panel(RectF r, Rgba color, float radius, Rgba? outline, float scale)
    {
        if (!Drawable(r)) return;
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float round = Roundness(r, radius);
        if (color.A > 0) Fill(rec, round, ToColor(color));
        if (outline is { A: > 0 } o)
        {
            float thick = MathF.Max(1f, 2f * scale);
            if (round > 0) Raylib.DrawRectangleRoundedLinesEx(rec, round, CornerSegments, thick, ToColor(o));
            else Raylib.DrawRectangleLinesEx(rec, thick, ToColor(o));
        }
    }

    public void Button(RectF r, Engine.Button b, float scale, bool hovered)
    {
        if (!Drawable(r)) return;
        float radius = b.CornerRadius * scale;
        float drop = MathF.Round(MathF.Max(2f, 4f * scale));
        var face = b.Interactable ? (b.IsPressed ? b.PressedColor : b.Color) : Greyed(b.Color);
        if (hovered && b.Interactable && !b.IsPressed) face = Lighter(face, 0.12f);
        float round = Roundness(r, radius);
        // Pressed, the face sits lower on a shallower shadow; the labels on it stay put, so it only darkens.
        var shadow = new Rectangle(r.X, r.Y + (b.IsPressed ? drop / 3 : drop), r.Width, r.Height);
        Fill(shadow, round, ToColor(Darker(b.Interactable ? b.Color : Greyed(b.Color), 0.55f)));
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Fill(rec, round, ToColor(face));
        if (b.IsPressed) return;
        var shine = new Rectangle(r.X + radius * 0.3f, r.Y + 2 * scale, r.Width - radius * 0.6f, r.Height * 0.42f);
        // A large radius on a narrow button can make the width negative, hence the check. The
        // alpha follows the face: 28 when opaque, 22 for a greyed face with alpha 204.
        if (shine.Width > 0) Fill(shine, Roundness(new RectF(0, 0, shine.Width, shine.Height), radius * 0.8f), new Color(255, 255, 255, (int)(28 * face.A / 255f)));
    }

    public void Slider(RectF r, Engine.Slider s, float scale)
    {
        if (!Drawable(r)) return;
        // At most 14 scaled pixels and no taller than the box, but at least 4 even when the box is
        // shorter.
        float h = MathF.Max(4f, MathF.Min(r.Height, 14f * scale));
        var track = new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
        Panel(track, s.Track, h / 2, null, scale);
        float fill = r.Width * s.Value;
        // Never narrower than the track is high, so the rounded end keeps its shape: with a fill
        // of 4 and a height of 14, 14 px are drawn. The knob still centres on the true fill.
        if (fill > 0.5f) Panel(track with { Width = MathF.Max(fill, h) }, s.FillColor, h / 2, null, scale);
        if (s.Interactable)
        {
            float knob = MathF.Max(h, MathF.Min(r.Height, 26f * scale)) / 2;
            var c = new Vector2(r.X + fill, r.Y + r.Height / 2);
            Raylib.DrawCircleV(c + new Vector2(0, 2 * scale), knob, new Color(0, 0, 0, 60));
            Raylib.DrawCircleV(c, knob, Color.White);
            Raylib.DrawCircleLinesV(c, knob, ToColor(s.FillColor));
        }
    }

    /// <summary>Draws text in a rectangle: aligned across, centred down, wrapped or shrunk to fit as asked.</summary>
    public void Text(RectF r, string? text, float size, Rgba color, TextAlign align, bool wrap, bool bold)
    {
        // The negated comparisons also turn away NaN, which would pass a plain "less than" test.
        if (string.IsNullOrEmpty(text) || !(size >= 1f) || color.A == 0 || !(r.Width >= 0 && r.Height >= 0)) return;
        size = MathF.Min(size, 4096f);
        var face = Fonts.Face(bold);
        _lines.Break(face, text, size, r.Width, wrap);
        if (!wrap)
        {
            // The factor stops at 0.7: in a box 100 wide, a line of 125 shrinks by 0.8 and fits,
            // while one of 200 shrinks only to about 140 and still overhangs.
            float widest = 0;
            for (int i = 0; i < _lines.Count; i++)
                widest = MathF.Max(widest, face.Measure(text.AsSpan(_lines[i].Start, _lines[i].Length), size));
            // A label a little too long for its box is shrunk rather than spilling over its neighbours.
            if (widest > r.Width && r.Width > 0) size *= MathF.Max(0.7f, r.Width / widest);
        }
        float lineHeight = size * 1.18f;
        // Centres the block of lines, then the glyph height within its line. One line of size 20
        // in a height of 40: 8.2 + 1.8 leaves 10 px above and below.
        float y = r.Y + (r.Height - lineHeight * _lines.Count) / 2 + (lineHeight - size) / 2;
        var tint = ToColor(color);
        for (int i = 0; i < _lines.Count; i++)
        {
            var span = text.AsSpan(_lines[i].Start, _lines[i].Length);
            float w = face.Measure(span, size);
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.Right - w,
                _ => r.X + (r.Width - w) / 2,
            };
            // Only the drawn position is rounded to whole pixels; y itself keeps its fraction, so
            // rounding errors don't add up over many lines.
            face.DrawLine(span, MathF.Round(x), MathF.Round(y), size, tint);
            y += lineHeight;
        }
    }

    /// <summary>A positive, finite rectangle; a layout gone wrong (NaN, negative) is simply not drawn.</summary>
    private static bool Drawable(RectF r) => r.Width > 0 && r.Height > 0 && float.IsFinite(r.X + r.Y + r.Width + r.Height);

    private static void Fill(Rectangle rec, float roundness, Color c)
    {
        if (roundness > 0) Raylib.DrawRectangleRounded(rec, roundness, CornerSegments, c);
        else Raylib.DrawRectangleRec(rec, c);
    }

    /// <summary>
    /// Converts a pixel radius to raylib's roundness, a 0 to 1 share of the shorter side: radius 10
    /// on 200 x 40 gives 0.5, and 20 or more gives 1. A zero, negative or NaN radius gives square
    /// corners.
    /// </summary>
    private static float Roundness(RectF r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        if (!(radius > 0) || !(shorter > 0)) return 0;
        return MathF.Min(1f, 2f * radius / shorter);
    }

    /// <summary>
    /// Takes a weighted brightness and pulls it halfway to a mid grey, slightly blue: opaque pure
    /// red has brightness 76 and becomes 98, 98, 100 with alpha 204.
    /// </summary>
    private static Rgba Greyed(Rgba c)
    {
        int grey = (c.R * 3 + c.G * 6 + c.B) / 10;
        return new Rgba((byte)((grey + 120) / 2), (byte)((grey + 120) / 2), (byte)((grey + 124) / 2), (byte)(c.A * 0.8f));
    }

    /// <summary>
    /// Moves each channel the share t of the way to white, so 100 at 0.12 becomes 118; t must stay
    /// within 0 to 1 to fit a byte.
    /// </summary>
    private static Rgba Lighter(Rgba c, float t) =>
        new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);

    private static Rgba Darker(Rgba c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
