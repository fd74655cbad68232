namespace Busline.Engine;

/// <summary>
/// The behaviours of the running scenes sorted by the entry points they override, and the queues of those waiting
/// for their creation and first-frame steps. <see cref="Runtime.Step"/> says when each pass runs; this type only
/// runs it, so an idle script costs nothing per frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Behaviour> _creating = new();
    private List<Behaviour> _starting = new();
    private List<Behaviour> _startingLater = new();
    private readonly List<Behaviour> _frame = new();
    private readonly List<Behaviour> _after = new();
    private readonly List<Behaviour> _physics = new();
    private readonly List<Behaviour> _ui = new();
    private readonly List<Behaviour> _batch = new();
    private readonly List<SceneObject> _keptAwaitingCreation = new();
    private bool _newSceneNeedsCreation;

    internal Lifecycle(Runtime runtime) => _runtime = runtime;

    /// <summary>The behaviours that listen to the user-interface event stream.</summary>
    internal List<Behaviour> UiListeners => _ui;

    /// <summary>The whole of a scene that has just become the running one gets its creation steps at the next pass.</summary>
    internal void SceneEntered() => _newSceneNeedsCreation = true;

    /// <summary>An object kept alive while its scene was still being built starts its scripts at the next pass.</summary>
    internal void KeptAliveBeforeRunning(SceneObject obj) => _keptAwaitingCreation.Add(obj);

    /// <summary>Creation steps of everything that became active since the last pass, a new scene's objects first.</summary>
    internal void RunCreations(Scene active)
    {
        if (_newSceneNeedsCreation)
        {
            _newSceneNeedsCreation = false;
            RunCreationForRoots(active.RootList);
        }
        if (_keptAwaitingCreation.Count > 0)
        {
            RunCreationForRoots(_keptAwaitingCreation);
            _keptAwaitingCreation.Clear();
        }
        RunQueuedCreations();
    }

    internal void QueueCreation(Component c)
    {
        if (c is Behaviour b && !b.Created && !b.CreationQueued)
        {
            b.CreationQueued = true;
            _creating.Add(b);
        }
    }

    private void RunQueuedCreations()
    {
        for (int i = 0; i < _creating.Count; i++)
        {
            var b = _creating[i];
            b.CreationQueued = false;
            if (!b.Created && b.IsActive) Create(b);
        }
        _creating.Clear();
    }

    /// <summary>
    /// Runs the creation step of every behaviour of an active subtree that has not had one. The behaviours are
    /// gathered first, so a creation step that destroys, moves or deactivates objects cannot make the walk skip one;
    /// a nested activation gathers its own stretch at the end of the same list.
    /// </summary>
    internal void RunCreationFor(SceneObject root)
    {
        if (!root.Scene.IsRunning) return;
        int start = _batch.Count;
        Gather(root, _batch);
        CreateBatch(start);
    }

    private void RunCreationForRoots(List<SceneObject> roots)
    {
        int start = _batch.Count;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Scene.IsRunning) Gather(roots[i], _batch);
        CreateBatch(start);
    }

    private void CreateBatch(int start)
    {
        int end = _batch.Count;
        for (int i = start; i < end; i++)
        {
            var b = _batch[i];
            if (!b.Created && b.IsActive) Create(b);
        }
        _batch.RemoveRange(start, _batch.Count - start);
    }

    private static void Gather(SceneObject o, List<Behaviour> into)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { Created: false, IsDestroyed: false } b) into.Add(b);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) Gather(children[i], into);
    }

    private void Create(Behaviour b)
    {
        b.Created = true;
        var e = b.Entry;
        if ((e & EntryPoints.Frame) != 0) _frame.Add(b);
        if ((e & EntryPoints.AfterFrame) != 0) _after.Add(b);
        if ((e & EntryPoints.PhysicsStep) != 0) _physics.Add(b);
        if ((e & EntryPoints.Ui) != 0) _ui.Add(b);
        _starting.Add(b);
        if ((e & EntryPoints.Create) != 0)
        {
            try { b.OnCreate(); } catch (Exception ex) { _runtime.ReportScriptError(b, ex); }
        }
    }

    internal void RunFirstFrames()
    {
        // Objects activated by a first-frame step get theirs in the same pass.
        for (int i = 0; i < _starting.Count; i++)
        {
            var b = _starting[i];
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActive) { _startingLater.Add(b); continue; }
            b.Started = true;
            if ((b.Entry & EntryPoints.FirstFrame) != 0)
            {
                try { b.OnFirstFrame(); } catch (Exception ex) { _runtime.ReportScriptError(b, ex); }
            }
        }
        _starting.Clear();
        (_starting, _startingLater) = (_startingLater, _starting);
    }

    internal void RunPhysicsSteps()
    {
        for (int i = 0; i < _physics.Count; i++)
        {
            var b = _physics[i];
            if (!b.Started || !b.IsActive) continue;
            try { b.OnPhysicsStep(); } catch (Exception ex) { _runtime.ReportScriptError(b, ex); }
        }
    }

    internal void RunFrames()
    {
        for (int i = 0; i < _frame.Count; i++)
        {
            var b = _frame[i];
            if (!b.Started || !b.IsActive) continue;
            try { b.OnFrame(); } catch (Exception ex) { _runtime.ReportScriptError(b, ex); }
        }
    }

    internal void RunAfterFrames()
    {
        for (int i = 0; i < _after.Count; i++)
        {
            var b = _after[i];
            if (!b.Started || !b.IsActive) continue;
            try { b.OnAfterFrame(); } catch (Exception ex) { _runtime.ReportScriptError(b, ex); }
        }
    }

    /// <summary>Drops destroyed behaviours from every list.</summary>
    internal void Compact()
    {
        Prune(_frame);
        Prune(_after);
        Prune(_physics);
        Prune(_ui);
        Prune(_starting);
        Prune(_creating);
    }

    private static void Prune(List<Behaviour> list)
    {
        int keep = 0;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) list[keep++] = list[i];
        list.RemoveRange(keep, list.Count - keep);
    }
}
