using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Moves a focus between the buttons and sliders a click could reach, for the gamepad and the keyboard: the d-pad
/// or the left stick (and Tab, Shift+Tab) move it to the nearest one that way, A (and Space) press a focused
/// button, left and right move a focused slider, B works as the back key. Widgets under a root marked not
/// navigable (the driving screen, whose buttons the gamepad reaches through its own bindings) are skipped, and
/// while such a screen shows uncovered the focus rests: there the d-pad steers and Tab and Space are the
/// driver's. The ring shows from the first move until the mouse is used again.
/// </summary>
public sealed class FocusNavigator
{
    private const float StickPush = 0.6f;
    private const float StickRelease = 0.3f;
    private readonly UiSystem _ui;
    private readonly List<Widget> _candidates = new();
    private Vector2 _stickLatched;

    internal FocusNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The focused button or slider; null when none.</summary>
    public Widget? Focused { get; private set; }
    /// <summary>Whether the ring is drawn: after a move by gamepad or keyboard, until the mouse presses.</summary>
    public bool Visible { get; private set; }
    /// <summary>The button pressed by the focus this frame, which its action must not press a second time.</summary>
    internal Button? PressedThisFrame { get; private set; }

    /// <summary>Step of a focused slider per press of left or right.</summary>
    public float SliderStep { get; set; } = 0.1f;

    public void Clear()
    {
        Focused = null;
        Visible = false;
    }

    internal void Process(InputState input)
    {
        PressedThisFrame = null;
        if (input.MouseWentDown(0)) Visible = false;
        if (input.GamepadConnected && input.GamepadWentDown(GamepadButton.East)) input.TapKey(Key.Escape);

        Vector2 move = Moves(input, out bool next, out bool previous);
        bool press = (input.GamepadConnected && input.GamepadWentDown(GamepadButton.South)) || (Visible && input.WentDown(Key.Space));
        if (move == Vector2.Zero && !next && !previous && !press) return;

        // While a screen that is not navigable shows uncovered (the driving screen), its keys and the d-pad drive.
        if (Collect()) return;
        if (_candidates.Count == 0)
        {
            Focused = null;
            return;
        }
        bool wasVisible = Visible;
        if (Focused == null || !_candidates.Contains(Focused))
        {
            // The first move only shows where the focus is. A press with no focus shown leaves it to the buttons'
            // own bindings (A starts the engine on the driving screen, whatever else is on screen).
            if (move == Vector2.Zero && !next && !previous) return;
            Focused = First();
            Visible = true;
            return;
        }
        if (press && !wasVisible) return;
        Visible = true;
        if (press && Focused is Button b && wasVisible)
        {
            PressedThisFrame = b;
            // The press belongs to the focused button: no action bound to A presses another one as well.
            input.Consume(GamepadButton.South);
            input.Consume(Key.Space);
            _ui.Click(b);
            return;
        }
        if (Focused is Slider s && move.X != 0 && move.Y == 0 && wasVisible)
        {
            s.Value += SliderStep * MathF.Sign(move.X);
            try { s.Changed?.Invoke(s.Value); }
            catch (Exception ex) { _ui.ReportError($"slider {s.Owner.Name}", ex); }
            return;
        }
        if (next || previous) Focused = Step(next ? 1 : -1);
        else if (move != Vector2.Zero) Focused = Nearest(move) ?? Focused;
    }

    private Vector2 Moves(InputState input, out bool next, out bool previous)
    {
        bool shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        next = input.WentDown(Key.Tab) && !shift;
        previous = input.WentDown(Key.Tab) && shift;
        var move = Vector2.Zero;
        if (!input.GamepadConnected) return move;
        if (input.GamepadWentDown(GamepadButton.DpadUp)) move.Y -= 1;
        if (input.GamepadWentDown(GamepadButton.DpadDown)) move.Y += 1;
        if (input.GamepadWentDown(GamepadButton.DpadLeft)) move.X -= 1;
        if (input.GamepadWentDown(GamepadButton.DpadRight)) move.X += 1;
        // The stick moves once per push: it must come back near the centre before it moves again.
        var stick = new Vector2(input.GamepadAxisValue(GamepadAxis.LeftX), input.GamepadAxisValue(GamepadAxis.LeftY));
        if (_stickLatched != Vector2.Zero)
        {
            if (stick.Length() < StickRelease) _stickLatched = Vector2.Zero;
        }
        else if (stick.Length() > StickPush)
        {
            _stickLatched = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
            move += _stickLatched;
        }
        return move;
    }

    /// <summary>Gathers what the focus can reach; true when a screen kept out of the focus shows uncovered.</summary>
    private bool Collect()
    {
        _candidates.Clear();
        bool outsideShows = false;
        var list = _ui.VisibleWidgets();
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (w is not (Button { CanPress: true } or Slider { Interactable: true })) continue;
            // Only what a click on its middle would reach: a dialog over the menu hides the menu's buttons.
            if (_ui.HandlerAt(_ui.Layout(w).Center) != w) continue;
            if (!Navigable(w)) outsideShows = true;
            else _candidates.Add(w);
        }
        if (outsideShows) Visible = false;
        return outsideShows;
    }

    private static bool Navigable(Widget w)
    {
        for (var o = w.Owner; o != null; o = o.Parent)
            if (o.GetComponent<Widget>() is { Navigable: false }) return false;
        return true;
    }

    /// <summary>Reading order: top to bottom, then left to right.</summary>
    private Widget First()
    {
        Widget best = _candidates[0];
        foreach (var w in _candidates)
        {
            var a = _ui.Layout(w).Center;
            var b = _ui.Layout(best).Center;
            if (a.Y < b.Y - 8 || (MathF.Abs(a.Y - b.Y) <= 8 && a.X < b.X)) best = w;
        }
        return best;
    }

    private Widget Step(int by)
    {
        var ordered = _candidates.OrderBy(w => MathF.Round(_ui.Layout(w).Center.Y / 16)).ThenBy(w => _ui.Layout(w).Center.X).ToList();
        int i = ordered.IndexOf(Focused!);
        return ordered[((i + by) % ordered.Count + ordered.Count) % ordered.Count];
    }

    /// <summary>The nearest candidate whose middle lies that way, sideways distance counting double.</summary>
    private Widget? Nearest(Vector2 dir)
    {
        var from = _ui.Layout(Focused!).Center;
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in _candidates)
        {
            if (w == Focused) continue;
            var d = _ui.Layout(w).Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = w;
            }
        }
        return best;
    }
}
