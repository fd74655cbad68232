namespace Busline.Engine;

/// <summary>Anything attached to a scene object: behaviours and the engine's own parts (bodies, visuals, widgets...).</summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner
    {
        get => _owner ?? throw new InvalidOperationException("The component is not attached to an object.");
        internal set => _owner = value;
    }

    internal bool HasOwner => _owner != null;
    public Placement Placement => Owner.Placement;
    public Runtime Runtime => Owner.Runtime;
    public bool IsDestroyed { get; private set; }

    /// <summary>True while the component exists and its object is active in the hierarchy.</summary>
    public bool IsActive => !IsDestroyed && _owner != null && _owner.ActiveInHierarchy;

    /// <summary>Called once when the component is attached to its object.</summary>
    protected internal virtual void Attached() { }

    /// <summary>Called whenever the owner becomes active or inactive in the hierarchy.</summary>
    protected internal virtual void ActiveChanged(bool active) { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected internal virtual void Destroyed() { }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (this is Behaviour b && _owner != null) _owner.Runtime.Scheduler.OwnerGone(b);
        Destroyed();
    }

    /// <summary>True when the reference points to a component that still exists.</summary>
    public static bool Alive(Component? c) => c != null && !c.IsDestroyed;
}
