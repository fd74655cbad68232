using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A rectangle of the user interface, laid out against its parent widget (or the canvas): anchors and pivot are
/// fractions of the parent (0,0 top left), Position moves the pivot from the anchor point and Size is added to
/// the anchors' span, all in canvas units (1280x720 reference, y down).
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>Whether pointer presses on this widget stop at it (panels do; plain labels do not).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>False keeps the gamepad's focus out of this widget and everything under it (see <see cref="FocusNavigator"/>).</summary>
    public bool Navigable { get; set; } = true;
    private int _layer;

    /// <summary>Draw and hit order among root widgets: higher is on top.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (HasOwner) Runtime.Ui.InvalidateOrder();
        }
    }

    /// <summary>The rectangle in canvas units, as laid out this frame.</summary>
    public RectF CanvasRect => Runtime.Ui.Layout(this);

    protected internal override void Attached() => Runtime.Ui.Register(this);
    protected internal override void Destroyed() => Runtime.Ui.Unregister(this);

    // Layout shortcuts for scene builders.

    /// <summary>Anchored at a point of the parent (0..1 each way), pivot there too, offset and size in canvas units.</summary>
    public Widget At(float ax, float ay, float x, float y, float w, float h)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(ax, ay);
        Position = new Vector2(x, y);
        Size = new Vector2(w, h);
        return this;
    }

    /// <summary>Stretched over the whole parent, inset by the margin.</summary>
    public Widget Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
        return this;
    }
}
