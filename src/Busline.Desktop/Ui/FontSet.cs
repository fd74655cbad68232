using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>
/// The UI's two faces, regular and bold: DejaVu Sans from the system's fonts (Debian's fonts-dejavu-core), with
/// Latin-1, the euro sign, arrows and a few symbols; off Debian the sans font fontconfig names; raylib's built-in
/// pixel font, at whole-number sizes, when there is none.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";
    public const int BaseSize = 64;

    private FontSet(FontFace regular, FontFace bold, bool fromFile)
    {
        Regular = regular;
        Bold = bold;
        FromFile = fromFile;
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }
    /// <summary>False when the built-in fallback font is in use.</summary>
    public bool FromFile { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        for (int c = 0x2190; c <= 0x21FF; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030,
            0x2122, 0x2212, 0x2605, 0x2606, 0x2713, 0x2715, 0x2716, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x266A, 0x266B, 0x2699 });
        return list.ToArray();
    }

    public static FontSet Load(Log log)
    {
        var codepoints = Codepoints();
        var (regularPath, boldPath) = Find(File.Exists, FontConfig.Match);
        var regular = regularPath == null ? null : TryLoad(regularPath, codepoints);
        var bold = boldPath == null ? null : TryLoad(boldPath, codepoints);
        if (regular == null)
        {
            log.Write(regularPath == null
                ? $"no UI font: {Path.Combine(FontFolder, "DejaVuSans.ttf")} is missing and fontconfig (fc-match) names no sans font (install fonts-dejavu-core); using the built-in font at whole-number sizes"
                : $"the UI font {regularPath} cannot be read; using the built-in font at whole-number sizes");
            if (bold != null) Raylib.UnloadFont(bold.Value);
            var font = Raylib.GetFontDefault();
            // A pixel font stays crisp only at whole-number scales and without smoothing between its pixels.
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
            var builtIn = new FontFace(font, owned: false, pixel: true);
            return new FontSet(builtIn, builtIn, fromFile: false);
        }
        if (regularPath != Path.Combine(FontFolder, "DejaVuSans.ttf")) log.Write($"UI font from fontconfig: {regularPath}" + (bold != null ? $", bold {boldPath}" : ""));
        var r = new FontFace(regular.Value, owned: true);
        return new FontSet(r, bold != null ? new FontFace(bold.Value, owned: true) : r, fromFile: true);
    }

    /// <summary>
    /// The regular and bold font files: DejaVu Sans where Debian puts it, else the sans font fontconfig names. A
    /// match that raylib cannot read (a bitmap font) counts as none; a missing bold uses the regular face.
    /// </summary>
    public static (string? Regular, string? Bold) Find(Func<string, bool> exists, Func<string, string?> match)
    {
        string debian = Path.Combine(FontFolder, "DejaVuSans.ttf"), debianBold = Path.Combine(FontFolder, "DejaVuSans-Bold.ttf");
        if (exists(debian)) return (debian, exists(debianBold) ? debianBold : null);
        string? regular = Readable(match("sans-serif"), exists);
        if (regular == null) return (null, null);
        string? bold = Readable(match("sans-serif:bold"), exists);
        return (regular, bold == regular ? null : bold);
    }

    private static string? Readable(string? path, Func<string, bool> exists) =>
        path != null && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && exists(path)
            ? path : null;

    private static unsafe Font? TryLoad(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        var font = CoverageAtlas.TryLoad(path, BaseSize, codepoints) ?? Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font)) return null;
        // Each glyph's picture is in the atlas now; the copies raylib keeps beside it (1.5 MiB a face) are never read.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        // Mipmaps keep small labels smooth when the big glyphs are drawn scaled down.
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        return font;
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}
