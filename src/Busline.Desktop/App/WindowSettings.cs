using Busline.Engine;
using Busline.Game;
using Raylib_cs;

namespace Busline.Desktop.App;

/// <summary>
/// Keeps the open window in step with the settings: a change made on the settings screen (fullscreen, window
/// size) applies at once; F11 and Alt+Enter switch fullscreen and are the player's choice too. Alt+Enter is taken
/// back from the game, so it never also presses the Enter shortcut. At exit a remembered window's size and
/// place are stored.
/// </summary>
internal sealed class WindowSettings
{
    private readonly SettingsStore _store;
    private readonly WindowPlan _plan;
    private bool _seenFullscreen;
    private (int W, int H) _seenSize;

    public WindowSettings(SettingsStore store, WindowPlan plan)
    {
        _store = store;
        _plan = plan;
        _seenFullscreen = store.Current.Fullscreen;
        _seenSize = (store.Current.WindowWidth, store.Current.WindowHeight);
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Whether the keys of this frame switch fullscreen; the Enter of Alt+Enter is consumed.</summary>
    public static bool Toggled(InputState input, out string how)
    {
        how = "F11";
        if (input.WentDown(Key.F11)) return true;
        how = "Alt+Enter";
        if (!input.WentDown(Key.Enter) || !(input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt))) return false;
        input.Consume(Key.Enter);
        return true;
    }

    public void Update(InputState input, Log log)
    {
        if (Toggled(input, out string how))
        {
            Raylib.ToggleBorderlessWindowed();
            _seenFullscreen = IsFullscreen;
            _store.Update(s => s with { Fullscreen = _seenFullscreen });
            log.Write($"fullscreen {(_seenFullscreen ? "on" : "off")} ({how})");
        }
        var now = _store.Current;
        if (now.Fullscreen != _seenFullscreen)
        {
            _seenFullscreen = now.Fullscreen;
            if (IsFullscreen != now.Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
        if ((now.WindowWidth, now.WindowHeight) != _seenSize)
        {
            _seenSize = (now.WindowWidth, now.WindowHeight);
            if (!IsFullscreen) Raylib.SetWindowSize(now.WindowWidth, now.WindowHeight);
        }
    }

    /// <summary>Stores the window's size and place as the player left them, unless a flag or automation chose them.</summary>
    public void Remember()
    {
        if (!_plan.Remember) return;
        bool full = IsFullscreen;
        var pos = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _store.Update(s => full
            ? s with { Fullscreen = true }
            : s with { Fullscreen = false, WindowWidth = w, WindowHeight = h, WindowX = (int)pos.X, WindowY = (int)pos.Y });
    }
}
