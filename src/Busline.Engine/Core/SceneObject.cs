namespace Busline.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag, a placement and the components attached to it.
/// </summary>
public sealed class SceneObject
{
    // Nine objects in ten of a city are leaves with one component (a building's look, a kerb's surface): the child
    // list is a shared empty one until a child is added (only this class adds to it), and the components sit in an
    // array of this object's own, none until the first and then room for one, shown through a view that allocates
    // nothing. In a level's 12,600 objects that is ~1 MB less kept than a child list and a component list each.
    private static readonly List<SceneObject> NoChildren = new(0);
    private Component[] _components = [];
    private ushort _componentCount;
    private List<SceneObject> _children = NoChildren;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        Name = name;
        Placement = new Placement(this);
        if (parent != null)
        {
            Parent = parent;
            parent.AddChild(this);
        }
        else
        {
            scene.RootList.Add(this);
        }
        _activeInHierarchy = _activeSelf && (parent == null || parent._activeInHierarchy);
        scene.ObjectCount++;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Scene Scene { get; internal set; }
    public Runtime Runtime => Scene.Runtime;
    public SceneObject? Parent { get; private set; }
    /// <summary>The objects under this one; none once its scene is unloaded.</summary>
    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildList => _children;
    public Placement Placement { get; }
    /// <summary>The components in the order attached, destroyed ones included until the object goes.</summary>
    public ComponentList Components => new(this);

    internal int ComponentCount => _componentCount;

    internal Component ComponentAt(int index) =>
        (uint)index < _componentCount ? _components[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>True for things that never move once built: the renderer may bake them into shared meshes.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            Scene.StaticVersion++;
        }
    }

    private bool _isStatic;

    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public SceneObject CreateChild(string name) => new(Scene, name, this);

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActive(Parent == null || Parent._activeInHierarchy);
    }

    private void RefreshActive(bool parentActive)
    {
        if (!PropagateActive(parentActive)) return;
        // The whole subtree knows its new state before any creation step runs, so a creation step may
        // look at its children.
        if (_activeInHierarchy && Scene.IsRunning) Runtime.RunCreationFor(this);
    }

    private bool PropagateActive(bool parentActive)
    {
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return false;
        _activeInHierarchy = now;
        Scene.Runtime.HierarchyVersion++;
        for (int i = 0; i < _componentCount; i++) _components[i].ActiveChanged(now);
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].PropagateActive(now);
        return true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T Attach<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.HasOwner) throw new InvalidOperationException("A component belongs to one object only.");
        if (IsDestroyed) throw new InvalidOperationException($"The object {Name} is destroyed; nothing can be attached to it.");
        component.Owner = this;
        Scene.Runtime.HierarchyVersion++;
        if (_isStatic) Scene.StaticVersion++;
        if (_componentCount == ushort.MaxValue) throw new InvalidOperationException($"The object {Name} has {ushort.MaxValue} components, as many as one object holds.");
        if (_componentCount == _components.Length) Array.Resize(ref _components, Math.Min(ushort.MaxValue, Math.Max(1, _components.Length * 2)));
        _components[_componentCount++] = component;
        component.Attached();
        if (_activeInHierarchy) component.ActiveChanged(true);
        if (_activeInHierarchy && Scene.IsRunning) Runtime.QueueCreation(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _componentCount; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _componentCount; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
        foreach (var child in ChildList) child.GetComponentsInChildren(into);
    }

    /// <summary>Depth-first search of the descendants by name, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in ChildList)
            if (child.Name == name && !child.IsDestroyed) return child;
        foreach (var child in ChildList)
        {
            var found = child.FindChild(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Re-parents the object. With keepWorld the object stays where it is in the world.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent || IsDestroyed) return;
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException($"The object {Name} cannot move under the destroyed object {parent.Name}.");
        if (parent != null && parent.Runtime != Runtime) throw new InvalidOperationException("The new parent belongs to another runtime.");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var worldPos = Placement.Position;
        var worldRot = Placement.Rotation;
        var worldScale = Placement.LossyScale;
        if (Parent != null) Parent.ChildList.Remove(this); else Scene.RootList.Remove(this);
        Parent = parent;
        if (parent != null)
        {
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
            parent.AddChild(this);
        }
        else Scene.RootList.Add(this);
        if (keepWorld)
        {
            Placement.Position = worldPos;
            Placement.Rotation = worldRot;
            var ps = parent?.Placement.LossyScale ?? System.Numerics.Vector3.One;
            Placement.LocalScale = new System.Numerics.Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        else Placement.MarkDirty();
        Runtime.HierarchyVersion++;
        if (HasStaticInSubtree()) Scene.StaticVersion++;
        // The drawing order only depends on where widgets sit; a walker boarding a bus must not make the UI
        // walk the whole city.
        if (HasWidgetInSubtree()) Runtime.Ui.InvalidateOrder();
        RefreshActive(parent == null || parent._activeInHierarchy);
    }

    private void AddChild(SceneObject child)
    {
        if (_children == NoChildren) _children = new List<SceneObject>();
        _children.Add(child);
    }

    private bool HasStaticInSubtree()
    {
        if (_isStatic) return true;
        foreach (var child in ChildList)
            if (child.HasStaticInSubtree()) return true;
        return false;
    }

    private bool HasWidgetInSubtree()
    {
        for (int i = 0; i < _componentCount; i++)
            if (_components[i] is Widget) return true;
        foreach (var child in ChildList)
            if (child.HasWidgetInSubtree()) return true;
        return false;
    }

    internal void MoveToScene(Scene scene)
    {
        if (_isStatic)
        {
            Scene.StaticVersion++;
            scene.StaticVersion++;
        }
        Scene.ObjectCount--;
        Scene = scene;
        scene.ObjectCount++;
        foreach (var child in ChildList) child.MoveToScene(scene);
    }

    internal void DetachFromSceneRoots()
    {
        if (Parent == null) Scene.RootList.Remove(this);
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        Scene.Runtime.HierarchyVersion++;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDestroyed();
        _activeInHierarchy = false;
        for (int i = 0; i < _componentCount; i++) _components[i].MarkDestroyed();
        IsDestroyed = true;
        if (_isStatic) Scene.StaticVersion++;
        Scene.ObjectCount--;
    }

    /// <summary>Drops the links down the tree of an object of an unloaded scene, which then lists no children.</summary>
    internal void LetGoOfChildren()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].LetGoOfChildren();
        _children.Clear();
        _children = NoChildren;
    }

    internal void DetachFromParent()
    {
        if (Parent != null) Parent.ChildList.Remove(this);
        else Scene.RootList.Remove(this);
    }

    public override string ToString() => $"{Name} [{Tag}]";
}
