using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Busline.Engine;

/// <summary>
/// A physics body in the ground plane (x, z). A dynamic body moves its object; a script that moves a kinematic
/// or static object moves its body (and a script that moves a dynamic one puts it there). Velocities are world
/// vectors whose y is ignored; angles are degrees about y, positive turning +z toward +x.
/// </summary>
public sealed class Body : Component
{
    private BodyKind _kind = BodyKind.Dynamic;
    private bool _freezeRotation;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _continuous;
    private Vector3 _velocity;
    private float _angularVelocity;

    internal PhysicsWorld? World;
    internal nkast.Aether.Physics2D.Dynamics.Body? Native;
    internal int SyncedVersion = -1;
    internal bool MassPending;
    internal readonly List<Volume> Carried = new();
    // Where the last physics step took the body from, and the placement version it left behind: the drawn
    // placement is blended between the two only while nothing else has moved the object since.
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation = Quaternion.Identity;
    private int _blendVersion = -1;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            _kind = value;
            if (value != BodyKind.Dynamic)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = 0;
            }
            World?.KindChanged(this);
        }
    }

    /// <summary>Kinematic bodies stand still and ignore forces and walls until released; their overlaps go on.</summary>
    public bool IsKinematic
    {
        get => Kind == BodyKind.Kinematic;
        set => Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Native != null)
            {
                Native.FixedRotation = value;
                World?.MassChanged(this);
            }
        }
    }

    /// <summary>Kilograms, spread over the body's solid volumes by their areas.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be a positive number.");
            if (_mass == value) return;
            _mass = value;
            World?.MassChanged(this);
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Max(0f, value); if (Native != null) Native.LinearDamping = _linearDamping; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Max(0f, value); if (Native != null) Native.AngularDamping = _angularDamping; }
    }

    /// <summary>Sweeps against other moving bodies too (static walls are always swept).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Native != null) Native.IsBullet = value; }
    }

    public Vector3 Velocity
    {
        get => Native != null ? PlaneMath.FromPlane(Native.LinearVelocity) : _velocity;
        set
        {
            if (_kind != BodyKind.Dynamic || !float.IsFinite(value.X) || !float.IsFinite(value.Z)) return;
            _velocity = new Vector3(value.X, 0, value.Z);
            if (Native != null) Native.LinearVelocity = PlaneMath.ToPlane(value);
        }
    }

    /// <summary>Degrees per second about the y axis (positive turns +z toward +x).</summary>
    public float AngularVelocity
    {
        get => Native != null ? -Native.AngularVelocity * PlaneMath.RadToDeg : _angularVelocity;
        set
        {
            if (_kind != BodyKind.Dynamic || _freezeRotation || !float.IsFinite(value)) return;
            _angularVelocity = value;
            if (Native != null) Native.AngularVelocity = -value * PlaneMath.DegToRad;
        }
    }

    /// <summary>Rotational inertia about the centre of mass, in kg m².</summary>
    public float Inertia
    {
        get
        {
            World?.Flush();
            return Native?.Inertia ?? 0f;
        }
    }

    /// <summary>The centre of mass in world space (at the object's height).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.Flush();
            if (Native == null) return Placement.Position;
            return PlaneMath.FromPlane(Native.WorldCenter, Placement.Position.Y);
        }
    }

    public void AddForce(Vector3 force)
    {
        if (Dynamic(out var n) && Finite(force)) n.ApplyForce(PlaneMath.ToPlane(force));
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Dynamic(out var n) && Finite(force) && Finite(worldPoint)) n.ApplyForce(PlaneMath.ToPlane(force), PlaneMath.ToPlane(worldPoint));
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (Dynamic(out var n) && Finite(impulse)) n.ApplyLinearImpulse(PlaneMath.ToPlane(impulse));
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Dynamic(out var n) && Finite(impulse) && Finite(worldPoint)) n.ApplyLinearImpulse(PlaneMath.ToPlane(impulse), PlaneMath.ToPlane(worldPoint));
    }

    /// <summary>Torque in N m about the y axis (positive turns +z toward +x).</summary>
    public void AddTorque(float torque)
    {
        if (Dynamic(out var n) && float.IsFinite(torque) && !_freezeRotation) n.ApplyTorque(-torque);
    }

    public Vector3 GetVelocityAtPoint(Vector3 worldPoint)
    {
        if (Native == null) return _velocity;
        return PlaneMath.FromPlane(Native.GetLinearVelocityFromWorldPoint(PlaneMath.ToPlane(worldPoint)));
    }

    /// <summary>
    /// Where the renderer draws the body's object: between the placements before and after the last physics step,
    /// by the part of a step owed (<see cref="Clock.PhysicsBlend"/>), so motion is smooth at any frame rate. Game
    /// logic reads the stepped placement. Until the body's first step, for a kinematic or static body, and after
    /// anything but the simulation moved the object (a teleport), it is the stepped placement.
    /// </summary>
    public Vector3 DrawnPosition => IsBlending ? Vector3.Lerp(_blendFromPosition, Placement.Position, Blend) : Placement.Position;

    /// <inheritdoc cref="DrawnPosition"/>
    public Quaternion DrawnRotation => IsBlending ? Quaternion.Slerp(_blendFromRotation, Placement.Rotation, Blend) : Placement.Rotation;

    /// <summary>Drawn minus stepped position: how far a camera that follows the body is shifted.</summary>
    public Vector3 BlendOffset => IsBlending ? DrawnPosition - Placement.Position : Vector3.Zero;

    /// <summary>
    /// Turns the stepped world matrix of the object or of anything it carries into the drawn one
    /// (drawn = stepped × correction); identity while the body is not blending.
    /// </summary>
    public Matrix4x4 BlendCorrection
    {
        get
        {
            if (!IsBlending) return Matrix4x4.Identity;
            var stepped = Placement;
            var undo = Matrix4x4.CreateTranslation(-stepped.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(stepped.Rotation));
            return undo * Matrix4x4.CreateFromQuaternion(DrawnRotation) * Matrix4x4.CreateTranslation(DrawnPosition);
        }
    }

    /// <summary>True while the drawn placement differs from the stepped one by a blend.</summary>
    public bool IsBlending => _blendVersion >= 0 && _kind == BodyKind.Dynamic && World != null && Placement.Version == _blendVersion;

    private float Blend => Owner.Scene.Runtime.Clock.PhysicsBlend;

    /// <summary>The placement a physics step starts from, after scripts' moves have been taken in.</summary>
    internal void BeginBlendStep()
    {
        var pl = Placement;
        _blendFromPosition = pl.Position;
        _blendFromRotation = pl.Rotation;
    }

    /// <summary>The placement the step left, as a version: any later move by a script ends the blend.</summary>
    internal void EndBlendStep() => _blendVersion = _kind == BodyKind.Dynamic ? Placement.Version : -1;

    protected internal override void ActiveChanged(bool active)
    {
        if (active) Owner.Scene.Physics.AddBody(this);
        else World?.RemoveBody(this);
    }

    protected internal override void Destroyed() => World?.RemoveBody(this);

    internal BodyType NativeType => _kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>Copies the settings kept while the body was not in a world onto its new native body.</summary>
    internal void ApplySettings(nkast.Aether.Physics2D.Dynamics.Body n)
    {
        n.FixedRotation = _freezeRotation;
        n.LinearDamping = _linearDamping;
        n.AngularDamping = _angularDamping;
        n.IsBullet = _continuous;
        if (_kind == BodyKind.Dynamic)
        {
            n.LinearVelocity = PlaneMath.ToPlane(_velocity);
            if (!_freezeRotation) n.AngularVelocity = -_angularVelocity * PlaneMath.DegToRad;
        }
    }

    /// <summary>Keeps the motion of a body leaving its world, so it goes on if it comes back.</summary>
    internal void KeepMotion(nkast.Aether.Physics2D.Dynamics.Body n)
    {
        var v = n.LinearVelocity;
        _velocity = new Vector3(v.X, 0, v.Y);
        _angularVelocity = -n.AngularVelocity * PlaneMath.RadToDeg;
    }

    private bool Dynamic(out nkast.Aether.Physics2D.Dynamics.Body n)
    {
        n = Native!;
        return _kind == BodyKind.Dynamic && n != null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Z);
}
