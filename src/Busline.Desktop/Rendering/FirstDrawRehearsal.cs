using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// A software rasteriser compiles machine code for each combination of shader and drawing state the first time a
/// draw uses it (5-10 ms each here): the cutting shader, the translucent scenery it fades, the clear of a view
/// smaller than the window, the rain. The menus never meet them, so the first gameplay frame of a run paid for all
/// of them. Drawn once into the corner pixel of the first view, before that view clears it, they are compiled in a
/// menu frame instead, and nothing of them is ever seen. The code is made for the formats of the target drawn
/// into, and the views go into a texture of their own at a lower resolution: that target is rehearsed in a
/// texture of one pixel, thrown away after.
/// </summary>
internal sealed class FirstDrawRehearsal : IDisposable
{
    private readonly GpuMesh _cover = new();
    // The formats of the window and of a view texture differ, and the compiled code is made for one format.
    private bool _window, _texture;

    public FirstDrawRehearsal()
    {
        // One triangle over the whole of clip space: whatever pixel the scissor leaves open, it is shaded.
        var b = new GeometryBuffer();
        b.Reserve(3, 3);
        ReadOnlySpan<float> corners = [-1f, -1f, 0f, 3f, -1f, 0f, -1f, 3f, 0f];
        corners.CopyTo(b.Positions);
        b.Colors.AsSpan(0, 12).Fill(255);
        b.Indices[0] = 0;
        b.Indices[1] = 1;
        b.Indices[2] = 2;
        b.VertexCount = 3;
        b.IndexCount = 3;
        _cover.Upload(b, dynamic: false);
    }

    /// <summary>Whether the target the views are drawn into now has had its rehearsal.</summary>
    public bool Done(bool intoTexture) => intoTexture ? _texture : _window;

    /// <summary>
    /// Draws every state the views use into the pixel at (<paramref name="x"/>, <paramref name="y"/>) of the target;
    /// call before the view that starts there clears itself, which then wipes the pixel and its depth.
    /// </summary>
    public void Run(bool intoTexture, int x, int y, WorldShader shader, SkyDome sky, RainStreaks rain)
    {
        if (intoTexture) _texture = true;
        else _window = true;
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Raylib.BeginScissorMode(x, y, 1, 1);
        // A view smaller than the window is cleared by drawing, not by the rasteriser's whole-target clear.
        Raylib.ClearBackground(Color.Black);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        for (int pass = 0; pass < 2; pass++)
        {
            // The opaque pass writes depth, the translucent one only tests it.
            if (pass == 1) Rlgl.DisableDepthMask();
            _cover.Draw(shader.Material);
            _cover.Draw(shader.CuttingMaterial);
        }
        Rlgl.EnableDepthMask();
        sky.Draw(Vector3.Zero);
        Rlgl.DisableDepthMask();
        rain.Draw(Vector3.Zero, 0, 0f);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Raylib.EndScissorMode();
    }

    /// <summary>Rehearses the view texture's formats in a texture of one pixel; call outside any other texture.</summary>
    public void RunInTexture(WorldShader shader, SkyDome sky, RainStreaks rain)
    {
        _texture = true;
        var target = Raylib.LoadRenderTexture(1, 1);
        if (!Raylib.IsRenderTextureValid(target)) return;
        Raylib.BeginTextureMode(target);
        Run(intoTexture: true, 0, 0, shader, sky, rain);
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
    }

    public void Dispose() => _cover.Dispose();
}
