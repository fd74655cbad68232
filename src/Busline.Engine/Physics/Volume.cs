using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using PlaneVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Busline.Engine;

/// <summary>
/// A collision or trigger volume in the ground plane: a box (Size.X by Size.Z) or a circle, offset by Center in the
/// object's local frame and scaled with the object. It belongs to the body on its object or nearest parent (a
/// volume on a child is a part of that body at the child's offset); without one the volume is static.
/// </summary>
public sealed class Volume : Component
{
    private static int s_nextId;

    private VolumeShape _shape = VolumeShape.Box;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private Vector3 _center;
    private bool _isTrigger;
    private uint _category = 1;
    private uint _collidesWith = uint.MaxValue;
    private float _friction = 0.4f;
    private float _restitution;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal PhysicsWorld? World;
    internal Fixture? Native;
    /// <summary>The body this volume is a part of; null when it stands on its own static body.</summary>
    internal Body? Carrier;
    internal nkast.Aether.Physics2D.Dynamics.Body? OwnStatic;
    /// <summary>A fixture of the world's one scenery body: the object is marked static and never rechecked.</summary>
    internal bool OnScenery;
    internal bool Watched;
    internal bool InMobileList;
    /// <summary>Carried by a body or by a walker's agent: only volumes that can move meet triggers.</summary>
    internal bool Mobile;
    internal bool NeedsBuild;
    internal bool Listed;
    internal bool BuiltCircle;
    internal bool BuiltTrigger;
    internal int SyncedVersion = -1;
    // Geometry in the frame of the object whose native body carries the fixture.
    internal PlaneVector LocalCenter;
    internal float LocalAngle;
    internal float HalfX;
    internal float HalfZ;
    internal float ScaledRadius;
    internal PlaneShape WorldShape;
    internal int ShapeEpoch = -1;

    public VolumeShape Shape { get => _shape; set { if (_shape != value) { _shape = value; Changed(); } } }
    public Vector3 Size { get => _size; set { if (_size != value) { _size = value; Changed(); } } }
    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; Changed(); } } }
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; Changed(); } } }
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger != value) { _isTrigger = value; Changed(); } } }
    /// <summary>Bits of what this volume is (bit 31 is not used).</summary>
    public uint Category { get => _category; set { if (_category != value) { _category = value; Changed(); } } }
    /// <summary>Bits of the categories this volume meets; both volumes of a pair must accept each other.</summary>
    public uint CollidesWith { get => _collidesWith; set { if (_collidesWith != value) { _collidesWith = value; Changed(); } } }
    public float Friction { get => _friction; set { if (_friction != value) { _friction = value; Changed(); } } }
    public float Restitution { get => _restitution; set { if (_restitution != value) { _restitution = value; Changed(); } } }

    /// <summary>The body that carries the volume: on its object or the nearest parent.</summary>
    public Body? AttachedBody => Owner.GetComponentInParents<Body>();

    /// <summary>True when the two volumes' categories let them meet.</summary>
    public bool Accepts(Volume other) => (_collidesWith & other._category) != 0 && (other._collidesWith & _category) != 0;

    protected internal override void ActiveChanged(bool active)
    {
        if (active) Owner.Scene.Physics.AddVolume(this);
        else World?.RemoveVolume(this);
    }

    protected internal override void Destroyed() => World?.RemoveVolume(this);

    private void Changed() => World?.MarkRebuild(this);
}
