/*
 * Keeps scene placements and native bodies matched, using version numbers to skip whatever has not
 * moved. PullPlacements copies moved objects into the simulation before a step or query, and
 * PushPlacements writes dynamic bodies back after a step. Both store the version in SyncedVersion,
 * so the push's own writes are not pulled again as outside moves.
 */
using System.Numerics;
using NativeBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Busline.Engine;

public sealed partial class PhysicsWorld
{
    private void PullPlacements()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var pl = b.Owner.Placement;
            if (pl.Version == b.SyncedVersion) continue;
            var n = b.Native!;
            Place(n, pl);
            // A sleeping body would not be simulated from its new place.
            if (b.Kind == BodyKind.Dynamic) n.Awake = true;
            b.SyncedVersion = pl.Version;
        }
        for (int i = 0; i < _watched.Count; i++)
        {
            var v = _watched[i];
            if (v.Owner.Placement.Version != v.SyncedVersion && !v.NeedsBuild) Recheck(v);
        }
        // Recheck may have queued rebuilds after the caller's own flush, and the coming step or
        // query needs those fixtures.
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
        // Compares with the measurements the fixture was built from. A child volume moving along
        // with its body keeps the same local values, so it needs no rebuild.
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
            // A sleeping body still has to be written back if its object's placement changed since
            // the last sync.
            if (!n.Awake && b.SyncedVersion == b.Owner.Placement.Version) continue;
            var pl = b.Owner.Placement;
            var p = n.Position;
            var pos = pl.Position;
            // Plane Y is world Z, and height stays the object's own. Writing only on a difference
            // avoids needless placement changes.
            if (pos.X != p.X || pos.Z != p.Y) pl.Position = new Vector3(p.X, pos.Y, p.Y);
            var rot = pl.Rotation;
            // Plane angles run opposite to yaw, hence the minus sign.
            var turned = PlaneMath.WithYaw(rot, -n.Rotation);
            if (turned != rot) pl.Rotation = turned;
            _ = pl.WorldMatrix; // a clean placement lets a parent's later move show in its version
            b.SyncedVersion = pl.Version;
        }
    }
}
