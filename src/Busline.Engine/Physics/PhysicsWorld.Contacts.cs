/*
 * Finds trigger overlaps after each simulation step and delivers them, with first contacts, to the
 * scene runtime. FindOverlaps passes candidate pairs through Consider into the tracker, whose
 * EndStep fills _events for SendTriggers. OnBeginContact only queues pairs in _begun during
 * simulation, and SendContacts delivers them later. Step must write placements back before calling
 * these.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Transform = nkast.Aether.Physics2D.Common.Transform;

namespace Busline.Engine;

public sealed partial class PhysicsWorld
{
    private void FindOverlaps()
    {
        _stamp++;
        // A new epoch makes shapes cached by ShapeOf stale, because the simulation has moved
        // bodies since.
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
                    // Cheap box rejection before the exact test. Touching edges do not count: half
                    // widths 1 and 2 with centres 3 apart are skipped.
                    if (MathF.Abs(ms.Center.X - s.Center.X) >= e.X + me.X || MathF.Abs(ms.Center.Y - s.Center.Y) >= e.Y + me.Y) continue;
                    Consider(t, m, s, ms);
                }
                continue;
            }
            var box = new AABB(s.Center - e, s.Center + e);
            // The query delegate is created once and receives only a fixture, so the current
            // trigger reaches it through this field.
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
        // The Native check skips a fixture its volume no longer uses, which can linger while its
        // body waits in _pendingRemoval.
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
            // Enter and stay need a pair the tracker still holds, since a handler may have removed
            // a volume. A leave reports a pair already apart, so it is exempt.
            if (e.Phase != TriggerPhase.Leave && !_tracker.IsInside(e.Target, e.Other)) continue;
            rt.SendTrigger(e.Target, e.Phase, e.Other);
        }
        _events.Clear();
    }

    private bool OnBeginContact(Contact contact)
    {
        // Runs inside the simulation, so it only queues. Pairs begun during Prepare stay here
        // until the next Step.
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
            // A volume on a child object also reports to the object holding its body.
            if (a.Carrier != null && a.Carrier.Owner != a.Owner) SendContact(a.Carrier.Owner, b);
            SendContact(b.Owner, a);
            if (b.Carrier != null && b.Carrier.Owner != b.Owner) SendContact(b.Carrier.Owner, a);
        }
        _begun.Clear();
        _contactsSent.Clear();
    }

    private void SendContact(SceneObject target, Volume other)
    {
        // One notice per target and other volume in a step: a body whose two child volumes both
        // hit the same wall hears of it once.
        for (int i = 0; i < _contactsSent.Count; i++)
            if (_contactsSent[i].Target == target && _contactsSent[i].Other == other) return;
        _contactsSent.Add((target, other));
        if (target.ActiveInHierarchy && other.World == this) _scene.Runtime.SendFirstContact(target, other);
    }
}
