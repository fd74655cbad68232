using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>
/// Suspends the game while the window is in the background, as a phone suspends an app. Only a change of focus
/// counts, so a window that never had it plays on. Outside a level the game goes on as soon as the focus is back.
/// In a level, where a player who comes back needs a moment, the "Paused" overlay shows from the focus loss and
/// stays, the game suspended, until a click or a key: that press only dismisses it, and whatever it held down
/// (a key, a mouse button, a gamepad button) reaches neither a button nor the driving until it is let go.
/// This suspension is the window's own: it requests no ad and does not press the level's pause.
/// </summary>
internal sealed class FocusWatcher
{
    public const string OverlayText = "Paused: click or press a key to go on";

    private readonly Runtime _runtime;
    private readonly bool _enabled;
    private readonly Func<bool> _inLevel;
    private readonly HashSet<Key> _heldKeys = new();
    private readonly HashSet<int> _heldMouse = new();
    private readonly HashSet<GamepadButton> _heldPad = new();
    private bool? _focused;

    public FocusWatcher(Runtime runtime, bool enabled, Func<bool>? inLevel = null)
    {
        _runtime = runtime;
        _enabled = enabled;
        _inLevel = inLevel ?? (() => false);
    }

    public bool Suspended { get; private set; }
    /// <summary>Suspended with the window in the background; back in front and waiting for a press is not away.</summary>
    public bool Away => Suspended && _focused == false;
    /// <summary>The overlay is up: from a focus loss in a level until the press that dismisses it.</summary>
    public bool ShowsOverlay { get; private set; }

    public void Update(bool focused)
    {
        if (!_enabled) return;
        bool? was = _focused;
        _focused = focused;
        if (was == null || was == focused) return;
        if (!focused && !Suspended)
        {
            Suspended = true;
            ShowsOverlay = _inLevel();
            _runtime.Suspend();
            _runtime.Log.Write("the window lost the focus: game suspended");
        }
        else if (focused && Suspended && !ShowsOverlay) Resume("the window has the focus again: game resumed");
        else if (focused && ShowsOverlay) _runtime.Log.Write("the window has the focus again: waiting for a click or a key");
    }

    /// <summary>
    /// Called each frame after the devices are read: while the overlay is up nothing reaches the game, the first
    /// press with the focus back dismisses it, and what that press held stays held back until it is let go.
    /// </summary>
    public void Filter(InputState input)
    {
        if (ShowsOverlay && _focused == true && input.AnyPress)
        {
            foreach (var k in Enum.GetValues<Key>())
                if (input.IsHeld(k) || input.WentDown(k)) _heldKeys.Add(k);
            for (int b = 0; b < 3; b++)
                if (input.MouseHeld(b) || input.MouseWentDown(b)) _heldMouse.Add(b);
            foreach (var b in Enum.GetValues<GamepadButton>())
                if (input.GamepadHeld(b) || input.GamepadWentDown(b)) _heldPad.Add(b);
            Resume("the player is back: game resumed");
            input.ConsumePresses();
        }
        if (ShowsOverlay) input.ConsumePresses();
        HoldBack(input);
    }

    private void HoldBack(InputState input)
    {
        _heldKeys.RemoveWhere(k => !input.IsHeld(k) && !input.WentDown(k));
        foreach (var k in _heldKeys)
        {
            input.SetKey(k, false);
            input.Consume(k);
        }
        _heldMouse.RemoveWhere(b => !input.MouseHeld(b) && !input.MouseWentDown(b));
        foreach (int b in _heldMouse)
        {
            input.SetMouseButton(b, false);
            input.ConsumeMouse(b);
        }
        _heldPad.RemoveWhere(b => !input.GamepadHeld(b) && !input.GamepadWentDown(b));
        foreach (var b in _heldPad)
        {
            input.SetGamepadButton(b, false);
            input.Consume(b);
        }
    }

    private void Resume(string line)
    {
        Suspended = false;
        ShowsOverlay = false;
        _runtime.Unsuspend();
        _runtime.Log.Write(line);
    }
}
