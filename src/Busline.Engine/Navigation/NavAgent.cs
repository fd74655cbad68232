using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Walks its object along a planned path to a destination, on scaled time, in the ground plane (its height
/// stays), turning toward its motion. Asking again for the destination it already has (within 1 cm) keeps its
/// path and costs nothing. While it walks it advances the walk cycle of the object's animation parameters.
/// </summary>
public sealed class NavAgent : Component
{
    private const float SameDestination = 0.01f;

    private readonly List<Vector3> _path = new();
    // _toEnd[i]: path length from corner i to the end.
    private readonly List<float> _toEnd = new();
    private int _next;
    private bool _replan;
    private bool _hasPath;

    internal NavigationGrid? Grid;

    public float Speed { get; set; } = 1.5f;
    /// <summary>Degrees per second the walker turns toward its motion.</summary>
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; } = 0.1f;
    public Vector3 Destination { get; private set; }
    public bool HasDestination { get; private set; }
    /// <summary>Holds the agent where it is, keeping its path, until cleared.</summary>
    public bool IsStopped { get; set; }
    public Vector3 Velocity { get; internal set; }
    /// <summary>True once the agent stands within its stopping distance of the end of its path.</summary>
    public bool HasArrived { get; private set; }
    /// <summary>The points of the current path, the start first.</summary>
    public IReadOnlyList<Vector3> PathPoints => _path;
    /// <summary>Paths planned so far.</summary>
    public int PlanCount { get; private set; }

    /// <summary>Length of the path still to walk (to the reachable end nearest the destination).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasDestination || !_hasPath || _next >= _path.Count) return 0f;
            var p = Placement.Position;
            var c = _path[_next];
            return Planar(c.X - p.X, c.Z - p.Z) + _toEnd[_next];
        }
    }

    /// <summary>Sends the agent toward a point; asking again for the destination it already has keeps its path.</summary>
    public bool SetDestination(Vector3 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Z)) return false;
        if (HasDestination && !_replan && Planar(point.X - Destination.X, point.Z - Destination.Z) <= SameDestination) return _hasPath;
        Destination = point;
        HasDestination = true;
        return Plan();
    }

    public void ResetPath()
    {
        HasDestination = false;
        _hasPath = false;
        _path.Clear();
        _toEnd.Clear();
        HasArrived = false;
        Velocity = Vector3.Zero;
    }

    protected internal override void ActiveChanged(bool active)
    {
        if (active)
        {
            Owner.Scene.Navigation.AddAgent(this);
            // It may have been carried elsewhere while inactive; its old path no longer starts where it stands.
            if (HasDestination) _replan = true;
        }
        else
        {
            Grid?.RemoveAgent(this);
            Velocity = Vector3.Zero;
        }
    }

    protected internal override void Destroyed() => Grid?.RemoveAgent(this);

    private bool Plan()
    {
        _replan = false;
        var grid = Grid ?? Owner.Scene.Navigation;
        _hasPath = grid.FindPath(Placement.Position, Destination, _path);
        PlanCount++;
        _toEnd.Clear();
        for (int i = 0; i < _path.Count; i++) _toEnd.Add(0f);
        for (int i = _path.Count - 2; i >= 0; i--)
            _toEnd[i] = _toEnd[i + 1] + Planar(_path[i + 1].X - _path[i].X, _path[i + 1].Z - _path[i].Z);
        _next = _path.Count > 1 ? 1 : _path.Count;
        HasArrived = _hasPath && RemainingDistance <= StoppingDistance;
        return _hasPath;
    }

    internal void Walk(float dt)
    {
        if (!HasDestination || !_hasPath) { Velocity = Vector3.Zero; return; }
        if (_replan) Plan();
        if (IsStopped || dt <= 0f || !(Speed > 0f)) { Velocity = Vector3.Zero; return; }
        float remaining = RemainingDistance;
        float budget = Math.Min(Speed * dt, remaining - StoppingDistance);
        if (budget <= 0f)
        {
            HasArrived = true;
            Velocity = Vector3.Zero;
            return;
        }
        HasArrived = false;
        var pl = Placement;
        var start = pl.Position;
        var rot = pl.Rotation;
        float x = start.X, z = start.Z, dirX = 0, dirZ = 0, moved = 0;
        while (budget > 1e-6f && _next < _path.Count)
        {
            var c = _path[_next];
            float dx = c.X - x, dz = c.Z - z;
            float len = Planar(dx, dz);
            if (len > 1e-6f) { dirX = dx / len; dirZ = dz / len; }
            if (len <= budget)
            {
                x = c.X; z = c.Z;
                budget -= len;
                moved += len;
                _next++;
            }
            else
            {
                x += dirX * budget; z += dirZ * budget;
                moved += budget;
                budget = 0;
            }
        }
        pl.Position = new Vector3(x, start.Y, z);
        if (dirX != 0 || dirZ != 0) Turn(pl, rot, MathF.Atan2(dirX, dirZ), dt);
        Velocity = new Vector3((x - start.X) / dt, 0, (z - start.Z) / dt);
        Owner.GetComponent<AnimationParameters>()?.AdvanceWalk(moved);
        if (remaining - moved <= StoppingDistance + 1e-4f) HasArrived = true;
    }

    private void Turn(Placement pl, Quaternion rot, float targetYaw, float dt)
    {
        float yaw = PlaneMath.YawOf(rot);
        float delta = PlaneMath.WrapAngle(targetYaw - yaw);
        float most = Math.Max(0f, AngularSpeed) * PlaneMath.DegToRad * dt;
        if (MathF.Abs(delta) > most) delta = MathF.CopySign(most, delta);
        if (MathF.Abs(delta) > 1e-6f) pl.Rotation = PlaneMath.WithYaw(rot, yaw + delta);
    }

    private static float Planar(float dx, float dz) => MathF.Sqrt(dx * dx + dz * dz);
}
