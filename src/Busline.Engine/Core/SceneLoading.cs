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

    /// <summary>True while a background load is under way, built or not yet taken over.</summary>
    internal bool InProgress => _backgroundLoad != null;

    internal SceneLoad RequestBackgroundLoad(int index)
    {
        // A newer background load supersedes an older one; the half-built scene is thrown away whole.
        if (_backgroundLoad != null) Discard(_backgroundLoad);
        var definition = _runtime.Scenes[index];
        var scene = new Scene(_runtime, definition.Name, index);
        var load = new SceneLoad(index, scene, WithPreparation(scene, definition.Build(scene)).GetEnumerator());
        _backgroundLoad = load;
        // With a budget the first stretch opens the frame's share, which the frame's end goes on with: started
        // afresh there, the frame of the click gave a load its first stretch and a whole share besides.
        if (_runtime.LoadBudget is { } budget)
        {
            budget.SceneLoadStarted(index);
            budget.BeginSceneLoad();
            load.FirstShareFrame = _runtime.FrameCount;
            if (budget.HasTimeForFirstStretch) Advance(load, throughSlices: false);
        }
        else Advance(load, throughSlices: true);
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
        if (_backgroundLoad is not { Built: false } bg) return;
        var budget = _runtime.LoadBudget;
        if (budget == null)
        {
            Advance(bg, throughSlices: true);
            return;
        }
        if (bg.FirstShareFrame == _runtime.FrameCount)
        {
            // The click's share may have been its collection alone.
            if (!bg.Begun) return;
            while (!bg.Built && budget.HasTimeLeft) Advance(bg, throughSlices: false);
            return;
        }
        budget.BeginSceneLoad();
        if (!budget.HasTimeForFirstStretch) return;
        do Advance(bg, throughSlices: false);
        while (!bg.Built && budget.HasTimeLeft);
    }

    internal Scene BuildNow(int index)
    {
        var definition = _runtime.Scenes[index];
        var scene = new Scene(_runtime, definition.Name, index);
        using var builder = WithPreparation(scene, definition.Build(scene)).GetEnumerator();
        while (builder.MoveNext()) { }
        return scene;
    }

    private const float Slice = ILoadBudget.Slice;

    /// <summary>
    /// The scene's own stretches, then the work its first frame would otherwise do: the pending physics bodies and
    /// their first contacts, the walkable grid (of a scene with walkers), and whatever the host prepares (the renderer's baked scenery). The
    /// builder's progress runs to 1; the preparation comes after it, at a full bar.
    /// </summary>
    private IEnumerable<float> WithPreparation(Scene scene, IEnumerable<float> build)
    {
        foreach (float p in build) yield return p;
        if (scene.IsUnloaded) yield break;
        if (scene.HasPhysics)
        {
            yield return Slice;
            foreach (int _ in scene.Physics.PrepareInBatches())
            {
                yield return Slice;
                if (scene.IsUnloaded) yield break;
            }
            yield return 1f;
        }
        // A scene with no walkers (a menu with the city behind it) leaves its grid to its first use, if any.
        if (scene.HasWalkers && scene.HasWalkSurfaces)
        {
            // Finding the walkers and the surfaces walks the whole scene: a slice of its own.
            yield return Slice;
            while (scene.Navigation.BuildSlice())
            {
                yield return Slice;
                if (scene.IsUnloaded) yield break;
            }
            yield return 1f;
        }
        foreach (var prepare in _runtime.ScenePreparers)
            foreach (float _ in prepare(scene))
            {
                if (scene.IsUnloaded) yield break;
                yield return 1f;
            }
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

    private static void Advance(SceneLoad load, bool throughSlices)
    {
        load.Begun = true;
        while (load.Builder.MoveNext())
        {
            float p = load.Builder.Current;
            if (p == Slice)
            {
                if (throughSlices) continue;
                return;
            }
            load.Progress = Math.Clamp(p, 0f, 1f) * 0.9f;
            return;
        }
        load.Builder.Dispose();
        load.Progress = 0.9f;
        load.Built = true;
    }
}
