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
/// A stretch is not started when it would carry the share past its end: it is taken to last as long as the longest
/// of the share so far, or as long as the same stretch took in the last load of the same scene (a level's loads
/// run the same stretches in the same order), whichever is longer. A share whose collection left too little time
/// for its first stretch ends with the collection.
/// In a window the collection is better not in the share at all: the game's thread spends 10-20 ms of each loading
/// frame inside the driver's present (waiting for the rasteriser's threads, then the copy to the window), where a
/// collection does not hold it, since a thread in native code runs on while the collector works. So after a frame
/// with a share, what it allocated is collected on a thread of the budget's own while the frame is presented
/// (<see cref="BeforePresent"/>, <see cref="AfterPresent"/>), and the next share begins with nothing to collect.
/// A scene's own loading frames held collections of 5-20 ms, escalated by the runtime to the second generation
/// where the load's objects pile up; beside the present they cost a frame nothing unless they outlast it. The
/// opening collection stays for frames that are not drawn.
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

    /// <summary>Collected beside the present once a frame with a share allocated this much since the last collection.</summary>
    public const long CollectBesidePresentAfter = 1 << 20;

    private readonly Func<long> _now;
    private readonly Action _collect;
    private readonly Func<Action, Task> _beside;
    private Task? _besidePresent;
    private bool _sharedThisFrame;
    private long _began;
    private long _lastAsked;
    private TimeSpan _longest;
    private TimeSpan _previousLongest;
    private long _allocatedAtBegin;
    private int _collections = -1;
    private long _allocatedAtCollection;
    private bool _inSceneLoad;
    private bool _collected;

    // The stretches of the scene load under way, as long as each took, and those of the last load of each scene.
    private int _scene = -1;
    private List<TimeSpan> _taken = new();
    private TimeSpan[] _remembered = Array.Empty<TimeSpan>();
    private readonly Dictionary<int, TimeSpan[]> _lastLoads = new();

    public FrameLoadBudget() : this(Stopwatch.GetTimestamp, YoungCollection, CollectorThread.Run) { }

    /// <param name="now">The clock, in <see cref="Stopwatch"/> ticks.</param>
    /// <param name="collect">The collection a scene load's share may begin with, and the one beside the present.</param>
    /// <param name="beside">Runs the collection beside the present off the game's thread.</param>
    internal FrameLoadBudget(Func<long> now, Action collect, Func<Action, Task>? beside = null)
    {
        _now = now;
        _collect = collect;
        _beside = beside ?? (work =>
        {
            work();
            return Task.CompletedTask;
        });
    }

    public void Begin()
    {
        _began = _now();
        _inSceneLoad = false;
        _collected = false;
        StartShare();
    }

    public void SceneLoadStarted(int buildIndex)
    {
        if (_scene >= 0) _lastLoads[_scene] = _taken.ToArray();
        _scene = buildIndex;
        _taken = new List<TimeSpan>();
        _remembered = _lastLoads.GetValueOrDefault(buildIndex) ?? Array.Empty<TimeSpan>();
        _longest = TimeSpan.Zero;
    }

    public void BeginSceneLoad()
    {
        _previousLongest = _longest;
        _began = _now();
        _inSceneLoad = true;
        _collected = false;
        _sharedThisFrame = true;
        if (AllocatedSinceCollection() >= CollectAfter)
        {
            _collect();
            _collected = true;
            _collections = GC.CollectionCount(0);
            _allocatedAtCollection = GC.GetTotalAllocatedBytes();
        }
        StartShare();
    }

    private long AllocatedSinceCollection()
    {
        int collections = GC.CollectionCount(0);
        long allocated = GC.GetTotalAllocatedBytes();
        // A collection since the last share (of the collector's choosing, or another's) starts the count again.
        if (collections != _collections)
        {
            _collections = collections;
            _allocatedAtCollection = allocated;
        }
        return allocated - _allocatedAtCollection;
    }

    /// <summary>
    /// Called just before the frame is presented: when a scene load had a share in it and allocated enough since the
    /// last collection, that is collected beside the present, off the game's thread.
    /// </summary>
    public void BeforePresent()
    {
        if (!_sharedThisFrame) return;
        _sharedThisFrame = false;
        if (_besidePresent != null || AllocatedSinceCollection() < CollectBesidePresentAfter) return;
        _besidePresent = _beside(_collect);
    }

    /// <summary>
    /// Called once the frame is presented: waits for a collection begun beside it (the next share must not meet it
    /// half done), then counts from it.
    /// </summary>
    public void AfterPresent()
    {
        if (_besidePresent is not { } running) return;
        _besidePresent = null;
        running.Wait();
        _collections = GC.CollectionCount(0);
        _allocatedAtCollection = GC.GetTotalAllocatedBytes();
    }

    // The youngest generation only: what it promotes the collector takes on in its own older collections, and
    // collecting those here as well copied each frame's survivors twice.
    private static void YoungCollection() => GC.Collect(0, GCCollectionMode.Forced, blocking: true);

    private void StartShare()
    {
        _lastAsked = _now();
        _longest = TimeSpan.Zero;
        _allocatedAtBegin = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// After a collection, the first stretch is judged before it starts: with nothing built yet this share, it is
    /// taken to last as long as the longest of the last share, unless the last load of the scene says better.
    /// </summary>
    public bool HasTimeForFirstStretch
    {
        get
        {
            if (!_collected) return true;
            var floor = _taken.Count < _remembered.Length ? TimeSpan.Zero : _previousLongest;
            return Elapsed(_now()) + Forecast(floor) < Aim;
        }
    }

    /// <summary>
    /// Asked once after each stretch: the next one is taken to last as long as the longest built this frame (slices
    /// of one step vary, and a short one is often followed by a longer one), or as the last load of the scene
    /// took over it, so a frame does not start a stretch that would carry it past its share.
    /// </summary>
    public bool HasTimeLeft
    {
        get
        {
            long now = _now();
            var stretch = Stopwatch.GetElapsedTime(_lastAsked, now);
            _lastAsked = now;
            if (stretch > _longest) _longest = stretch;
            if (_inSceneLoad) _taken.Add(stretch);
            return Elapsed(now) + Forecast(TimeSpan.Zero) < Aim
                && GC.GetAllocatedBytesForCurrentThread() - _allocatedAtBegin < AllocationShare;
        }
    }

    private TimeSpan Elapsed(long now) => Stopwatch.GetElapsedTime(_began, now);

    /// <summary>How long the next stretch is taken to last.</summary>
    private TimeSpan Forecast(TimeSpan floor)
    {
        var f = _longest > floor ? _longest : floor;
        if (_inSceneLoad && _taken.Count < _remembered.Length && _remembered[_taken.Count] > f) f = _remembered[_taken.Count];
        return f;
    }

    /// <summary>
    /// One thread that waits for collections to run: woken at each present of a load, a thread of the pool could be
    /// late, or busy with the code warm-up's work. Work handed over is done in order, each with its own task.
    /// </summary>
    private static class CollectorThread
    {
        private static readonly object Gate = new();
        private static readonly Queue<(Action Work, TaskCompletionSource Done)> Waiting = new();
        private static Thread? _thread;

        public static Task Run(Action work)
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (Gate)
            {
                Waiting.Enqueue((work, done));
                if (_thread == null)
                {
                    _thread = new Thread(Loop) { IsBackground = true, Name = "load collections" };
                    _thread.Start();
                }
                else Monitor.Pulse(Gate);
            }
            return done.Task;
        }

        private static void Loop()
        {
            while (true)
            {
                (Action Work, TaskCompletionSource Done) next;
                lock (Gate)
                {
                    while (Waiting.Count == 0) Monitor.Wait(Gate);
                    next = Waiting.Dequeue();
                }
                try
                {
                    next.Work();
                    next.Done.SetResult();
                }
                catch (Exception ex) { next.Done.SetException(ex); }
            }
        }
    }
}
