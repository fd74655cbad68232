using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with world getters and setters.
/// Space is left-handed, y up, z forward; Euler angles are degrees applied z, then x, then y about fixed axes.
/// </summary>
public sealed class Placement
{
    private readonly SceneObject _owner;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // The world matrix's rows without its last column, which scale, rotation and translation leave (0, 0, 0, 1)
    // exactly: 16 bytes less in each of a level's 12,600 placements.
    private Vector3 _rowRight = Vector3.UnitX, _rowUp = Vector3.UnitY, _rowForward = Vector3.UnitZ, _rowOrigin;
    private bool _dirty = true;

    internal Placement(SceneObject owner) => _owner = owner;

    public SceneObject Owner => _owner;

    /// <summary>Bumped whenever the world placement may have changed; lets bodies and renderers skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.ToEuler(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _rowOrigin; }
        set
        {
            var parent = _owner.Parent;
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.Placement.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            // Worked out when asked rather than kept (16 bytes less a placement): the same product a cached one was.
            var parent = _owner.Parent;
            return parent == null ? _localRotation : Quaternion.Normalize(parent.Placement.Rotation * _localRotation);
        }
        set
        {
            var parent = _owner.Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Placement.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.ToEuler(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring any skew that rotated non-uniform parents introduce.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _owner.Parent; p != null; p = p.Parent) s *= p.Placement._localScale;
            return s;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return new Matrix4x4(
                _rowRight.X, _rowRight.Y, _rowRight.Z, 0f,
                _rowUp.X, _rowUp.Y, _rowUp.Z, 0f,
                _rowForward.X, _rowForward.Y, _rowForward.Z, 0f,
                _rowOrigin.X, _rowOrigin.Y, _rowOrigin.Z, 1f);
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(new Vector3(0, 1, 0), Rotation);

    /// <summary>Converts a point in this object's local frame (scale, rotation and position applied) to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    internal void MarkDirty()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        foreach (var child in _owner.ChildList) child.Placement.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        var parent = _owner.Parent;
        Matrix4x4 world;
        if (parent == null) world = local;
        else world = local * parent.Placement.WorldMatrix;
        _rowRight = new Vector3(world.M11, world.M12, world.M13);
        _rowUp = new Vector3(world.M21, world.M22, world.M23);
        _rowForward = new Vector3(world.M31, world.M32, world.M33);
        _rowOrigin = new Vector3(world.M41, world.M42, world.M43);
        _dirty = false;
    }
}
