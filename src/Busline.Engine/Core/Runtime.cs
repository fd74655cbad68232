using System.Runtime.ExceptionServices;

namespace Busline.Engine;

/// <summary>
/// The engine: the running scene, the kept-alive objects, the clock, the scheduler and the platform services,
/// and <see cref="Step"/>, the one method that says in which order a frame happens.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<Behaviour> _creating = new();
    private List<Behaviour> _starting = new();
    private List<Behaviour> _startingLater = new();
    private readonly List<Behaviour> _frame = new();
    private readonly List<Behaviour> _after = new();
    private readonly List<Behaviour> _physics = new();
    private readonly List<Behaviour> _ui = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<IRuntimeService> _services = new();
    private readonly List<Behaviour> _batch = new();
    private readonly Dictionary<string, int> _errorRepeats = new(StringComparer.Ordinal);
    private const int ErrorRepeatsLogged = 5;
    private readonly List<SceneObject> _keptAwaitingCreation = new();
    private bool _compact;
    private bool _newSceneNeedsCreation;
    private int _pendingLoad = -1;
    private SceneLoad? _backgroundLoad;
    private int _suspenders;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        ErrorPolicy = options.ErrorPolicy;
        Log = options.Log ?? Log.InMemory();
        Clock = new Clock();
        Input = new InputState();
        Scheduler = new Scheduler(this);
        Scenes = new SceneList(this);
        Prefs = options.DataFolder == null ? PreferenceStore.InMemory(Log) : PreferenceStore.Open(options.DataFolder, Log);
        Device = new DeviceServices(this, options.LinkOpener, options.NetworkProbe);
        Audio = new AudioSystem(options.AudioBackend ?? new SilentAudioBackend());
        Ui = new UiSystem(this);
        Persistent = new Scene(this, "(kept alive)", -1) { IsRunning = true };
    }

    public Clock Clock { get; }
    public InputState Input { get; }
    public Scheduler Scheduler { get; }
    public SceneList Scenes { get; }
    public PreferenceStore Prefs { get; }
    public DeviceServices Device { get; }
    public Log Log { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public ScriptErrorPolicy ErrorPolicy { get; set; }

    /// <summary>The running scene; null before <see cref="Start"/>.</summary>
    public Scene? ActiveScene { get; private set; }
    /// <summary>Holds the objects kept alive across scene loads.</summary>
    public Scene Persistent { get; }
    public long FrameCount { get; private set; }
    public bool QuitRequested { get; internal set; }
    public int ScriptErrorCount { get; private set; }

    /// <summary>Raised when a new scene has replaced the old one, before its creation steps.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>While suspended (a full-screen ad, a window in the background) no game time passes; services still tick.</summary>
    public bool IsSuspended => _suspenders > 0;
    public void Suspend() => _suspenders++;
    public void Unsuspend() { if (_suspenders > 0) _suspenders--; }

    public void AddService(IRuntimeService service) => _services.Add(service);
    public T? GetService<T>() where T : class
    {
        foreach (var s in _services) if (s is T t) return t;
        return null;
    }

    /// <summary>Builds and enters the first scene (or the given one) at once; its scripts start on the first step.</summary>
    public void Start(int buildIndex = 0)
    {
        if (ActiveScene != null) throw new InvalidOperationException("The runtime has already started.");
        var scene = BuildNow(buildIndex);
        Activate(scene);
    }

    /// <summary>One frame of the game, for a real frame time in seconds.</summary>
    public void Step(float realDelta)
    {
        for (int i = 0; i < _services.Count; i++) _services[i].Tick(this, realDelta);
        if (IsSuspended || ActiveScene == null)
        {
            // Services write too (a reward while an ad covers the game): that must reach the disk as well.
            Prefs.FlushIfChanged();
            Audio.Update(Clock.Cap(realDelta));
            Input.EndFrame();
            return;
        }
        FrameCount++;
        Clock.BeginFrame(realDelta);

        // 1. A background load that finished replaces the scene.
        if (_backgroundLoad is { Built: true } done)
        {
            _backgroundLoad = null;
            Activate(done.Scene);
            done.Progress = 1f;
            done.IsDone = true;
        }

        // 2. Creation steps of objects that became active, all of a new scene's first.
        if (_newSceneNeedsCreation)
        {
            _newSceneNeedsCreation = false;
            RunCreationForRoots(ActiveScene.RootList);
        }
        if (_keptAwaitingCreation.Count > 0)
        {
            RunCreationForRoots(_keptAwaitingCreation);
            _keptAwaitingCreation.Clear();
        }
        RunQueuedCreations();
        Audio.StartPending();

        // 3. First-frame steps.
        RunFirstFrames();

        // 4. Physics steps, each: entry points, simulation, contacts.
        while (Clock.BeginPhysicsStep())
        {
            for (int i = 0; i < _physics.Count; i++)
            {
                var b = _physics[i];
                if (!b.Started || !b.IsActive) continue;
                try { b.OnPhysicsStep(); } catch (Exception ex) { ReportScriptError(b, ex); }
            }
            if (ActiveScene.HasPhysics) ActiveScene.Physics.Step(Clock.PhysicsStep);
            Clock.EndPhysicsStep();
        }

        // 5. User-interface events; button actions run here.
        Ui.Process();

        // 6. Per-frame steps, then the walkers' agents.
        for (int i = 0; i < _frame.Count; i++)
        {
            var b = _frame[i];
            if (!b.Started || !b.IsActive) continue;
            try { b.OnFrame(); } catch (Exception ex) { ReportScriptError(b, ex); }
        }
        if (ActiveScene.HasNavigation) ActiveScene.Navigation.UpdateAgents(Clock.DeltaTime);

        // 7. Scheduled calls and timed sequences that are due.
        Scheduler.RunDue(Clock.Time);

        // 8. After-update steps.
        for (int i = 0; i < _after.Count; i++)
        {
            var b = _after[i];
            if (!b.Started || !b.IsActive) continue;
            try { b.OnAfterFrame(); } catch (Exception ex) { ReportScriptError(b, ex); }
        }

        // 9. Deferred destruction and the preference store's flush.
        if (_destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
            _destroyQueue.Clear();
        }
        if (_compact) Compact();
        Prefs.FlushIfChanged();
        // A walkable grid whose surfaces changed is rebuilt now, while walkers only stand, rather than in the
        // middle of play when the first of them is sent somewhere (a level switched on at its start, say).
        if (ActiveScene.HasNavigation && ActiveScene.Navigation.IsDirty && ActiveScene.Navigation.AgentCount > 0)
            ActiveScene.Navigation.EnsureBuilt();

        // Between frames: a direct load replaces the scene now; a background load builds one more stretch.
        if (_pendingLoad >= 0)
        {
            int index = _pendingLoad;
            _pendingLoad = -1;
            Activate(BuildNow(index));
        }
        else if (_backgroundLoad is { Built: false } bg)
        {
            AdvanceBackgroundLoad(bg);
        }

        Audio.Update(Clock.UnscaledDeltaTime);
        Input.EndFrame();
    }

    /// <summary>
    /// Moves the object (as a root) to the kept-alive objects, which no scene load destroys. An object kept alive
    /// while its scene is still being built starts its scripts at the next frame.
    /// </summary>
    public void KeepAlive(SceneObject obj)
    {
        if (obj.Scene == Persistent || obj.IsDestroyed) return;
        bool wasRunning = obj.Scene.IsRunning;
        if (obj.Parent != null) obj.SetParent(null);
        obj.DetachFromSceneRoots();
        obj.MoveToScene(Persistent);
        Persistent.RootList.Add(obj);
        HierarchyVersion++;
        if (!wasRunning) _keptAwaitingCreation.Add(obj);
    }

    /// <summary>Bumped whenever an object is activated, deactivated, destroyed, attached to or moved.</summary>
    internal int HierarchyVersion;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys the object and its children at once.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.DetachFromParent();
        obj.MarkDestroyed();
        _compact = true;
    }

    /// <summary>The first active object with the tag, in the running scene, then among the kept-alive ones.</summary>
    public SceneObject? FindWithTag(string tag) => Find(tag, byTag: true);

    /// <summary>The first active object with the name, in the running scene, then among the kept-alive ones.</summary>
    public SceneObject? FindByName(string name) => Find(name, byTag: false);

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        if (ActiveScene != null) foreach (var r in ActiveScene.RootList) CollectTagged(r, tag, list);
        foreach (var r in Persistent.RootList) CollectTagged(r, tag, list);
        return list;
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTagged(children[i], tag, into);
    }

    private SceneObject? Find(string key, bool byTag)
    {
        if (ActiveScene != null)
        {
            var roots = ActiveScene.RootList;
            for (int i = 0; i < roots.Count; i++) { var f = FindIn(roots[i], key, byTag); if (f != null) return f; }
        }
        var kept = Persistent.RootList;
        for (int i = 0; i < kept.Count; i++) { var f = FindIn(kept[i], key, byTag); if (f != null) return f; }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string key, bool byTag)
    {
        if (!o.ActiveInHierarchy) return null;
        if ((byTag ? o.Tag : o.Name) == key) return o;
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i], key, byTag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Flushes the preference store and closes the log; call once when the program ends.</summary>
    public void Dispose()
    {
        Prefs.Flush();
        Audio.Dispose();
        Log.Dispose();
    }

    internal void RequestLoad(int index) => _pendingLoad = index;

    internal SceneLoad RequestBackgroundLoad(int index)
    {
        // A newer background load supersedes an older one; the half-built scene is thrown away whole.
        if (_backgroundLoad != null) Discard(_backgroundLoad);
        var scene = new Scene(this, Scenes[index].Name, index);
        var load = new SceneLoad(index, scene, Scenes[index].Build(scene).GetEnumerator());
        _backgroundLoad = load;
        AdvanceBackgroundLoad(load);
        return load;
    }

    private void AdvanceBackgroundLoad(SceneLoad load)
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

    private Scene BuildNow(int index)
    {
        var scene = new Scene(this, Scenes[index].Name, index);
        using var builder = Scenes[index].Build(scene).GetEnumerator();
        while (builder.MoveNext()) { }
        return scene;
    }

    private void Activate(Scene scene)
    {
        if (ActiveScene != null)
        {
            ActiveScene.Unload();
            _compact = true;
        }
        if (_backgroundLoad != null && _backgroundLoad.Scene != scene) Discard(_backgroundLoad);
        Scheduler.Purge();
        Compact();
        ActiveScene = scene;
        scene.IsRunning = true;
        _newSceneNeedsCreation = true;
        HierarchyVersion++;
        Ui.InvalidateOrder();
        SceneActivated?.Invoke(scene);
    }

    private void Discard(SceneLoad load)
    {
        if (_backgroundLoad == load) _backgroundLoad = null;
        if (!load.Built) load.Builder.Dispose();
        load.Scene.Unload();
        _compact = true;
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
            try { b.OnCreate(); } catch (Exception ex) { ReportScriptError(b, ex); }
        }
    }

    private void RunFirstFrames()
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
                try { b.OnFirstFrame(); } catch (Exception ex) { ReportScriptError(b, ex); }
            }
        }
        _starting.Clear();
        (_starting, _startingLater) = (_startingLater, _starting);
    }

    /// <summary>The behaviours that listen to the user-interface event stream, for the UI system.</summary>
    internal List<Behaviour> UiListeners => _ui;

    /// <summary>Sends a trigger contact to the behaviours of an object.</summary>
    internal void SendTrigger(SceneObject target, TriggerPhase phase, Volume other)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Created || !b.IsActive) continue;
            if ((b.Entry & EntryPoints.Trigger) == 0) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerLeave(other); break;
                }
            }
            catch (Exception ex) { ReportScriptError(b, ex); }
        }
    }

    /// <summary>Sends a first body contact to the behaviours of an object.</summary>
    internal void SendFirstContact(SceneObject target, Volume other)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Created || !b.IsActive) continue;
            if ((b.Entry & EntryPoints.Contact) == 0) continue;
            try { b.OnFirstContact(other); } catch (Exception ex) { ReportScriptError(b, ex); }
        }
    }

    internal void ReportScriptError(Behaviour b, Exception ex) =>
        ReportError(b.HasOwner ? $"{b.GetType().Name} on {b.Owner.Name}" : b.GetType().Name, ex);

    /// <summary>A fault of game code run by the engine (a script, a button's action): logged, and thrown in tests.</summary>
    internal void ReportError(string where, Exception ex)
    {
        if (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
        ScriptErrorCount++;
        string line = $"script error in {where}: {ex.GetType().Name}: {ex.Message}";
        // A script that fails every frame must not fill the disk: the same fault is logged a few times only.
        if (_errorRepeats.Count > 1000) _errorRepeats.Clear();
        _errorRepeats.TryGetValue(line, out int seen);
        if (seen < ErrorRepeatsLogged) Log.Write(line);
        else if (seen == ErrorRepeatsLogged) Log.Write(line + " (repeated; further repeats are not logged)");
        if (seen <= ErrorRepeatsLogged) _errorRepeats[line] = seen + 1;
        if (ErrorPolicy == ScriptErrorPolicy.Throw) ExceptionDispatchInfo.Capture(ex).Throw();
    }

    private void Compact()
    {
        _compact = false;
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
