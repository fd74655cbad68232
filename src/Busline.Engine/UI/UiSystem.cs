using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Lays out the widgets on a canvas of reference size 1280x720 scaled to the window, routes the pointer's press,
/// drag and release to the topmost widget under it and to every listening behaviour, and runs button actions.
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private readonly Runtime _runtime;
    private readonly List<Widget> _widgets = new();
    private readonly List<Widget> _ordered = new();
    private readonly List<Widget> _visible = new();
    private bool _orderDirty = true;
    private long _visibleFrame = -1;
    private bool _pointerDown;
    private Vector2 _lastPointer;
    private Button? _pressedButton;
    private Slider? _draggedSlider;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Canvas units to screen pixels.</summary>
    public float Scale
    {
        get
        {
            var s = _runtime.Input.ScreenSize;
            return Math.Max(0.01f, Math.Min(s.X / ReferenceSize.X, s.Y / ReferenceSize.Y));
        }
    }

    /// <summary>The canvas in canvas units: at least the reference size, wider or taller to fill the window.</summary>
    public Vector2 CanvasSize => _runtime.Input.ScreenSize / Scale;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <summary>The widget the pointer would hit at a canvas point, or null.</summary>
    public Widget? HitTest(Vector2 canvasPoint)
    {
        var list = VisibleWidgets();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var w = list[i];
            if (!w.BlocksPointer) continue;
            if (Layout(w).Contains(canvasPoint)) return w;
        }
        return null;
    }

    /// <summary>Active widgets in drawing order: bottom first.</summary>
    public IReadOnlyList<Widget> VisibleWidgets()
    {
        if (_visibleFrame == _runtime.FrameCount && !_orderDirty) return _visible;
        if (_orderDirty) RebuildOrder();
        _visible.Clear();
        for (int i = 0; i < _ordered.Count; i++)
            if (_ordered[i].IsActive) _visible.Add(_ordered[i]);
        _visibleFrame = _runtime.FrameCount;
        return _visible;
    }

    public RectF Layout(Widget w)
    {
        var parent = ParentWidget(w);
        RectF p = parent == null ? new RectF(0, 0, CanvasSize.X, CanvasSize.Y) : Layout(parent);
        float ax0 = p.X + p.Width * w.AnchorMin.X, ay0 = p.Y + p.Height * w.AnchorMin.Y;
        float ax1 = p.X + p.Width * w.AnchorMax.X, ay1 = p.Y + p.Height * w.AnchorMax.Y;
        float width = (ax1 - ax0) + w.Size.X, height = (ay1 - ay0) + w.Size.Y;
        float px = ax0 + (ax1 - ax0) * w.Pivot.X + w.Position.X;
        float py = ay0 + (ay1 - ay0) * w.Pivot.Y + w.Position.Y;
        return new RectF(px - width * w.Pivot.X, py - height * w.Pivot.Y, width, height);
    }

    /// <summary>Presses a button as the pointer would: what a keyboard shortcut and the autopilot use.</summary>
    public void Click(Button b) => b.Click();

    internal void Register(Widget w) { _widgets.Add(w); _orderDirty = true; }
    internal void Unregister(Widget w) { _widgets.Remove(w); _orderDirty = true; }

    /// <summary>Forces a new drawing order, after widgets were re-parented.</summary>
    public void InvalidateOrder() => _orderDirty = true;

    internal void Process()
    {
        var input = _runtime.Input;
        bool held = input.MouseHeld(0);
        Vector2 screen = input.MousePosition;
        if (input.IsMobilePlatform() && input.TouchCount > 0)
        {
            held = true;
            screen = input.Touches[0].Position;
        }
        else if (input.IsMobilePlatform() && !input.MouseHeld(0) && _pointerDown)
        {
            held = false;
            screen = _lastPointer;
        }

        Vector2 canvas = ScreenToCanvas(screen);
        if (held && !_pointerDown)
        {
            _pointerDown = true;
            var target = HitTest(canvas);
            _pressedButton = target is Button { CanPress: true } b ? b : null;
            if (_pressedButton != null) _pressedButton.IsPressed = true;
            _draggedSlider = target is Slider { Interactable: true } s ? s : null;
            DragSlider(canvas);
            Send(new UiEvent(UiEventKind.Press, screen, canvas, Vector2.Zero, target));
        }
        else if (held && _pointerDown && screen != _lastPointer)
        {
            DragSlider(canvas);
            Send(new UiEvent(UiEventKind.Drag, screen, canvas, screen - _lastPointer, null));
        }
        else if (!held && _pointerDown)
        {
            _pointerDown = false;
            var target = HitTest(canvas);
            var pressed = _pressedButton;
            _pressedButton = null;
            _draggedSlider = null;
            if (pressed != null)
            {
                pressed.IsPressed = false;
                if (target == pressed) pressed.Click();
            }
            Send(new UiEvent(UiEventKind.Release, screen, canvas, Vector2.Zero, target));
        }
        _lastPointer = screen;

        if (input.AnyKeyWentDown) RunShortcuts(input);
    }

    private void RunShortcuts(InputState input)
    {
        var list = VisibleWidgets();
        Span<bool> used = stackalloc bool[(int)Key.Equals + 1];
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not Button { Shortcut: not Key.None } b || !b.CanPress) continue;
            int k = (int)b.Shortcut;
            if (used[k] || !input.WentDown(b.Shortcut)) continue;
            used[k] = true;
            b.Click();
        }
    }

    private void DragSlider(Vector2 canvas)
    {
        if (_draggedSlider is not { IsActive: true } s) return;
        var r = Layout(s);
        if (r.Width <= 0) return;
        s.Value = (canvas.X - r.X) / r.Width;
        s.Changed?.Invoke(s.Value);
    }

    private void Send(UiEvent e)
    {
        var listeners = _runtime.UiListeners;
        for (int i = 0; i < listeners.Count; i++)
        {
            var b = listeners[i];
            if (!b.Started || !b.IsActive) continue;
            try { b.OnUiEvent(e); } catch (Exception ex) { _runtime.ReportScriptError(b, ex); }
        }
    }

    private static Widget? ParentWidget(Widget w)
    {
        for (var o = w.Owner.Parent; o != null; o = o.Parent)
        {
            var p = o.GetComponent<Widget>();
            if (p != null) return p;
        }
        return null;
    }

    private void RebuildOrder()
    {
        _orderDirty = false;
        _ordered.Clear();
        var roots = new List<(int layer, int seq, Widget w)>();
        int seq = 0;
        void Walk(SceneObject o, int layer)
        {
            var comps = o.Components;
            bool isTop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Widget w && !w.IsDestroyed)
                {
                    if (layer == int.MinValue) { layer = w.Layer; isTop = true; }
                    roots.Add((layer, seq++, w));
                }
            _ = isTop;
            foreach (var c in o.ChildList) Walk(c, layer);
        }
        if (_runtime.ActiveScene != null) foreach (var r in _runtime.ActiveScene.RootList) Walk(r, int.MinValue);
        foreach (var r in _runtime.Persistent.RootList) Walk(r, int.MinValue);
        roots.Sort((a, b) => a.layer != b.layer ? a.layer.CompareTo(b.layer) : a.seq.CompareTo(b.seq));
        foreach (var r in roots) _ordered.Add(r.w);
    }
}
