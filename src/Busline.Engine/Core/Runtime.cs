using System.Runtime.ExceptionServices;

namespace Busline.Engine;

/// <summary>
/// The engine: the running scene, the kept-alive objects, the clock, the scheduler and the platform services,
/// and <see cref="Step"/>, the one method that says in which order a frame happens.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<IRuntimeService> _services = new();
    private readonly Dictionary<string, int> _errorRepeats = new(StringComparer.Ordinal);
    private const int ErrorRepeatsLogged = 5;
    private readonly Lifecycle _lifecycle;
    private readonly SceneLoading _loading;
    private bool _compact;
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
        _lifecycle = new Lifecycle(this);
        _loading = new SceneLoading(this);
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
    /// <summary>The keys and gamepad buttons of the rebindable actions.</summary>
    public InputBindings Bindings { get; } = new();
    public ScriptErrorPolicy ErrorPolicy { get; set; }
    /// <summary>The fixed part of the last walkable grid built, lent to the next scene with the same ground.</summary>
    internal WalkableBase? WalkableBase { get; set; }

    /// <summary>How much of each frame a background load may build; null builds one stretch a frame.</summary>
    public ILoadBudget? LoadBudget { get; set; }

    /// <summary>
    /// Work the host does for a scene before it is shown, run as the last stretches of its load (behind the
    /// loading screen of a background load): each yields between stretches.
    /// </summary>
    public List<Func<Scene, IEnumerable<float>>> ScenePreparers { get; } = new();

    /// <summary>Times the parts of each frame for an inspector; null (the default) costs nothing.</summary>
    public IFrameProbe? Probe { get; set; }

    /// <summary>The running scene; null before <see cref="Start"/>.</summary>
    public Scene? ActiveScene { get; private set; }
    /// <summary>Holds the objects kept alive across scene loads.</summary>
    public Scene Persistent { get; }
    public long FrameCount { get; private set; }
    public bool QuitRequested { get; internal set; }
    public int ScriptErrorCount { get; private set; }

    /// <summary>True while a scene is being built in the background (until it takes over or is thrown away).</summary>
    public bool IsLoading => _loading.InProgress;

    /// <summary>True when the running scene was built in the background (behind a loading bar) and then took over.</summary>
    public bool ActiveSceneLoadedInBackground { get; private set; }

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
        Activate(_loading.BuildNow(buildIndex));
    }

    /// <summary>One frame of the game, for a real frame time in seconds.</summary>
    public void Step(float realDelta)
    {
        for (int i = 0; i < _services.Count; i++) _services[i].Tick(this, realDelta);
        if (IsSuspended || ActiveScene == null)
        {
            // Services write too (a reward while an ad covers the game): that must reach the disk as well.
            Prefs.FlushIfChanged(realDelta);
            Audio.Update(Clock.Cap(realDelta));
            Input.EndFrame();
            return;
        }
        var probe = Probe;
        probe?.Began(FramePhase.Step);
        FrameCount++;
        Clock.BeginFrame(realDelta);

        // 1. A background load that finished replaces the scene.
        bool entered = false;
        if (_loading.TakeFinished() is { } done)
        {
            entered = true;
            Activate(done.Scene, inBackground: true);
            done.Progress = 1f;
            done.IsDone = true;
        }

        // 2. Creation steps of objects that became active, all of a new scene's first.
        _lifecycle.RunCreations(ActiveScene);
        Audio.StartPending();

        // 3. First-frame steps.
        _lifecycle.RunFirstFrames();

        // 4. Physics steps, each: entry points, simulation, contacts.
        probe?.Began(FramePhase.Physics);
        while (Clock.BeginPhysicsStep())
        {
            _lifecycle.RunPhysicsSteps();
            if (ActiveScene.HasPhysics) ActiveScene.Physics.Step(Clock.PhysicsStep);
            Clock.EndPhysicsStep();
        }
        probe?.Ended(FramePhase.Physics);

        // 5. User-interface events; button actions run here.
        Ui.Process();

        // 6. Per-frame steps, then the walkers' agents.
        _lifecycle.RunFrames();
        if (ActiveScene.HasNavigation) ActiveScene.Navigation.UpdateAgents(Clock.DeltaTime);

        // 7. Scheduled calls and timed sequences that are due.
        Scheduler.RunDue(Clock.Time);

        // 8. After-update steps.
        _lifecycle.RunAfterFrames();

        // 9. Deferred destruction and the preference store's flush.
        if (_destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
            _destroyQueue.Clear();
        }
        if (_compact) Compact();
        Prefs.FlushIfChanged(realDelta);
        // A walkable grid whose surfaces changed is rebuilt now, while walkers only stand, rather than in the
        // middle of play when the first of them is sent somewhere (a level switched on at its start, say); with a
        // budget, a slice at a time over the next frames (a walker sent meanwhile finishes it at once). Not while a
        // background load replaces the scene: its new grid may have borrowed the fixed ground this one gave up. Nor in
        // the first frame of a scene that has just replaced one: that frame runs all the new scene's creation steps.
        if (ActiveScene.HasNavigation && ActiveScene.Navigation.IsDirty && ActiveScene.Navigation.AgentCount > 0 && !_loading.InProgress && !entered)
        {
            var grid = ActiveScene.Navigation;
            if (LoadBudget is { } budget)
            {
                budget.Begin();
                while (grid.BuildSlice() && budget.HasTimeLeft) { }
            }
            else grid.EnsureBuilt();
        }

        // Between frames: a direct load replaces the scene now; a background load builds one more stretch.
        if (_loading.BuildPending() is { } loaded) Activate(loaded);
        else _loading.AdvanceBackground();

        Audio.Update(Clock.UnscaledDeltaTime);
        Input.EndFrame();
        probe?.Ended(FramePhase.Step);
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
        if (!wasRunning) _lifecycle.KeptAliveBeforeRunning(obj);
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

    internal void RequestLoad(int index) => _loading.RequestLoad(index);

    internal SceneLoad RequestBackgroundLoad(int index) => _loading.RequestBackgroundLoad(index);

    /// <summary>Destroyed objects' behaviours leave the entry-point lists at the next clean-up.</summary>
    internal void RequestCompact() => _compact = true;

    private void Activate(Scene scene, bool inBackground = false)
    {
        if (ActiveScene != null)
        {
            ActiveScene.Unload();
            _compact = true;
        }
        _loading.DiscardOtherThan(scene);
        Scheduler.Purge();
        Compact();
        ActiveScene = scene;
        ActiveSceneLoadedInBackground = inBackground;
        scene.IsRunning = true;
        _lifecycle.SceneEntered();
        HierarchyVersion++;
        Ui.InvalidateOrder();
        SceneActivated?.Invoke(scene);
    }

    internal void QueueCreation(Component c) => _lifecycle.QueueCreation(c);

    internal void RunCreationFor(SceneObject root) => _lifecycle.RunCreationFor(root);

    /// <summary>The behaviours that listen to the user-interface event stream, for the UI system.</summary>
    internal List<Behaviour> UiListeners => _lifecycle.UiListeners;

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
        _lifecycle.Compact();
    }
}
