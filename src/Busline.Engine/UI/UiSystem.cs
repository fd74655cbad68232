using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Lays out the widgets on a canvas of reference size 1280x720 scaled to the window, routes the pointer's press,
/// drag and release to the topmost widget under it and to every listening behaviour, and runs button actions.
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private struct OrderEntry
    {
        public int Layer;
        public int Sequence;
        public Widget Widget;
    }

    private static readonly Comparison<OrderEntry> ByLayerThenSequence =
        (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Sequence.CompareTo(b.Sequence);

    private readonly Runtime _runtime;
    private readonly List<OrderEntry> _orderScratch = new();
    private readonly List<Widget> _ordered = new();
    private readonly List<Widget> _visible = new();
    private bool _orderDirty = true;
    private int _visibleVersion = int.MinValue;
    private bool _pointerDown;
    private Vector2 _lastPointer;
    private Button? _pressedButton;
    private Slider? _draggedSlider;
    private readonly HashSet<string> _usedActions = new(StringComparer.Ordinal);

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Focus = new FocusNavigator(this);
    }

    /// <summary>The gamepad's and keyboard's focus among the buttons and sliders.</summary>
    public FocusNavigator Focus { get; }

    private Func<Key, GamepadButton?, bool>? _capture;

    /// <summary>
    /// Hands the next key or gamepad press to <paramref name="capture"/> (for a rebinding) before anything else
    /// sees it; that frame's presses then reach nothing else. The capture ends when it returns true.
    /// </summary>
    public void CaptureNextPress(Func<Key, GamepadButton?, bool> capture) => _capture = capture;

    public void CancelCapture() => _capture = null;
    public bool Capturing => _capture != null;

    /// <summary>The button or slider a click at a canvas point would work, or null.</summary>
    public Widget? HandlerAt(Vector2 canvasPoint) => Handler(HitTest(canvasPoint));

    internal void ReportError(string what, Exception ex) => _runtime.ReportError(what, ex);

    /// <summary>Canvas units to screen pixels.</summary>
    public float Scale
    {
        get
        {
            var s = _runtime.Input.ScreenSize;
            float scale = Math.Min(s.X / ReferenceSize.X, s.Y / ReferenceSize.Y);
            return float.IsFinite(scale) ? Math.Max(0.01f, scale) : 1f;
        }
    }

    /// <summary>The canvas in canvas units: at least the reference size, wider or taller to fill the window.</summary>
    public Vector2 CanvasSize => _runtime.Input.ScreenSize / Scale;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <summary>True while the pointer is down on the canvas (a press was seen and no release yet).</summary>
    public bool PointerDown => _pointerDown;

    /// <summary>The topmost widget that takes presses at a canvas point, or null.</summary>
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

    /// <summary>Active widgets in drawing order: bottom first. Always current, also right after a frame.</summary>
    public IReadOnlyList<Widget> VisibleWidgets()
    {
        if (_orderDirty) RebuildOrder();
        else if (_visibleVersion == _runtime.HierarchyVersion) return _visible;
        _visible.Clear();
        for (int i = 0; i < _ordered.Count; i++)
            if (_ordered[i].IsActive) _visible.Add(_ordered[i]);
        _visibleVersion = _runtime.HierarchyVersion;
        return _visible;
    }

    public RectF Layout(Widget w)
    {
        var parent = ParentWidget(w);
        RectF p;
        if (parent == null)
        {
            var canvas = CanvasSize;
            p = new RectF(0, 0, canvas.X, canvas.Y);
        }
        else p = Layout(parent);
        float ax0 = p.X + p.Width * w.AnchorMin.X, ay0 = p.Y + p.Height * w.AnchorMin.Y;
        float ax1 = p.X + p.Width * w.AnchorMax.X, ay1 = p.Y + p.Height * w.AnchorMax.Y;
        float width = (ax1 - ax0) + w.Size.X, height = (ay1 - ay0) + w.Size.Y;
        float px = ax0 + (ax1 - ax0) * w.Pivot.X + w.Position.X;
        float py = ay0 + (ay1 - ay0) * w.Pivot.Y + w.Position.Y;
        return new RectF(px - width * w.Pivot.X, py - height * w.Pivot.Y, width, height);
    }

    /// <summary>The rectangle in screen pixels, for the renderer.</summary>
    public RectF ScreenRect(Widget w)
    {
        var r = Layout(w);
        float s = Scale;
        return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>Presses a button as the pointer would: what the autopilot and tests use.</summary>
    public void Click(Button b) => b.Click();

    internal void Register(Widget w) => _orderDirty = true;
    internal void Unregister(Widget w) => _orderDirty = true;

    /// <summary>Forces a new drawing order, after widgets were re-parented or moved between layers.</summary>
    public void InvalidateOrder() => _orderDirty = true;

    internal void Process()
    {
        var input = _runtime.Input;
        bool held = input.MouseHeld(0);
        bool wentDown = input.MouseWentDown(0);
        bool wentUp = input.MouseWentUp(0);
        Vector2 screen = input.MousePosition;
        if (input.IsMobilePlatform() && input.TouchCount > 0)
        {
            held = true;
            wentDown = wentUp = false;
            screen = input.Touches[0].Position;
        }
        else if (input.IsMobilePlatform() && !held && _pointerDown)
        {
            screen = _lastPointer;
        }

        Vector2 canvas = ScreenToCanvas(screen);
        // A release and a new press between two frames: the old press ends before the new one begins.
        if (_pointerDown && held && wentUp && wentDown) Release(screen, canvas);

        if (!_pointerDown && (held || wentDown))
        {
            Press(screen, canvas);
        }
        else if (_pointerDown && held && screen != _lastPointer)
        {
            DragSlider(canvas);
            Send(new UiEvent(UiEventKind.Drag, screen, canvas, screen - _lastPointer, null));
        }
        // A click quicker than a frame went down and up before this step: it still presses and releases.
        if (_pointerDown && !held) Release(screen, canvas);
        _lastPointer = screen;

        if (_capture != null && (input.AnyKeyWentDown || (input.GamepadConnected && input.AnyGamepadButtonWentDown)))
        {
            var capture = _capture;
            var key = input.FirstKeyDown();
            var button = input.GamepadConnected ? input.FirstGamepadButtonDown() : null;
            input.ConsumePresses();
            try { if (capture(key, button)) _capture = null; }
            catch (Exception ex)
            {
                _capture = null;
                _runtime.ReportError("key capture", ex);
            }
            return;
        }
        Focus.Process(input);
        if (input.AnyKeyWentDown || input.AnyGamepadButtonWentDown) RunShortcuts(input);
    }

    private void Press(Vector2 screen, Vector2 canvas)
    {
        _pointerDown = true;
        var target = HitTest(canvas);
        var handler = Handler(target);
        _pressedButton = handler is Button { CanPress: true } b ? b : null;
        if (_pressedButton != null) _pressedButton.IsPressed = true;
        _draggedSlider = handler is Slider { Interactable: true } s ? s : null;
        DragSlider(canvas);
        Send(new UiEvent(UiEventKind.Press, screen, canvas, Vector2.Zero, target));
    }

    private void Release(Vector2 screen, Vector2 canvas)
    {
        _pointerDown = false;
        var target = HitTest(canvas);
        var pressed = _pressedButton;
        _pressedButton = null;
        _draggedSlider = null;
        if (pressed != null)
        {
            pressed.IsPressed = false;
            if (Handler(target) == pressed) pressed.Click();
        }
        Send(new UiEvent(UiEventKind.Release, screen, canvas, Vector2.Zero, target));
    }

    /// <summary>The button or slider a press on the widget works: the widget itself or the nearest one around it
    /// (a press on a button's icon presses the button).</summary>
    private static Widget? Handler(Widget? hit)
    {
        for (var w = hit; w != null; w = ParentWidget(w))
            if (w is Button or Slider) return w;
        return null;
    }

    private void RunShortcuts(InputState input)
    {
        var list = VisibleWidgets();
        Span<bool> used = stackalloc bool[InputState.KeyCount];
        _usedActions.Clear();
        var bindings = _runtime.Bindings;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not Button b || !b.CanPress || b == Focus.PressedThisFrame) continue;
            Key pressed = Pressed(input, b.Shortcut, used) ? b.Shortcut : Pressed(input, b.AlsoShortcut, used) ? b.AlsoShortcut : Key.None;
            bool byKey = pressed != Key.None;
            bool byAction = b.Action is { } a && !_usedActions.Contains(a.Id) && bindings.WentDown(input, a);
            if (!byKey && !byAction) continue;
            // A key acts like a click on the button's middle: a panel over the button takes it.
            if (Handler(HitTest(Layout(b).Center)) != b && b.BlocksPointer) continue;
            if (byKey) used[(int)pressed] = true;
            if (byAction) _usedActions.Add(b.Action!.Id);
            b.Click();
        }
    }

    private static bool Pressed(InputState input, Key key, Span<bool> used) => key != Key.None && !used[(int)key] && input.WentDown(key);

    private void DragSlider(Vector2 canvas)
    {
        if (_draggedSlider is not { IsActive: true } s) return;
        var r = Layout(s);
        if (r.Width <= 0) return;
        s.Value = (canvas.X - r.X) / r.Width;
        var changed = s.Changed;
        if (changed == null) return;
        try { changed(s.Value); }
        catch (Exception ex) { _runtime.ReportError($"slider {s.Owner.Name}", ex); }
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
        _orderScratch.Clear();
        int sequence = 0;
        if (_runtime.ActiveScene != null)
        {
            var roots = _runtime.ActiveScene.RootList;
            for (int i = 0; i < roots.Count; i++) Collect(roots[i], int.MinValue, ref sequence);
        }
        var kept = _runtime.Persistent.RootList;
        for (int i = 0; i < kept.Count; i++) Collect(kept[i], int.MinValue, ref sequence);
        _orderScratch.Sort(ByLayerThenSequence);
        for (int i = 0; i < _orderScratch.Count; i++) _ordered.Add(_orderScratch[i].Widget);
        _orderScratch.Clear();
    }

    /// <summary>Widgets take the layer of the root widget above them; the hierarchy order breaks ties.</summary>
    private void Collect(SceneObject o, int layer, ref int sequence)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || w.IsDestroyed) continue;
            if (layer == int.MinValue) layer = w.Layer;
            _orderScratch.Add(new OrderEntry { Layer = layer, Sequence = sequence++, Widget = w });
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], layer, ref sequence);
    }
}
