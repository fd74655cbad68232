using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using PlaneVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Busline.Engine;

public sealed partial class PhysicsWorld
{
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

    /// <summary>The first volume (solid only, unless asked) the segment from one point to another meets, in the ground plane.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out RayHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (_disposed) return false;
        var a = PlaneMath.ToPlane(from);
        var b = PlaneMath.ToPlane(to);
        if ((b - a).LengthSquared() < 1e-12f) return false;
        Flush();
        PullPlacements();
        _rayFound = false;
        _queryTriggers = includeTriggers;
        _rayFrom = from;
        _rayTo = to;
        _world.RayCast(_rayQuery, a, b);
        if (!_rayFound) return false;
        hit = _rayHit;
        return true;
    }

    private bool OnPointCandidate(Fixture f)
    {
        if (f.Tag is not Volume v || v.World != this || v.Native != f) return true;
        if (v.BuiltTrigger && !_queryTriggers) return true;
        if (ShapeOf(v).Contains(_queryPoint) && !_queryResults!.Contains(v)) _queryResults.Add(v);
        return true;
    }

    // Answering with the fraction clips the ray there, so the last one reported is the nearest.
    private float OnRayCandidate(Fixture f, PlaneVector point, PlaneVector normal, float fraction)
    {
        if (f.Tag is not Volume v || v.World != this || v.Native != f) return -1f;
        if (v.BuiltTrigger && !_queryTriggers) return -1f;
        float y = _rayFrom.Y + (_rayTo.Y - _rayFrom.Y) * fraction;
        _rayHit = new RayHit(v, new Vector3(point.X, y, point.Y), new Vector3(normal.X, 0, normal.Y), Vector3.Distance(_rayFrom, _rayTo) * fraction);
        _rayFound = true;
        return fraction;
    }
}
