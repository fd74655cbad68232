using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>A loaded font with a direct codepoint-to-glyph table, so drawing text neither searches nor allocates.</summary>
public sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    private const int TableSize = 0x2800;
    private readonly int[] _glyph = new int[TableSize];
    private readonly float[] _advance = new float[TableSize];
    private readonly bool _owned;
    private readonly int _fallback;
    private readonly bool _pixel;

    internal FontFace(Font font, bool owned, bool pixel = false)
    {
        Font = font;
        _owned = owned;
        _pixel = pixel;
        Array.Fill(_glyph, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp < 0 || cp >= TableSize) continue;
            _glyph[cp] = i;
            // The built-in pixel font carries no advances: its glyphs are as wide as their ink, and raylib's own
            // text drawing puts one font pixel between them. Without it the letters touch and run together.
            _advance[cp] = font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width + 1;
        }
        _fallback = _glyph['?'] >= 0 ? '?' : 32;
    }

    public Font Font { get; }
    public float BaseSize => Font.BaseSize;

    /// <summary>The codepoint that will be drawn for a character: itself if the font has it, else a question mark.</summary>
    public int Resolve(int codepoint) => codepoint >= 0 && codepoint < TableSize && _glyph[codepoint] >= 0 ? codepoint : _fallback;

    /// <summary>Horizontal advance of a codepoint at the given pixel size.</summary>
    public float Advance(int codepoint, float size) => _advance[Resolve(codepoint)] * Scale(size);

    /// <summary>Glyph pixels per font pixel; a pixel font only at whole numbers, so its pixels stay square and sharp.</summary>
    public float Scale(float size)
    {
        float scale = size / Font.BaseSize;
        return _pixel ? MathF.Max(1f, MathF.Round(scale)) : scale;
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i], size);
        return w;
    }

    /// <summary>Draws one line of text with its top-left corner at (x, y), in pixels.</summary>
    public float DrawLine(ReadOnlySpan<char> text, float x, float y, float size, Color tint)
    {
        float scale = Scale(size);
        float pad = Font.GlyphPadding;
        if (_pixel)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        var tex = Font.Texture;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Resolve(text[i]);
            int g = _glyph[cp];
            if (cp != ' ' && g >= 0)
            {
                var rec = Font.Recs[g];
                var info = Font.Glyphs[g];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * scale, y + (info.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(tex, src, dst, System.Numerics.Vector2.Zero, 0f, tint);
            }
            x += _advance[cp] * scale;
        }
        return x;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
