using System.Diagnostics;
using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>A background load's share of a window frame: about half of a 60 Hz frame, so the loading bar keeps moving.</summary>
internal sealed class FrameLoadBudget : ILoadBudget
{
    public static readonly TimeSpan Share = TimeSpan.FromMilliseconds(8);

    private long _began;
    private long _lastAsked;
    private TimeSpan _longest;

    public void Begin()
    {
        _began = _lastAsked = Stopwatch.GetTimestamp();
        _longest = TimeSpan.Zero;
    }

    /// <summary>
    /// Asked once after each stretch: the next one is taken to last as long as the longest built this frame (slices
    /// of one step vary, and a short one is often followed by a longer one), so a frame does not start a stretch
    /// that would carry it past its share.
    /// </summary>
    public bool HasTimeLeft
    {
        get
        {
            long now = Stopwatch.GetTimestamp();
            var stretch = Stopwatch.GetElapsedTime(_lastAsked, now);
            _lastAsked = now;
            if (stretch > _longest) _longest = stretch;
            return Stopwatch.GetElapsedTime(_began, now) + _longest < Share;
        }
    }
}
