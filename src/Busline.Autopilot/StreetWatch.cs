using System.Numerics;
using Busline.Game.Scenes;
using Busline.Traffic;

namespace Busline.Game.Autopilot;

/// <summary>
/// The careful driver's eyes on the street for one route: the stop lines it passes and the crossings it goes
/// over (found once per route), and each moment the car in its way, a light it must stop at, or people on a
/// crossing ahead. It gives the highest speed at which the bus can still stop short of all of them.
/// </summary>
internal sealed class StreetWatch
{
    private const float CarMargin = 3f;
    private const float LineMargin = 0.8f;
    private const float CrossingMargin = 2f;
    private const float LookAhead = 45f;

    private readonly StreetLife _life;
    private readonly RouteFollower _route;
    private readonly List<(float S, StopLine Line)> _lines = [];
    private readonly List<(float S, int Crossing)> _crossings = [];

    public StreetWatch(StreetLife life, RouteFollower route)
    {
        _life = life;
        _route = route;
        LaneMap map = life.Traffic!.Map;
        foreach (StopLine line in map.StopLines)
            if (Nearest(line.Position, out float s) < 1.8f && Vector2.Dot(Direction(s), line.Direction) > 0.8f)
                _lines.Add((s, line));
        var seen = new HashSet<int>();
        for (float s = 0; s < route.Length; s += 1f)
        {
            Vector2 p = route.PointAtDistance(s);
            for (int c = 0; c < map.CrossingCount; c++)
                if (!seen.Contains(c) && map.Crossing(c).Contains(p, 0.5f))
                {
                    seen.Add(c);
                    _crossings.Add((s, c));
                }
        }
    }

    /// <summary>Whether the bus waits now for something on the street rather than for its route.</summary>
    public bool Waiting { get; private set; }

    /// <summary>The speed to keep with the bus's nose <paramref name="front"/> metres along the route.</summary>
    public float SpeedCap(float front, float speed, float halfWidth, float brake)
    {
        TrafficSim traffic = _life.Traffic!;
        float gap = float.PositiveInfinity;
        foreach (var (s, line) in _lines)
        {
            float d = s - front;
            if (d < -0.5f || d > LookAhead)
                continue;
            SignalLight light = traffic.Light(line.Junction, line.Group);
            bool stop = light == SignalLight.Red || (light == SignalLight.Amber && speed * speed < 2 * brake * MathF.Max(d - LineMargin, 0) + 1f);
            // Not into a junction the other way's cars are still clearing.
            stop |= traffic.Occupants(line.Junction, 1 - line.Group) > 0 && d > 0;
            if (stop && d > 0)
                gap = MathF.Min(gap, d - LineMargin);
        }
        foreach (var (s, c) in _crossings)
        {
            float d = s - front;
            if (d > 0 && d < LookAhead && traffic.IsCrossingInUse(c))
                gap = MathF.Min(gap, d - CrossingMargin);
        }
        foreach (TrafficVehicle v in traffic.Vehicles)
        {
            if (!v.Active || Vector2.DistanceSquared(v.Position, _route.PointAtDistance(front)) > 60f * 60f)
                continue;
            Area body = v.Body;
            for (float d = 0.5f; d < LookAhead && d < gap + CarMargin; d += 1f)
                if (body.Contains(_route.PointAtDistance(front + d), halfWidth + 0.3f))
                {
                    gap = MathF.Min(gap, d - CarMargin);
                    break;
                }
        }
        Waiting = gap < 8f;
        return float.IsPositiveInfinity(gap) ? float.PositiveInfinity : MathF.Sqrt(2 * brake * MathF.Max(gap, 0));
    }

    private float Nearest(Vector2 p, out float at)
    {
        float best = float.MaxValue;
        at = 0;
        for (float s = 0; s < _route.Length; s += 0.5f)
        {
            float d = Vector2.Distance(_route.PointAtDistance(s), p);
            if (d < best)
            {
                best = d;
                at = s;
            }
        }
        return best;
    }

    private Vector2 Direction(float s)
    {
        Vector2 d = _route.PointAtDistance(s + 0.5f) - _route.PointAtDistance(s - 0.5f);
        return d.LengthSquared() < 1e-8f ? new Vector2(0, 1) : Vector2.Normalize(d);
    }
}
