using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>
/// Decides whether a frame is drawn. 3D views in which anything moves are drawn every frame; a still world (the
/// last two drawn frames showed the same), a menu or a panel that stands still is drawn again only when something on it changed (a widget's text, colour, place, value or
/// pressed state, an ad), when the player touched a device, when the window changed size, or at least twice a
/// second, so nothing that changes behind the canvas's back stays stale for long.
/// </summary>
internal sealed class RedrawGate
{
    public const double MaxStillSeconds = 0.5;

    private long _signature;
    private double _lastDrawn = double.NegativeInfinity;
    private Scene? _scene;

    /// <summary>True when this frame must be drawn; <paramref name="moving"/> says the last drawn frame had 3D views.</summary>
    public bool ShouldDraw(Runtime runtime, bool moving, bool inputActive, long overlaySignature, int screenWidth, int screenHeight, double now)
    {
        long signature = Signature(runtime) * 31 + overlaySignature;
        signature = signature * 31 + screenWidth * 65_537L + screenHeight;
        bool changed = signature != _signature || !ReferenceEquals(runtime.ActiveScene, _scene);
        _signature = signature;
        _scene = runtime.ActiveScene;
        if (!(moving || inputActive || changed || now - _lastDrawn >= MaxStillSeconds)) return false;
        _lastDrawn = now;
        return true;
    }

    /// <summary>A hash of what the canvas would draw: the visible widgets in order, each with what the painter reads.</summary>
    private static long Signature(Runtime runtime)
    {
        var ui = runtime.Ui;
        var widgets = ui.VisibleWidgets();
        var hash = new HashCode();
        hash.Add(widgets.Count);
        hash.Add(ui.Scale);
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            hash.Add(ui.Layout(w));
            switch (w)
            {
                case Label l:
                    hash.Add(l.Text);
                    hash.Add(l.Color);
                    hash.Add(l.FontSize);
                    break;
                case Panel p:
                    hash.Add(p.Color);
                    hash.Add(p.Outline);
                    hash.Add(p.Image);
                    break;
                case Button b:
                    hash.Add(b.Color);
                    hash.Add(b.Interactable);
                    hash.Add(b.IsPressed);
                    hash.Add(b.Image);
                    break;
                case Slider s:
                    hash.Add(s.Value);
                    break;
            }
        }
        return hash.ToHashCode();
    }
}
