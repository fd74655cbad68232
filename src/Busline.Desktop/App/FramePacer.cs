using System.Diagnostics;

namespace Busline.Desktop.App;

/// <summary>
/// Keeps the window's frames to a rate by sleeping out what is left of each one, never spinning. Where the
/// display's vsync holds the swap back, a drawn frame needs nothing more; where it is not honoured (drawn frames
/// come faster than the display refreshes, or the refresh rate is unknown, as on a virtual display) frames are
/// capped at the refresh rate, or at 60. Frames left undrawn and frames in the background are always paced,
/// the latter at a few a second.
/// </summary>
internal sealed class FramePacer
{
    public const int UnknownRate = 60;
    public const int AwayRate = 4;
    private const int VsyncSamples = 60;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly int _refresh;
    private double _deadline;
    private double _lastStart;
    private double _lastDrawnEnd = double.NaN;
    private bool _previousDrawn;
    private int _samples;
    private int _early;

    public FramePacer(int refreshRate)
    {
        _refresh = Math.Max(0, refreshRate);
        Rate = _refresh > 0 ? _refresh : UnknownRate;
        PacesDrawnFrames = _refresh == 0;
    }

    /// <summary>Frames a second while playing.</summary>
    public int Rate { get; }

    /// <summary>False while vsync is trusted to hold drawn frames to the display's rate.</summary>
    public bool PacesDrawnFrames { get; private set; }

    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Real seconds since the previous frame began; call once at the start of each frame.</summary>
    public float BeginFrame()
    {
        double now = Now;
        float dt = (float)(now - _lastStart);
        _lastStart = now;
        return dt;
    }

    /// <summary>A frame was swapped: back-to-back drawn frames that come well under the refresh period mean no vsync.</summary>
    public void Drawn()
    {
        double now = Now;
        if (!PacesDrawnFrames && _previousDrawn && _samples < VsyncSamples && !double.IsNaN(_lastDrawnEnd))
        {
            _samples++;
            if (now - _lastDrawnEnd < 0.8 / _refresh) _early++;
            if (_samples == VsyncSamples && _early > VsyncSamples / 2) PacesDrawnFrames = true;
        }
        _lastDrawnEnd = now;
    }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void Wait(bool drawn, bool away)
    {
        _previousDrawn = drawn;
        double now = Now;
        if (drawn && !away && !PacesDrawnFrames)
        {
            _deadline = now;
            return;
        }
        double period = 1.0 / (away ? AwayRate : Rate);
        _deadline += period;
        // A frame that ran long moves the beat instead of being made up by a burst of short ones.
        if (_deadline < now - period) _deadline = now;
        double left = _deadline - now;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }
}
