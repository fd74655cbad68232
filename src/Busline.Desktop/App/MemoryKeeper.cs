using Busline.Engine;

namespace Busline.Desktop.App;

/// <summary>
/// Once a new scene has replaced the old one and run for a moment (its first frames, which the player watches, go
/// first), hands back what the old scene held: a background collection of the managed heap, then a trim of the C
/// heap, both on a worker thread, so no frame waits for them. Without it a level's garbage stays until the
/// collector's own budget runs out, and the C heap keeps the pages the old scene's meshes and textures freed. While
/// a scene runs, the C heap is trimmed again every <see cref="TrimFrames"/> frames (4 MiB less on average in a level).
/// </summary>
internal sealed class MemoryKeeper
{
    /// <summary>Frames a new scene runs before the clean-up starts.</summary>
    public const int SettleFrames = 30;

    private readonly Func<Action, Task> _start;
    private int _countdown = -1;
    private Task? _running;

    /// <param name="start">Starts the clean-up off the game's thread (a worker of the thread pool unless given).</param>
    public MemoryKeeper(Runtime runtime, Func<Action, Task>? start = null)
    {
        _start = start ?? Task.Run;
        runtime.SceneActivated += _ => _countdown = SettleFrames;
    }

    /// <summary>Clean-ups started so far.</summary>
    public int Releases { get; private set; }

    /// <summary>Trims started between clean-ups, while a scene runs.</summary>
    public int Trims { get; private set; }

    /// <summary>Frames between trims of the C heap while a scene runs: the driver frees and takes memory every frame.</summary>
    public const int TrimFrames = 600;

    private int _sinceTrim;

    /// <summary>Called once a frame, after the step.</summary>
    public void AfterFrame()
    {
        if (++_sinceTrim >= TrimFrames && _countdown < 0 && _running is not { IsCompleted: false })
        {
            _sinceTrim = 0;
            Trims++;
            _running = _start(() => NativeHeap.Trim());
        }
        if (_countdown < 0 || --_countdown > 0) return;
        // A clean-up still under way finishes first; the next frame asks again.
        if (_running is { IsCompleted: false })
        {
            _countdown = 1;
            return;
        }
        _countdown = -1;
        _sinceTrim = 0;
        Releases++;
        _running = _start(Release);
    }

    private static void Release()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        _ = NativeHeap.Trim();
    }
}
