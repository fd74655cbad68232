namespace Busline.Engine;

/// <summary>One loaded scene: its objects, its physics world and its walkable grid.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();
    private PhysicsWorld? _physics;
    private NavigationGrid? _navigation;

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    /// <summary>Index in the scene list; -1 for the scene of objects kept alive across loads.</summary>
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => RootList;
    public int ObjectCount { get; internal set; }

    /// <summary>
    /// Bumped whenever the scene's never-moving part may have changed: an object marked or unmarked static, a
    /// component added to a static object, a static object moved under another parent, out of the scene or destroyed.
    /// Objects made and changed that are not static leave it alone.
    /// </summary>
    public int StaticVersion { get; internal set; }

    /// <summary>True while the scene is the active one or holds the kept-alive objects: its scripts run.</summary>
    public bool IsRunning { get; internal set; }
    public bool IsUnloaded { get; internal set; }

    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
    internal bool HasPhysics => _physics != null;

    /// <summary>The walkable grid, built on first use from the walk surfaces and obstacles of the scene.</summary>
    public NavigationGrid Navigation => _navigation ??= new NavigationGrid(this);
    internal bool HasNavigation => _navigation != null;

    /// <summary>True when an active walk surface is in the scene (its grid is worth building ahead).</summary>
    internal bool HasWalkSurfaces
    {
        get
        {
            foreach (var s in FindAll<WalkSurface>()) if (s.IsActive) return true;
            return false;
        }
    }

    /// <summary>True when the scene has a walker (an agent, active or not): only then is its grid worth building ahead.</summary>
    internal bool HasWalkers
    {
        get
        {
            var agents = new List<NavAgent>();
            foreach (var r in RootList)
            {
                r.GetComponentsInChildren(agents);
                if (agents.Count > 0) return true;
            }
            return false;
        }
    }

    /// <summary>Marks the walkable grid for a rebuild at its next use (after walk surfaces or obstacles changed).</summary>
    public void InvalidateNavigation() => _navigation = null;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent != null && parent.Scene != this) throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
        return new SceneObject(this, name, parent);
    }

    /// <summary>Visits every object of the scene depth-first, inactive ones included.</summary>
    public void Visit(Action<SceneObject> visitor)
    {
        for (int i = 0; i < RootList.Count; i++) Visit(RootList[i], visitor);
    }

    private static void Visit(SceneObject o, Action<SceneObject> visitor)
    {
        visitor(o);
        for (int i = 0; i < o.ChildList.Count; i++) Visit(o.ChildList[i], visitor);
    }

    /// <summary>All components of a type in the scene, inactive objects included, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in RootList) r.GetComponentsInChildren(list);
        return list;
    }

    internal void Unload()
    {
        IsRunning = false;
        IsUnloaded = true;
        var roots = RootList.ToArray();
        foreach (var r in roots) r.MarkDestroyed();
        // Scripts keep their running manager, bus or timer in static fields until the next level's scripts set them
        // again: through the tree's links down, one such script kept the whole finished level (a city of objects)
        // through the level selection and the next load. Nothing reads a destroyed object's children (searches and
        // component lookups skip destroyed objects), so the links down go; each object keeps its parent, and with it
        // its world placement.
        foreach (var r in roots) r.LetGoOfChildren();
        RootList.Clear();
        _physics?.Dispose();
        _physics = null;
        _navigation?.LetGoOfBase();
        _navigation = null;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
