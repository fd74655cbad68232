using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Two plain raylib programs that draw a captured draw list, with no engine, no scene walk and no per-frame
/// geometry: one the way a first raylib program would (an immediate DrawCube or DrawCylinder per item under its
/// matrix), and one with the very triangles the renderer made uploaded once into static meshes (the floor).
/// Neither draws the sky dome or fog; both draw the same widgets and texts.
/// </summary>
internal sealed unsafe class RenderBareDraw : IDisposable
{
    private readonly RenderDrawList _list;
    private readonly FontSet _fonts;
    private readonly List<GpuMesh> _baked = new();
    private readonly Material _material;

    public RenderBareDraw(RenderDrawList list, FontSet fonts)
    {
        _list = list;
        _fonts = fonts;
        _material = Raylib.LoadMaterialDefault();
        var writer = new VisualWriter(new ShapeEmitter(new Lighting()));
        var opaque = new GeometrySet();
        var translucent = new GeometrySet();
        foreach (var v in list.Visuals) writer.Write(v, opaque, translucent);
        foreach (var set in new[] { opaque, translucent })
            for (int i = 0; i < set.Count; i++)
            {
                var m = new GpuMesh();
                m.Upload(set[i], dynamic: false);
                _baked.Add(m);
            }
        Triangles = opaque.TriangleCount + translucent.TriangleCount;
    }

    public int Triangles { get; }

    public void DrawImmediate() => Frame(immediate: true);
    public void DrawBaked() => Frame(immediate: false);

    private void Frame(bool immediate)
    {
        Raylib.BeginDrawing();
        int fbh = Raylib.GetRenderHeight();
        var savedP = Rlgl.GetMatrixProjection();
        var savedM = Rlgl.GetMatrixModelview();
        foreach (var v in _list.Views)
        {
            Raylib.BeginScissorMode(v.X, v.Y, v.W, v.H);
            Rlgl.Viewport(v.X, fbh - (v.Y + v.H), v.W, v.H);
            Raylib.ClearBackground(UiPainter.ToColor(v.Clear));
            Rlgl.SetMatrixProjection(v.Projection);
            Rlgl.SetMatrixModelView(v.View);
            Rlgl.EnableDepthTest();
            if (immediate) Items();
            else foreach (var m in _baked) m.Draw(_material);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Raylib.EndScissorMode();
        }
        Rlgl.SetMatrixProjection(savedP);
        Rlgl.SetMatrixModelView(savedM);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), fbh);
        if (_list.Views.Count == 0) Raylib.ClearBackground(Color.SkyBlue);
        Widgets();
        Raylib.EndDrawing();
    }

    private void Items()
    {
        for (int pass = 0; pass < 2; pass++)
            foreach (var (shape, world, rgba, translucent) in _list.Items)
            {
                if (translucent != (pass == 1)) continue;
                var c = UiPainter.ToColor(translucent ? rgba.WithAlpha(120) : rgba);
                Rlgl.PushMatrix();
                var m = world;
                // System.Numerics' row-vector matrix in memory is GL's column-major one.
                Rlgl.MultMatrixf(&m.M11);
                switch (shape)
                {
                    case ShapeKind.Cylinder: Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, ShapeTemplates.CylinderSides, c); break;
                    case ShapeKind.Sphere: Raylib.DrawSphereEx(Vector3.Zero, 0.5f, 6, 10, c); break;
                    case ShapeKind.Capsule: Raylib.DrawCapsule(new Vector3(0, -0.25f, 0), new Vector3(0, 0.25f, 0), 0.5f, 10, 6, c); break;
                    case ShapeKind.Plane: Raylib.DrawPlane(Vector3.Zero, Vector2.One, c); break;
                    default: Raylib.DrawCube(Vector3.Zero, 1, 1, 1, c); break;
                }
                Rlgl.PopMatrix();
            }
    }

    private void Widgets()
    {
        var font = _fonts.Regular.Font;
        foreach (var (r, c, radius, text, size) in _list.Widgets)
        {
            if (text != null)
            {
                Raylib.DrawTextEx(font, text, new Vector2(r.X, r.Y + (r.Height - size) / 2), size, 0, UiPainter.ToColor(c));
                continue;
            }
            var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
            float shorter = MathF.Min(r.Width, r.Height);
            if (radius > 0 && shorter > 0) Raylib.DrawRectangleRounded(rec, MathF.Min(1, 2 * radius / shorter), 8, UiPainter.ToColor(c));
            else Raylib.DrawRectangleRec(rec, UiPainter.ToColor(c));
        }
    }

    public void Dispose()
    {
        foreach (var m in _baked) m.Dispose();
    }
}
