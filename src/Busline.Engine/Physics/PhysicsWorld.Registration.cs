using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using NativeBody = nkast.Aether.Physics2D.Dynamics.Body;
using PlaneVector = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace Busline.Engine;

public sealed partial class PhysicsWorld
{
    internal void AddBody(Body b)
    {
        if (_disposed || b.World == this) return;
        b.World = this;
        var pl = b.Owner.Placement;
        var n = _world.CreateBody(PlaneMath.ToPlane(pl.Position), PlaneMath.PlaneAngleOf(pl.Rotation), b.NativeType);
        n.Tag = b;
        b.Native = n;
        b.ApplySettings(n);
        b.SyncedVersion = pl.Version;
        _bodies.Add(b);
        MassChanged(b);
        // Volumes below it that stood alone, or belonged to a body further up, now belong to this body.
        for (int i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (IsWithin(v.Owner, b.Owner) && (v.Carrier == null || !IsWithin(v.Carrier.Owner, b.Owner))) MarkRebuild(v);
        }
    }

    internal void RemoveBody(Body b)
    {
        if (b.World != this) return;
        b.World = null;
        var n = b.Native!;
        b.Native = null;
        b.MassPending = false;
        if (_disposed || _scene.IsUnloaded) { b.Carried.Clear(); return; }
        _bodies.Remove(b);
        b.KeepMotion(n);
        // Its fixtures go with the native body; the volumes that stay active find a new home at the next flush.
        foreach (var v in b.Carried)
        {
            v.Native = null;
            v.Carrier = null;
            if (v.World == this) MarkRebuild(v);
        }
        b.Carried.Clear();
        RemoveNative(n);
    }

    internal void AddVolume(Volume v)
    {
        if (_disposed || v.World == this) return;
        v.World = this;
        _volumes.Add(v);
        MarkRebuild(v);
    }

    internal void RemoveVolume(Volume v)
    {
        if (v.World != this) return;
        v.World = null;
        v.NeedsBuild = false;
        if (_disposed || _scene.IsUnloaded) return;
        _volumes.Remove(v);
        SetListed(v, false);
        SetWatched(v, false);
        SetMobile(v, false);
        _tracker.Forget(v);
        DropFixture(v);
    }

    internal void MarkRebuild(Volume v)
    {
        if (v.NeedsBuild || v.World != this) return;
        v.NeedsBuild = true;
        _pendingBuild.Add(v);
    }

    internal void MassChanged(Body b)
    {
        if (b.MassPending || b.World != this) return;
        b.MassPending = true;
        _pendingMass.Add(b);
    }

    internal void KindChanged(Body b)
    {
        var n = b.Native;
        if (n == null) return;
        n.BodyType = b.NativeType;
        if (b.Kind == BodyKind.Dynamic)
        {
            ApplyMass(b);
            n.Awake = true;
        }
        else
        {
            n.LinearVelocity = PlaneVector.Zero;
            n.AngularVelocity = 0;
        }
        b.SyncedVersion = -1;
    }

    /// <summary>Builds what registration left for later: fixtures of new or changed volumes, then body masses.</summary>
    internal void Flush()
    {
        if (_pendingRemoval.Count > 0 && !_world.IsLocked)
        {
            foreach (var n in _pendingRemoval) _world.Remove(n);
            _pendingRemoval.Clear();
        }
        if (_pendingBuild.Count > 0)
        {
            BuildPending(int.MaxValue);
            _pendingBuild.Clear();
            _builtUpTo = 0;
        }
        if (_sceneryMassStale)
        {
            _sceneryMassStale = false;
            _scenery?.ResetMassData();
        }
        if (_pendingMass.Count > 0)
        {
            for (int i = 0; i < _pendingMass.Count; i++)
            {
                var b = _pendingMass[i];
                b.MassPending = false;
                if (b.World == this) ApplyMass(b);
            }
            _pendingMass.Clear();
        }
    }

    // Pending volumes before this index are built already: a load builds them a batch at a time.
    private int _builtUpTo;
    private bool _sceneryMassStale;

    /// <summary>Builds up to <paramref name="count"/> more of the pending volumes; true when some are still left.</summary>
    internal bool BuildSome(int count)
    {
        if (_disposed) return false;
        BuildPending(count);
        return _builtUpTo < _pendingBuild.Count;
    }

    private void BuildPending(int count)
    {
        // A build may queue more (a volume that moved to another body): those are in the list by then and come too.
        for (; _builtUpTo < _pendingBuild.Count && count > 0; _builtUpTo++, count--)
        {
            var v = _pendingBuild[_builtUpTo];
            if (v.World == this && v.NeedsBuild) Build(v);
        }
    }

    private void Build(Volume v)
    {
        v.NeedsBuild = false;
        DropFixture(v);
        var carrier = FindCarrier(v.Owner);
        v.Carrier = carrier;
        SetMobile(v, carrier != null || v.Owner.GetComponentInParents<NavAgent>() != null);
        // Scenery shares one static body: a city's hundreds of walls then cost the simulation next to nothing.
        bool scenery = carrier == null && !v.Mobile && v.Owner.IsStatic;
        var host = scenery ? null : carrier?.Owner ?? v.Owner;
        Measure(v, host, out v.LocalCenter, out v.LocalAngle, out v.HalfX, out v.HalfZ, out v.ScaledRadius);
        NativeBody nb;
        if (carrier != null)
        {
            nb = carrier.Native!;
            carrier.Carried.Add(v);
        }
        else if (scenery)
        {
            nb = _scenery ??= _world.CreateBody(PlaneVector.Zero, 0f, BodyType.Static);
            v.OnScenery = true;
        }
        else
        {
            var pl = v.Owner.Placement;
            nb = _world.CreateBody(PlaneMath.ToPlane(pl.Position), PlaneMath.PlaneAngleOf(pl.Rotation), BodyType.Static);
            v.OwnStatic = nb;
        }
        SetWatched(v, !scenery);
        v.BuiltCircle = v.Shape == VolumeShape.Circle;
        v.BuiltTrigger = v.IsTrigger;
        // A still body's shapes need some density: with none, a shape off the body's origin lets fast bodies
        // pass through it (measured). A body's own shapes get theirs from its mass.
        float density = carrier == null ? 1f : 0f;
        // A fixture with some density makes its body weigh all its fixtures again: for the shared scenery body that
        // is the whole city once per wall. Its shapes take their density afterwards and it is weighed once, at the
        // end of the flush.
        float initial = scenery ? 0f : density;
        Shape shape = v.BuiltCircle
            ? new CircleShape(v.ScaledRadius, initial) { Position = v.LocalCenter }
            : new PolygonShape(PolygonTools.CreateRectangle(v.HalfX, v.HalfZ, v.LocalCenter, v.LocalAngle), initial);
        var f = nb.CreateFixture(shape);
        if (scenery)
        {
            f.Shape.Density = density;
            _sceneryMassStale = true;
        }
        f.Tag = v;
        f.IsSensor = v.BuiltTrigger;
        f.Friction = Math.Max(0f, v.Friction);
        f.Restitution = Math.Clamp(v.Restitution, 0f, 1f);
        if (v.BuiltTrigger)
        {
            // The engine finds trigger overlaps itself; the simulation need not pair triggers with anything.
            f.CollisionCategories = Category.None;
            f.CollidesWith = Category.None;
        }
        else
        {
            f.CollisionCategories = ToCategory(v.Category);
            f.CollidesWith = ToCategory(v.CollidesWith);
        }
        v.Native = f;
        v.ShapeEpoch = -1;
        SetListed(v, v.BuiltTrigger);
        if (carrier != null) MassChanged(carrier);
        v.SyncedVersion = v.Owner.Placement.Version;
    }

    private void DropFixture(Volume v)
    {
        if (v.OwnStatic != null)
        {
            RemoveNative(v.OwnStatic);
            v.OwnStatic = null;
        }
        else if (v.OnScenery)
        {
            if (v.Native != null) _scenery?.Remove(v.Native);
            v.OnScenery = false;
        }
        else if (v.Native != null && v.Carrier?.Native is { } host)
        {
            host.Remove(v.Native);
        }
        if (v.Carrier != null)
        {
            v.Carrier.Carried.Remove(v);
            MassChanged(v.Carrier);
            v.Carrier = null;
        }
        v.Native = null;
    }

    private void RemoveNative(NativeBody n)
    {
        if (_world.IsLocked) _pendingRemoval.Add(n);
        else _world.Remove(n);
    }

    private void SetListed(Volume v, bool listed)
    {
        if (v.Listed == listed) return;
        v.Listed = listed;
        if (listed) _triggers.Add(v);
        else _triggers.Remove(v);
    }

    private void SetMobile(Volume v, bool mobile)
    {
        v.Mobile = mobile;
        if (v.InMobileList == mobile) return;
        v.InMobileList = mobile;
        if (mobile) _mobile.Add(v);
        else _mobile.Remove(v);
    }

    private void SetWatched(Volume v, bool watched)
    {
        if (v.Watched == watched) return;
        v.Watched = watched;
        if (watched) _watched.Add(v);
        else _watched.Remove(v);
    }

    private Body? FindCarrier(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var b = x.GetComponent<Body>();
            if (b != null && b.World == this) return b;
        }
        return null;
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == root) return true;
        return false;
    }

    /// <summary>The volume's shape in the frame of the object that carries it (null: the world): centre, angle and scaled extents.</summary>
    private static void Measure(Volume v, SceneObject? host, out PlaneVector center, out float angle, out float halfX, out float halfZ, out float radius)
    {
        var pl = v.Owner.Placement;
        var scale = pl.LossyScale;
        halfX = Half(v.Size.X * scale.X);
        halfZ = Half(v.Size.Z * scale.Z);
        radius = Half(2f * v.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        if (host == v.Owner)
        {
            center = new PlaneVector(v.Center.X * scale.X, v.Center.Z * scale.Z);
            angle = 0f;
            return;
        }
        var worldCenter = pl.TransformPoint(v.Center);
        float hostYaw = host == null ? 0f : PlaneMath.YawOf(host.Placement.Rotation);
        var hostPos = host == null ? Vector3.Zero : host.Placement.Position;
        center = PlaneMath.Rotate(new PlaneVector(worldCenter.X - hostPos.X, worldCenter.Z - hostPos.Z), hostYaw);
        angle = PlaneMath.WrapAngle(hostYaw - PlaneMath.YawOf(pl.Rotation));
    }

    // Degenerate sizes would make the simulation fail; a 1 cm sliver keeps the volume without harm.
    private static float Half(float size) => float.IsFinite(size) ? Math.Max(0.005f, MathF.Abs(size) / 2f) : 0.005f;

    private static Category ToCategory(uint bits) => (Category)(int)(bits & 0x7FFFFFFF);

    private void ApplyMass(Body b)
    {
        var n = b.Native;
        if (n == null) return;
        float area = 0;
        foreach (var v in b.Carried)
            if (v.Native != null && !v.BuiltTrigger) area += v.BuiltCircle ? MathF.PI * v.ScaledRadius * v.ScaledRadius : 4f * v.HalfX * v.HalfZ;
        float density = area > 0 ? b.Mass / area : 0f;
        foreach (var v in b.Carried)
            if (v.Native != null) v.Native.Shape.Density = v.BuiltTrigger ? 0f : density;
        n.ResetMassData();
        if (area <= 0 && b.Kind == BodyKind.Dynamic) n.Mass = b.Mass;
    }
}
