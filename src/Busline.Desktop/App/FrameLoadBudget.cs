using System.Diagnostics;
using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>A background load's share of a window frame: about half of a 60 Hz frame, so the loading bar keeps moving.</summary>
internal sealed class FrameLoadBudget : ILoadBudget
{
    public static readonly TimeSpan Share = TimeSpan.FromMilliseconds(8);

    private long _began;

    public void Begin() => _began = Stopwatch.GetTimestamp();

    public bool HasTimeLeft => Stopwatch.GetElapsedTime(_began) < Share;
}
