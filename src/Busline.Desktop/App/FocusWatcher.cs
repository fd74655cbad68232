using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>
/// Suspends the game while the window is in the background, as a phone suspends an app, and resumes it when
/// the window has the focus again. Only a change of focus counts, so a window that never had it plays on.
/// </summary>
internal sealed class FocusWatcher
{
    private readonly Runtime _runtime;
    private readonly bool _enabled;
    private bool? _focused;

    public FocusWatcher(Runtime runtime, bool enabled)
    {
        _runtime = runtime;
        _enabled = enabled;
    }

    public bool Suspended { get; private set; }

    public void Update(bool focused)
    {
        if (!_enabled) return;
        bool? was = _focused;
        _focused = focused;
        if (was == null || was == focused) return;
        if (!focused && !Suspended)
        {
            Suspended = true;
            _runtime.Suspend();
            _runtime.Log.Write("the window lost the focus: game suspended");
        }
        else if (focused && Suspended)
        {
            Suspended = false;
            _runtime.Unsuspend();
            _runtime.Log.Write("the window has the focus again: game resumed");
        }
    }
}
