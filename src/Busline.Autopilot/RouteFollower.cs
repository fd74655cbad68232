using System.Numerics;

namespace Busline.Game.Autopilot;

/// <summary>
/// Follows a line on the ground with the bus's rear axle by pure pursuit: it steers on the arc through the rear
/// axle that meets the line a lookahead distance ahead, the lookahead growing with speed. A speed plan made once
/// per line slows for bends (the sideways acceleration stays under a limit) and brings the rear axle to rest at
/// a given distance before the line's end, so that the bus's middle stops on the end.
/// </summary>
internal sealed class RouteFollower
{
    /// <summary>Points closer than this are merged: a bend measured over a few centimetres would read as a kink.</summary>
    private const float MinSpacing = 0.3f;
    /// <summary>A straight run added before the first point, for a rear axle that starts behind it.</summary>
    private const float LeadIn = 10f;
    /// <summary>How far ahead of the last known place the follower looks for the bus's place on the line.</summary>
    private const float SearchAhead = 25f;

    private readonly Vector2[] _p;
    private readonly float[] _s;
    private readonly float[] _v;
    private readonly DrivePlan _plan;
    private int _k;
    private bool _located;

    public RouteFollower(IReadOnlyList<Vector2> points, float stopBeforeEnd, DrivePlan plan)
    {
        if (points.Count < 2) throw new ArgumentException("a route needs two points at least", nameof(points));
        _plan = plan;
        var list = new List<Vector2>(points.Count + 1);
        for (int i = 0; i < points.Count; i++)
            if (list.Count == 0 || Vector2.Distance(list[^1], points[i]) >= MinSpacing) list.Add(points[i]);
        if (list.Count < 2) list.Add(points[^1] + Direction(points[0], points[^1]) * MinSpacing);
        list.Insert(0, list[0] - Direction(list[0], list[1]) * LeadIn);
        _p = list.ToArray();
        _s = new float[_p.Length];
        for (int i = 1; i < _p.Length; i++) _s[i] = _s[i - 1] + Vector2.Distance(_p[i - 1], _p[i]);
        Length = _s[^1];
        StopAt = MathF.Max(LeadIn, Length - stopBeforeEnd);
        _v = SpeedLimits(_p, _s, plan);
    }

    public float Length { get; }

    /// <summary>The length of the line as given, without the run added before it.</summary>
    public float RouteLength => Length - LeadIn;

    /// <summary>The distance along the line at which the rear axle is to stand still.</summary>
    public float StopAt { get; }

    /// <summary>The rear axle's distance along the line, after the last <see cref="Follow"/>.</summary>
    public float Progress { get; private set; }

    /// <summary>How far the rear axle lies beside the line.</summary>
    public float CrossTrack { get; private set; }

    public float Remaining => StopAt - Progress;

    public IReadOnlyList<Vector2> Points => _p;

    /// <summary>
    /// This moment's wish for the bus with its rear axle at <paramref name="rear"/> heading <paramref name="forward"/>
    /// at <paramref name="speed"/>: the front wheels' angle in degrees (positive right), the speed to have, and
    /// the acceleration the plan has at this place.
    /// </summary>
    public FollowCommand Follow(Vector2 rear, Vector2 forward, float speed, float wheelbase)
    {
        Locate(rear);
        float lookahead = Math.Clamp(_plan.LookaheadBase + _plan.LookaheadPerSpeed * MathF.Abs(speed), _plan.LookaheadMin, _plan.LookaheadMax);
        Vector2 target = PointAt(Progress + lookahead);
        Vector2 to = target - rear;
        var right = new Vector2(forward.Y, -forward.X);
        float alpha = MathF.Atan2(Vector2.Dot(right, to), Vector2.Dot(forward, to));
        float distance = MathF.Max(to.Length(), 1f);
        float angle = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / distance) * 180f / MathF.PI;

        var (v, a) = PlannedSpeed(Progress);
        return new FollowCommand(angle, v, a);
    }

    /// <summary>Finds the rear axle's place on the line, searching only a little way ahead of the last one.</summary>
    private void Locate(Vector2 rear)
    {
        float best = float.MaxValue, bestS = Progress;
        int bestK = _k;
        // The first time the whole line is searched: the bus may be anywhere along a line made before it moved.
        float reach = _located ? Progress + SearchAhead : float.MaxValue;
        _located = true;
        for (int k = _k; k < _p.Length - 1 && _s[k] <= reach; k++)
        {
            Vector2 a = _p[k], d = _p[k + 1] - a;
            float len2 = d.LengthSquared();
            float t = len2 < 1e-9f ? 0f : Vector2.Dot(rear - a, d) / len2;
            // Past the end of the last piece the place runs on along it, so an overshoot reads as negative remaining.
            float tc = k == _p.Length - 2 ? MathF.Max(t, 0f) : Math.Clamp(t, 0f, 1f);
            float dist = Vector2.Distance(rear, a + d * tc);
            if (dist < best - 1e-4f)
            {
                best = dist;
                bestK = k;
                bestS = _s[k] + tc * MathF.Sqrt(len2);
            }
        }
        _k = bestK;
        Progress = bestS;
        CrossTrack = best;
    }

    /// <summary>The point s metres along the line, from its start (the run added before it included).</summary>
    public Vector2 PointAtDistance(float s)
    {
        s = Math.Clamp(s, 0, Length);
        int lo = 0, hi = _p.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_s[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        float len = _s[lo + 1] - _s[lo];
        return _p[lo] + (_p[lo + 1] - _p[lo]) * ((s - _s[lo]) / MathF.Max(len, 1e-4f));
    }

    private Vector2 PointAt(float s)
    {
        int k = _k;
        while (k < _p.Length - 2 && _s[k + 1] < s) k++;
        Vector2 a = _p[k], b = _p[k + 1];
        float len = _s[k + 1] - _s[k];
        return a + (b - a) * ((s - _s[k]) / MathF.Max(len, 1e-4f));
    }

    /// <summary>The speed for this place and the plan's acceleration there (negative while it brakes).</summary>
    private (float Speed, float Accel) PlannedSpeed(float s)
    {
        int k = _k;
        float cruise = _plan.Cruise;
        float fromBehind = MathF.Sqrt(_v[k] * _v[k] + 2f * _plan.Accel * MathF.Max(s - _s[k], 0f));
        float k1 = _v[k + 1];
        float toAhead = MathF.Sqrt(k1 * k1 + 2f * _plan.Brake * MathF.Max(_s[k + 1] - s, 0f));
        float toStop = MathF.Sqrt(2f * _plan.Stop * MathF.Max(StopAt - s, 0f));
        float v = cruise, a = 0f;
        if (fromBehind < v) { v = fromBehind; a = _plan.Accel; }
        if (toAhead < v) { v = toAhead; a = -_plan.Brake; }
        if (toStop < v) { v = toStop; a = -_plan.Stop; }
        return (v, a);
    }

    /// <summary>Per point: the speed the bend there allows, lowered so that the bus can brake down to every later one.</summary>
    private static float[] SpeedLimits(Vector2[] p, float[] s, DrivePlan plan)
    {
        int n = p.Length;
        var v = new float[n];
        for (int i = 0; i < n; i++) v[i] = plan.Cruise;
        for (int i = 1; i < n - 1; i++)
        {
            Vector2 d1 = p[i] - p[i - 1], d2 = p[i + 1] - p[i];
            float turn = MathF.Abs(MathF.Atan2(d1.X * d2.Y - d1.Y * d2.X, Vector2.Dot(d1, d2)));
            if (turn < 1e-3f) continue;
            float radius = MathF.Min(d1.Length(), d2.Length()) / turn;
            v[i] = MathF.Min(v[i], MathF.Max(plan.MinBendSpeed, MathF.Sqrt(plan.Lateral * radius)));
        }
        for (int i = n - 2; i >= 0; i--)
            v[i] = MathF.Min(v[i], MathF.Sqrt(v[i + 1] * v[i + 1] + 2f * plan.Brake * (s[i + 1] - s[i])));
        return v;
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        Vector2 d = to - from;
        float len = d.Length();
        return len < 1e-6f ? new Vector2(0, 1) : d / len;
    }
}
