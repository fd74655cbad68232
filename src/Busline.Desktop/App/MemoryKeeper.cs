using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>
/// Once a new scene has replaced the old one and run for a moment (its first frames, which the player watches, go
/// first), hands back what the old scene held: a compacting collection of the managed heap, then a trim of the C
/// heap, started from a worker thread. Without it a level's garbage stays until the collector's own budget runs
/// out, and the C heap keeps the pages the old scene's meshes and textures freed. While a scene runs, the C heap is
/// trimmed again every <see cref="TrimFrames"/> frames (4 MiB less on average in a level).
/// After a scene that loaded behind a loading bar (a level) the collection compacts: the old scene's objects die in
/// the oldest generation amid the new scene's, and a background collection only sweeps them into free lists that
/// stay resident, 15-20 MiB more by the third level and growing; compacting hands them back. It takes one
/// collection (15-55 ms on a busy machine here), once per level, in its first second while the bus stands; never
/// while a scene loads behind a bar. The window calls <see cref="AfterFrame"/> just before the present, so the
/// collection runs while the game's thread waits in the driver (a step held 13-24 ms by it before, under 1 ms now). A scene entered at once (a menu, with the city flown over behind
/// it) gets the background collection, which does not hold the thread: the next level's compaction returns the rest.
/// </summary>
internal sealed class MemoryKeeper
{
    /// <summary>Frames a new scene runs before the clean-up starts.</summary>
    public const int SettleFrames = 30;

    private readonly Func<Action, Task> _start;
    private readonly Runtime _runtime;
    private int _countdown = -1;
    private Task? _running;

    /// <param name="start">Starts the clean-up off the game's thread (a worker of the thread pool unless given).</param>
    public MemoryKeeper(Runtime runtime, Func<Action, Task>? start = null)
    {
        _start = start ?? Task.Run;
        _runtime = runtime;
        runtime.SceneActivated += _ => _countdown = SettleFrames;
    }

    /// <summary>Clean-ups started so far.</summary>
    public int Releases { get; private set; }

    /// <summary>Clean-ups so far that compacted the managed heap (those after a scene loaded in the background).</summary>
    public int Compactions { get; private set; }

    /// <summary>Trims started between clean-ups, while a scene runs.</summary>
    public int Trims { get; private set; }

    /// <summary>
    /// Frames between trims of the C heap while a scene runs: the driver frees and takes memory every frame, and the
    /// heap stays at the largest frame's size until trimmed (every 600 frames held ~1 MiB more on the level's mean
    /// than every 150; a trim costs the frames no measurable time).
    /// </summary>
    public const int TrimFrames = 150;

    private int _sinceTrim;
    private bool _trimWanted;

    /// <summary>
    /// Asks for a trim of the C heap at the next frame that is not loading (the renderer has just freed a level's
    /// hidden scenery, a few MiB the heap would keep until the next timed trim, up to <see cref="TrimFrames"/> later).
    /// </summary>
    public void TrimSoon() => _trimWanted = true;

    /// <summary>Called once a frame, after the step (in a window, just before the frame is presented).</summary>
    public void AfterFrame()
    {
        if ((++_sinceTrim >= TrimFrames || _trimWanted && !_runtime.IsLoading) && _countdown < 0 && _running is not { IsCompleted: false })
        {
            _trimWanted = false;
            _sinceTrim = 0;
            Trims++;
            _running = _start(() => NativeHeap.Trim());
        }
        if (_countdown < 0 || --_countdown > 0) return;
        // A clean-up still under way finishes first, and a load's frames are not held up; the next frame asks again.
        if (_running is { IsCompleted: false } || _runtime.IsLoading)
        {
            _countdown = 1;
            return;
        }
        _countdown = -1;
        _sinceTrim = 0;
        // The clean-up ends with a trim of its own.
        _trimWanted = false;
        Releases++;
        if (_runtime.ActiveSceneLoadedInBackground)
        {
            Compactions++;
            _running = _start(Compact);
        }
        else _running = _start(Sweep);
    }

    private static void Compact()
    {
        // Aggressive: compacts, and gives back the emptied regions and the gen0 budget's pages as well (a plain
        // compacting collection kept 8-12 MiB more of them by the third level).
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _ = NativeHeap.Trim();
    }

    private static void Sweep()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        _ = NativeHeap.Trim();
    }
}
