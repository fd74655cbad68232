using System.Diagnostics;
using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>
/// A background load's share of a window frame: about half of a 60 Hz frame, so the loading bar keeps moving. A
/// scene load's share also takes in its collections, so that none of the collector's own choosing falls inside
/// one: a scene being built nearly all survives, so a collection costs about what the frames since the last one
/// allocated, and left to itself the collector waited for 16 MB or more, three frames' worth, and then took
/// 10-30 ms over it. A share begins with a small collection once a few megabytes have come together, and ends once
/// it has allocated as much, so that the next frame's collection stays small too.
/// </summary>
internal sealed class FrameLoadBudget : ILoadBudget
{
    public static readonly TimeSpan Share = TimeSpan.FromMilliseconds(8);

    /// <summary>
    /// Where a share aims to end: a millisecond short of <see cref="Share"/>, which is the frame's for the load as a
    /// whole, for the step's own work around the load and for a last stretch that runs past its forecast.
    /// </summary>
    private static readonly TimeSpan Aim = Share - TimeSpan.FromMilliseconds(1);

    /// <summary>A scene load's share begins with a collection once this much was allocated since the last one.</summary>
    public const long CollectAfter = 3 << 20;

    /// <summary>A share ends once the load has allocated this much in it: 1-3 ms of the next collection.</summary>
    public const long AllocationShare = 3 << 20;

    private long _began;
    private long _lastAsked;
    private TimeSpan _longest;
    private long _allocatedAtBegin;
    private int _collections = -1;
    private long _allocatedAtCollection;

    public void Begin()
    {
        _began = Stopwatch.GetTimestamp();
        StartShare();
    }

    public void BeginSceneLoad()
    {
        _began = Stopwatch.GetTimestamp();
        int collections = GC.CollectionCount(0);
        long allocated = GC.GetTotalAllocatedBytes();
        // A collection since the last share (of the collector's choosing, or another's) starts the count again.
        if (collections != _collections)
        {
            _collections = collections;
            _allocatedAtCollection = allocated;
        }
        if (allocated - _allocatedAtCollection >= CollectAfter)
        {
            // The youngest generation only: what it promotes the collector takes on in its own older collections,
            // and collecting those here as well copied each frame's survivors twice.
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            _collections = GC.CollectionCount(0);
            _allocatedAtCollection = GC.GetTotalAllocatedBytes();
        }
        StartShare();
    }

    private void StartShare()
    {
        _lastAsked = Stopwatch.GetTimestamp();
        _longest = TimeSpan.Zero;
        _allocatedAtBegin = GC.GetAllocatedBytesForCurrentThread();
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
            return Stopwatch.GetElapsedTime(_began, now) + _longest < Aim
                && GC.GetAllocatedBytesForCurrentThread() - _allocatedAtBegin < AllocationShare;
        }
    }
}
