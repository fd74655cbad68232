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
    private readonly BareScene _scene;

    public RenderBareDraw(RenderDrawList list, FontSet fonts)
    {
        _list = list;
        _fonts = fonts;
        _material = Raylib.LoadMaterialDefault();
        _scene = BareScene.From(list);
        foreach (var b in _scene.Buffers)
        {
            var m = new GpuMesh();
            m.Upload(b, dynamic: false);
            _baked.Add(m);
        }
        Triangles = _scene.Triangles;
        _scene.Buffers.Clear();
    }

    public int Triangles { get; }

    public void DrawImmediate() => BareWindow.Draw(_scene, _items ??= Items, _fonts.Regular.Font);

    public void DrawBaked() => BareWindow.Draw(_scene, _bakedWorld ??= Baked, _fonts.Regular.Font);

    private Action? _items, _bakedWorld;

    private void Baked()
    {
        foreach (var m in _baked) m.Draw(_material);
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

    public void Dispose()
    {
        foreach (var m in _baked) m.Dispose();
    }
}
