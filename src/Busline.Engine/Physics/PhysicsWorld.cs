using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Transform = nkast.Aether.Physics2D.Common.Transform;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using NativeBody = nkast.Aether.Physics2D.Dynamics.Body;
using NativeWorld = nkast.Aether.Physics2D.Dynamics.World;
using PlaneVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Busline.Engine;

/// <summary>
/// The physics of one scene, in the ground plane. Bodies and volumes register themselves while active. Each step:
/// kinematic and static bodies (and dynamic ones a script moved) take their object's placement; the simulation
/// runs; dynamic bodies write position and yaw back; then trigger contacts and first body contacts go out.
/// Trigger overlaps are the engine's own, found every step whatever the bodies' kinds: a trigger meets a volume
/// when at least one of the two can move (it belongs to a body, or to a walker with an agent), their categories
/// accept each other and their shapes overlap; volumes of one body never meet each other. The first step of an
/// overlap sends "enter" and then "stay"; every later step while it lasts sends "stay"; moving apart sends
/// "leave". A volume deactivated or destroyed while overlapping ends its overlaps with no leave for anyone.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private const float Same = 1e-4f;
    // Up to this many moving volumes, a static trigger tests each of them directly: cheaper than a tree query.
    private const int DirectTestLimit = 96;

    private readonly Scene _scene;
    private readonly NativeWorld _world = new(PlaneVector.Zero);
    private readonly List<Body> _bodies = new();
    private readonly List<Volume> _volumes = new();
    private readonly List<Volume> _triggers = new();
    // Volumes that may move on their own; scenery (static objects on no body) is left out of the per-step checks.
    private readonly List<Volume> _watched = new();
    private NativeBody? _scenery;
    private readonly List<Volume> _mobile = new();
    private readonly List<Volume> _pendingBuild = new();
    private readonly List<Body> _pendingMass = new();
    private readonly List<NativeBody> _pendingRemoval = new();
    private readonly TriggerTracker _tracker = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<(Volume A, Volume B)> _begun = new();
    private readonly List<(SceneObject Target, Volume Other)> _contactsSent = new();
    private readonly QueryReportFixtureDelegate _triggerQuery;
    private readonly QueryReportFixtureDelegate _pointQuery;
    private Volume? _querying;
    private PlaneVector _queryPoint;
    private List<Volume>? _queryResults;
    private bool _queryTriggers;
    private int _stamp;
    private int _epoch;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world.ContactManager.BeginContact = OnBeginContact;
        _triggerQuery = OnTriggerCandidate;
        _pointQuery = OnPointCandidate;
    }

    public Scene Scene => _scene;
    public int BodyCount => _bodies.Count;
    public int VolumeCount => _volumes.Count;
    public int TriggerCount => _triggers.Count;
    /// <summary>Volume pairs overlapping at the last step.</summary>
    public int OverlapCount => _tracker.PairCount;
    /// <summary>Physics steps taken.</summary>
    public int StepCount => _stamp;

    /// <summary>True when the two volumes overlapped at the last step.</summary>
    public bool AreOverlapping(Volume a, Volume b) => _tracker.Overlaps(a, b);

    /// <summary>Adds the active volumes (triggers too, if asked) whose shape contains the point to the list; returns how many.</summary>
    public int OverlapPoint(Vector3 point, List<Volume> results, bool includeTriggers = true)
    {
        if (_disposed) return 0;
        Flush();
        PullPlacements();
        _epoch++;
        int before = results.Count;
        _queryPoint = PlaneMath.ToPlane(point);
        _queryResults = results;
        _queryTriggers = includeTriggers;
        var box = new AABB(_queryPoint - new PlaneVector(0.001f), _queryPoint + new PlaneVector(0.001f));
        _world.QueryAABB(_pointQuery, ref box);
        _queryResults = null;
        return results.Count - before;
    }

    /// <summary>One physics step: placements in, simulation, placements out, then trigger contacts and first contacts.</summary>
    internal void Step(float dt)
    {
        if (_disposed) return;
        Flush();
        PullPlacements();
        _world.Step(dt);
        PushPlacements();
        FindOverlaps();
        SendTriggers();
        SendContacts();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var b in _bodies) { b.World = null; b.Native = null; b.Carried.Clear(); }
        foreach (var v in _volumes) { v.World = null; v.Native = null; v.Carrier = null; v.OwnStatic = null; v.OnScenery = false; v.Watched = false; }
        _watched.Clear();
        _mobile.Clear();
        _bodies.Clear();
        _volumes.Clear();
        _triggers.Clear();
        _pendingBuild.Clear();
        _pendingMass.Clear();
        _tracker.Clear();
        _world.Clear();
    }

    // ---- registration -------------------------------------------------------------------------------------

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
            for (int i = 0; i < _pendingBuild.Count; i++)
            {
                var v = _pendingBuild[i];
                if (v.World == this && v.NeedsBuild) Build(v);
            }
            _pendingBuild.Clear();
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

    // ---- building fixtures ----------------------------------------------------------------------------------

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
        Shape shape = v.BuiltCircle
            ? new CircleShape(v.ScaledRadius, density) { Position = v.LocalCenter }
            : new PolygonShape(PolygonTools.CreateRectangle(v.HalfX, v.HalfZ, v.LocalCenter, v.LocalAngle), density);
        var f = nb.CreateFixture(shape);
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

    // ---- keeping bodies and placements in step ----------------------------------------------------------

    private void PullPlacements()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var pl = b.Owner.Placement;
            if (pl.Version == b.SyncedVersion) continue;
            var n = b.Native!;
            Place(n, pl);
            if (b.Kind == BodyKind.Dynamic) n.Awake = true;
            b.SyncedVersion = pl.Version;
        }
        for (int i = 0; i < _watched.Count; i++)
        {
            var v = _watched[i];
            if (v.Owner.Placement.Version != v.SyncedVersion && !v.NeedsBuild) Recheck(v);
        }
        if (_pendingBuild.Count > 0) Flush();
    }

    /// <summary>A volume's object moved: follow it, and rebuild when it changed hands or its shape changed.</summary>
    private void Recheck(Volume v)
    {
        var pl = v.Owner.Placement;
        if (v.Carrier == null || v.Carrier.Owner != v.Owner)
        {
            if (FindCarrier(v.Owner) != v.Carrier) { MarkRebuild(v); return; }
            if (v.Carrier == null && !v.Mobile && v.Owner.GetComponentInParents<NavAgent>() != null) SetMobile(v, true);
        }
        if (v.OwnStatic != null) Place(v.OwnStatic, pl);
        Measure(v, v.Carrier?.Owner ?? v.Owner, out var c, out float a, out float hx, out float hz, out float r);
        bool same = MathF.Abs(c.X - v.LocalCenter.X) < Same && MathF.Abs(c.Y - v.LocalCenter.Y) < Same
            && MathF.Abs(PlaneMath.WrapAngle(a - v.LocalAngle)) < Same
            && (v.BuiltCircle ? MathF.Abs(r - v.ScaledRadius) < Same : MathF.Abs(hx - v.HalfX) < Same && MathF.Abs(hz - v.HalfZ) < Same);
        if (!same) { MarkRebuild(v); return; }
        v.SyncedVersion = pl.Version;
    }

    // The plain transform setter looks for new contacts across the whole world at every call; the step does that once.
    private static void Place(NativeBody n, Placement pl)
    {
        var p = PlaneMath.ToPlane(pl.Position);
        n.SetTransformIgnoreContacts(ref p, PlaneMath.PlaneAngleOf(pl.Rotation));
    }

    private void PushPlacements()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Kind != BodyKind.Dynamic) continue;
            var n = b.Native!;
            if (!n.Awake && b.SyncedVersion == b.Owner.Placement.Version) continue;
            var pl = b.Owner.Placement;
            var p = n.Position;
            var pos = pl.Position;
            if (pos.X != p.X || pos.Z != p.Y) pl.Position = new Vector3(p.X, pos.Y, p.Y);
            var rot = pl.Rotation;
            var turned = PlaneMath.WithYaw(rot, -n.Rotation);
            if (turned != rot) pl.Rotation = turned;
            _ = pl.WorldMatrix; // a clean placement lets a parent's later move show in its version
            b.SyncedVersion = pl.Version;
        }
    }

    // ---- contacts -------------------------------------------------------------------------------------------

    private void FindOverlaps()
    {
        _stamp++;
        _epoch++;
        bool direct = _mobile.Count <= DirectTestLimit;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.Native == null) continue;
            var s = ShapeOf(t);
            var e = s.Extents;
            if (direct && !t.Mobile)
            {
                // A static trigger meets moving volumes only.
                for (int k = 0; k < _mobile.Count; k++)
                {
                    var m = _mobile[k];
                    if (m.Native == null) continue;
                    var ms = ShapeOf(m);
                    var me = ms.Extents;
                    if (MathF.Abs(ms.Center.X - s.Center.X) >= e.X + me.X || MathF.Abs(ms.Center.Y - s.Center.Y) >= e.Y + me.Y) continue;
                    Consider(t, m, s, ms);
                }
                continue;
            }
            var box = new AABB(s.Center - e, s.Center + e);
            _querying = t;
            _world.QueryAABB(_triggerQuery, ref box);
        }
        _querying = null;
        _events.Clear();
        _tracker.EndStep(_stamp, _events);
    }

    private bool OnTriggerCandidate(Fixture f)
    {
        var t = _querying!;
        if (f.Tag is Volume v && v.World == this && v.Native == f) Consider(t, v, ShapeOf(t), ShapeOf(v));
        return true;
    }

    private void Consider(Volume t, Volume v, in PlaneShape ts, in PlaneShape vs)
    {
        if (v == t || (v.Carrier != null && v.Carrier == t.Carrier)) return;
        if (!t.Mobile && !v.Mobile) return;
        if (!t.Accepts(v)) return;
        if (PlaneShape.Overlap(ts, vs)) _tracker.Touch(t, v, _stamp);
    }

    private bool OnPointCandidate(Fixture f)
    {
        if (f.Tag is not Volume v || v.World != this || v.Native != f) return true;
        if (v.BuiltTrigger && !_queryTriggers) return true;
        if (ShapeOf(v).Contains(_queryPoint) && !_queryResults!.Contains(v)) _queryResults.Add(v);
        return true;
    }

    private PlaneShape ShapeOf(Volume v)
    {
        if (v.ShapeEpoch == _epoch) return v.WorldShape;
        var host = v.Native!.Body;
        host.GetTransform(out var xf);
        var center = Transform.Multiply(ref v.LocalCenter, ref xf);
        v.WorldShape = v.BuiltCircle
            ? PlaneShape.Circle(center, v.ScaledRadius)
            : PlaneShape.Box(center, host.Rotation + v.LocalAngle, v.HalfX, v.HalfZ);
        v.ShapeEpoch = _epoch;
        return v.WorldShape;
    }

    private void SendTriggers()
    {
        var rt = _scene.Runtime;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // An earlier handler of this step may have deactivated or destroyed either side.
            if (!e.Target.ActiveInHierarchy || e.Other.World != this) continue;
            if (e.Phase != TriggerPhase.Leave && !_tracker.IsInside(e.Target, e.Other)) continue;
            rt.SendTrigger(e.Target, e.Phase, e.Other);
        }
        _events.Clear();
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is Volume a && contact.FixtureB?.Tag is Volume b) _begun.Add((a, b));
        return true;
    }

    private void SendContacts()
    {
        if (_begun.Count == 0) return;
        _contactsSent.Clear();
        for (int i = 0; i < _begun.Count; i++)
        {
            var (a, b) = _begun[i];
            if (a.World != this || b.World != this) continue;
            SendContact(a.Owner, b);
            if (a.Carrier != null && a.Carrier.Owner != a.Owner) SendContact(a.Carrier.Owner, b);
            SendContact(b.Owner, a);
            if (b.Carrier != null && b.Carrier.Owner != b.Owner) SendContact(b.Carrier.Owner, a);
        }
        _begun.Clear();
        _contactsSent.Clear();
    }

    private void SendContact(SceneObject target, Volume other)
    {
        for (int i = 0; i < _contactsSent.Count; i++)
            if (_contactsSent[i].Target == target && _contactsSent[i].Other == other) return;
        _contactsSent.Add((target, other));
        if (target.ActiveInHierarchy && other.World == this) _scene.Runtime.SendFirstContact(target, other);
    }
}
