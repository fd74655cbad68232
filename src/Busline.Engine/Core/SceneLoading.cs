namespace Busline.Engine;

/// <summary>
/// Building scenes from the scene list: a direct load waits for the end of the frame, a background load builds one
/// stretch per frame until it is ready to replace the running scene. <see cref="Runtime"/> decides when a built
/// scene takes over.
/// </summary>
internal sealed class SceneLoading
{
    private readonly Runtime _runtime;
    private int _pendingLoad = -1;
    private SceneLoad? _backgroundLoad;

    internal SceneLoading(Runtime runtime) => _runtime = runtime;

    internal void RequestLoad(int index) => _pendingLoad = index;

    internal SceneLoad RequestBackgroundLoad(int index)
    {
        // A newer background load supersedes an older one; the half-built scene is thrown away whole.
        if (_backgroundLoad != null) Discard(_backgroundLoad);
        var definition = _runtime.Scenes[index];
        var scene = new Scene(_runtime, definition.Name, index);
        var load = new SceneLoad(index, scene, definition.Build(scene).GetEnumerator());
        _backgroundLoad = load;
        Advance(load);
        return load;
    }

    /// <summary>The background load whose scene is built, taken off the queue; null when none is ready.</summary>
    internal SceneLoad? TakeFinished()
    {
        if (_backgroundLoad is not { Built: true } done) return null;
        _backgroundLoad = null;
        return done;
    }

    /// <summary>The scene of a direct load requested this frame, built now; null when none was requested.</summary>
    internal Scene? BuildPending()
    {
        if (_pendingLoad < 0) return null;
        int index = _pendingLoad;
        _pendingLoad = -1;
        return BuildNow(index);
    }

    /// <summary>Builds one more stretch of a background load that is not finished yet.</summary>
    internal void AdvanceBackground()
    {
        if (_backgroundLoad is { Built: false } bg) Advance(bg);
    }

    internal Scene BuildNow(int index)
    {
        var definition = _runtime.Scenes[index];
        var scene = new Scene(_runtime, definition.Name, index);
        using var builder = definition.Build(scene).GetEnumerator();
        while (builder.MoveNext()) { }
        return scene;
    }

    /// <summary>Throws away a background load other than the one for the given scene, which is taking over.</summary>
    /// <returns>True when a half-built or unused scene was unloaded.</returns>
    internal bool DiscardOtherThan(Scene scene)
    {
        if (_backgroundLoad == null || _backgroundLoad.Scene == scene) return false;
        Discard(_backgroundLoad);
        return true;
    }

    private void Discard(SceneLoad load)
    {
        if (_backgroundLoad == load) _backgroundLoad = null;
        if (!load.Built) load.Builder.Dispose();
        load.Scene.Unload();
        _runtime.RequestCompact();
    }

    private static void Advance(SceneLoad load)
    {
        if (load.Builder.MoveNext())
        {
            load.Progress = Math.Clamp(load.Builder.Current, 0f, 1f) * 0.9f;
        }
        else
        {
            load.Builder.Dispose();
            load.Progress = 0.9f;
            load.Built = true;
        }
    }
}
