/*
 * Flattens a running scene into plain lists that can be drawn later without the engine. Capture
 * walks the object trees of the active scene and of the persistent set, filling Items and Visuals
 * on the way and putting lenses aside, then turns the lenses into Views and reads the laid-out UI
 * into Widgets. Placements and sizes are computed at the moment of the call, so step the runtime
 * to the wanted state first.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// One frame's draw list taken from a running scene: each active visual with its placement, size and colour,
/// the camera views, and the UI widgets as rectangles and texts. The bare programs draw from this alone.
/// </summary>
internal sealed class RenderDrawList
{
    public readonly List<(ShapeKind Shape, Matrix4x4 World, Rgba Color, bool Translucent)> Items = new();
    public readonly List<(int X, int Y, int W, int H, Matrix4x4 View, Matrix4x4 Projection, Rgba Clear)> Views = new();
    public readonly List<(RectF Rect, Rgba Color, float Radius, string? Text, float Size)> Widgets = new();
    /// <summary>
    /// Filled together with Items, so the same index in both means the same visual; these are
    /// references to the scene's own objects, whereas Items holds computed values.
    /// </summary>
    public readonly List<Visual> Visuals = new();

    public static RenderDrawList Capture(Runtime runtime, int screenW, int screenH)
    {
        var list = new RenderDrawList();
        var lenses = new List<CameraLens>();
        void Walk(IReadOnlyList<SceneObject> objects)
        {
            foreach (var o in objects)
            {
                // Skips the whole subtree too, since the recursion into the children comes later
                // in the loop body.
                if (!o.ActiveInHierarchy) continue;
                foreach (var c in o.Components)
                {
                    if (c is Visual { IsDestroyed: false } v)
                    {
                        list.Visuals.Add(v);
                        var size = v.Shape switch
                        {
                            ShapeKind.Plane => new Vector3(v.Size.X, 1, v.Size.Z),
                            ShapeKind.Quad => new Vector3(v.Size.X, v.Size.Y, 0.02f),
                            _ => v.Size,
                        };
                        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(v.Offset) * o.Placement.WorldMatrix;
                        // Mirroring on both sides flips Z without turning shapes inside out: a
                        // position (2, 3, 4) becomes (2, 3, -4), while the two flips cancel in the
                        // determinant.
                        var mirror = Matrix4x4.CreateScale(1, 1, -1);
                        list.Items.Add((v.Shape, mirror * m * mirror, v.Color, v.Translucent));
                    }
                    else if (c is CameraLens { IsDestroyed: false } lens) lenses.Add(lens);
                }
                Walk(o.Children);
            }
        }
        if (runtime.ActiveScene != null) Walk(runtime.ActiveScene.Roots);
        Walk(runtime.Persistent.Roots);
        // Lenses go in by ascending depth, ties keep walk order because OrderBy is stable, and a
        // lens that yields no view is dropped.
        foreach (var lens in lenses.OrderBy(l => l.Depth))
            if (LensView.Of(lens, screenW, screenH) is { } view)
                list.Views.Add((view.X, view.Y, view.Width, view.Height, view.View, view.Projection, lens.DrawSky ? SkyPalette.Horizon : lens.Background));

        float scale = runtime.Ui.Scale;
        foreach (var w in runtime.Ui.VisibleWidgets())
        {
            var r = runtime.Ui.Layout(w);
            var px = new RectF(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            switch (w)
            {
                case Panel p: list.Widgets.Add((px, p.Color, p.CornerRadius * scale, null, 0)); break;
                case Button b: list.Widgets.Add((px, b.Color, b.CornerRadius * scale, null, 0)); break;
                // Half the height as radius gives the track round ends.
                case Slider s: list.Widgets.Add((px, s.Track, px.Height / 2, null, 0)); break;
                case Label l: list.Widgets.Add((px, l.Color, 0, l.Text, l.FontSize * scale)); break;
            }
        }
        return list;
    }
}
