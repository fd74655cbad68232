using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The 3D views drawn at a fraction of the window's pixels into a texture of their own, then stretched over the
/// window, so a software rasteriser shades fewer pixels; the canvas is drawn afterwards at the window's full
/// resolution and stays crisp. The texture is made again only when its size changes.
/// </summary>
internal sealed class ViewTarget : IDisposable
{
    private RenderTexture2D _texture;
    private bool _made;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Starts drawing into a texture of the given size; false when it cannot be made (draw straight to the window then).</summary>
    public bool Begin(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!_made || width != Width || height != Height)
        {
            Release();
            _texture = Raylib.LoadRenderTexture(width, height);
            if (!Raylib.IsRenderTextureValid(_texture)) return false;
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            _made = true;
            Width = width;
            Height = height;
        }
        Raylib.BeginTextureMode(_texture);
        return true;
    }

    /// <summary>Ends the texture and stretches it over the window (in screen units).</summary>
    public void EndAndPresent(int screenWidth, int screenHeight)
    {
        Raylib.EndTextureMode();
        // Render textures are stored bottom up: the source rectangle's negative height turns them the right way.
        var source = new Rectangle(0, 0, Width, -Height);
        var target = new Rectangle(0, 0, screenWidth, screenHeight);
        Raylib.DrawTexturePro(_texture.Texture, source, target, Vector2.Zero, 0f, Color.White);
    }

    private void Release()
    {
        if (_made) Raylib.UnloadRenderTexture(_texture);
        _made = false;
    }

    public void Dispose() => Release();
}
