using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>
/// Loads a font as raylib's own loader does, but keeps its atlas in one channel: raylib's atlas stores each pixel as
/// a grey that is always white and a coverage, so half of it (2.7 MiB a face at our size, mipmaps included) says
/// nothing. The texture holds the coverage alone and the GPU reads it back as white with that alpha, which samples,
/// filters and mipmaps to the very same colours; and only the atlas's rows that hold glyphs are kept (see
/// <see cref="UsedHeight"/>). Where the texture's channels cannot be routed so (no desktop
/// OpenGL library to ask), or the atlas is not white, the caller loads the font raylib's way.
/// </summary>
internal static unsafe class CoverageAtlas
{
    // The padding raylib's loader gives the glyphs of a TrueType font.
    private const int Padding = 4;

    private const int GlTexture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    public static Font? TryLoad(string path, int size, int[] codepoints)
    {
        var setSwizzle = SwizzleCall();
        if (setSwizzle == null) return null;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int count = codepoints.Length;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        uint id = 0;
        int width = atlas.Width, height = UsedHeight(recs, count, atlas.Height);
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha && atlas.Data != null)
        {
            int pixels = width * height;
            var source = (byte*)atlas.Data;
            var coverage = (byte*)NativeMemory.Alloc((nuint)pixels);
            bool white = true;
            for (int i = 0; i < pixels && white; i++)
            {
                white = source[2 * i] == 255;
                coverage[i] = source[2 * i + 1];
            }
            if (white) id = Rlgl.LoadTexture(coverage, width, height, PixelFormat.UncompressedGrayscale, 1);
            NativeMemory.Free(coverage);
        }
        Raylib.UnloadImage(atlas);
        if (id == 0)
        {
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
            return null;
        }
        Rlgl.EnableTexture(id);
        int* routes = stackalloc int[] { One, One, One, Red };
        setSwizzle(GlTexture2D, TextureSwizzleRgba, routes);
        Rlgl.DisableTexture();
        return new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
    }

    /// <summary>
    /// The atlas's rows that hold glyphs, as a power of two: raylib sizes the atlas as a square of a power of two and
    /// puts a small white square for drawing shapes in its last rows, which nothing here draws with; our faces fill
    /// under half of it. Cut at a power of two, every mipmap level the text is drawn from keeps the same texels.
    /// </summary>
    internal static int UsedHeight(Rectangle* recs, int count, int atlasHeight)
    {
        int bottom = 1;
        for (int i = 0; i < count; i++) bottom = Math.Max(bottom, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
        return Math.Min(atlasHeight, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)bottom));
    }

    private static delegate* unmanaged<int, int, int*, void> _swizzle;
    private static bool _looked;

    /// <summary>The OpenGL call that routes a texture's channels, from the system's desktop OpenGL library; null without one.</summary>
    private static delegate* unmanaged<int, int, int*, void> SwizzleCall()
    {
        if (_looked) return _swizzle;
        _looked = true;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : "libGL.so.1";
        if (!OperatingSystem.IsMacOS() && NativeLibrary.TryLoad(library, out var handle)
            && NativeLibrary.TryGetExport(handle, "glTexParameteriv", out var call))
            _swizzle = (delegate* unmanaged<int, int, int*, void>)call;
        return _swizzle;
    }
}
