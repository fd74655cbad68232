using System.Numerics;

namespace Busline.Traffic;

/// <summary>
/// People walking the pavements. At a zebra crossing they wait until no car (and not the bus) claims it, then
/// cross while the cars wait. They step aside from the bus as it comes near, and one the bus reaches jumps
/// clear to the nearer side, never under it. A steady number is kept around the focus of the traffic.
/// Stepping allocates nothing.
/// </summary>
public sealed class Crowd
{
    /// <summary>Half the width a person keeps of the pavement's middle; the pavement is four metres wide.</summary>
    private const float PavementSpread = 1.3f;
    private const float CrossingSpread = 0.8f;
    private const float CrossingPace = 1.6f;
    /// <summary>A person keeps this far from the bus's sides when it passes close.</summary>
    private const float StepAside = 1.2f;
    /// <summary>Inside this margin of the bus a person has been reached and jumps.</summary>
    private const float Reached = 0.35f;
    /// <summary>Moved farther than this in one step to keep clear of the bus, a person has jumped.</summary>
    private const float JumpDistance = 0.4f;

    private readonly Pedestrian[] _pool;
    private readonly TrafficSim _traffic;
    private TrafficRandom _rng;

    public Crowd(WalkMap map, TrafficSim traffic, int capacity, ulong seed = 7)
    {
        Map = map;
        _traffic = traffic;
        _pool = new Pedestrian[capacity];
        for (int k = 0; k < capacity; k++)
            _pool[k] = new Pedestrian(k);
        _rng = new TrafficRandom(seed);
        Target = capacity;
    }

    public WalkMap Map { get; }

    public int Target { get; set; }

    public float SpawnMin { get; set; } = 45f;

    public float Radius { get; set; } = 170f;

    public IReadOnlyList<Pedestrian> People => _pool;

    public int ActiveCount { get; private set; }

    /// <summary>How many times the bus has reached a person, who jumped aside.</summary>
    public int Jumps { get; private set; }

    public void Clear()
    {
        foreach (Pedestrian p in _pool)
            if (p.Active)
                Deactivate(p);
    }

    public void Step(float dt, ReadOnlySpan<Obstacle> obstacles)
    {
        if (dt <= 0)
            return;
        Recycle();
        foreach (Pedestrian p in _pool)
            if (p.Active)
                Walk(p, dt, obstacles);
    }

    private void Recycle()
    {
        Vector2 focus = _traffic.Focus;
        float far2 = (Radius + 25f) * (Radius + 25f);
        int active = 0;
        foreach (Pedestrian p in _pool)
        {
            if (!p.Active)
                continue;
            if (p.State != WalkState.Crossing && Vector2.DistanceSquared(p.Position, focus) > far2)
                Deactivate(p);
            else
                active++;
        }
        int target = Math.Min(Target, _pool.Length);
        foreach (Pedestrian p in _pool)
        {
            if (active >= target)
                break;
            if (!p.Active && TrySpawn(p, focus))
                active++;
        }
        foreach (Pedestrian p in _pool)
        {
            if (active <= target)
                break;
            if (p.Active && p.State != WalkState.Crossing)
            {
                Deactivate(p);
                active--;
            }
        }
        ActiveCount = active;
    }

    private void Deactivate(Pedestrian p)
    {
        if (p.State == WalkState.Crossing)
            _traffic.CrossingUsers[Map.CrossingOf[p.Edge]]--;
        p.Active = false;
    }

    private bool TrySpawn(Pedestrian p, Vector2 focus)
    {
        if (Map.Pavements.Length == 0)
            return false;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            int e = Map.Pavements[_rng.Below(Map.Pavements.Length)];
            Polyline line = Map.Lines[e];
            float s = _rng.Range(0, line.Length);
            Vector2 at = line.Sample(s);
            float d2 = Vector2.DistanceSquared(at, focus);
            if (d2 < SpawnMin * SpawnMin || d2 > Radius * Radius)
                continue;
            p.Edge = e;
            p.Forward = _rng.Unit() < 0.5f;
            p.S = p.Forward ? s : line.Length - s;
            p.Speed = _rng.Range(1.1f, 1.6f);
            p.Offset = _rng.Range(-PavementSpread, PavementSpread);
            p.Look = (int)(_rng.Next() & 0x7fffffff);
            p.Push = Vector2.Zero;
            p.State = WalkState.Walking;
            p._held = 0;
            p.SinceJump = float.MaxValue;
            p.Active = true;
            Place(p, obstacles: default);
            return true;
        }
        return false;
    }

    private void Walk(Pedestrian p, float dt, ReadOnlySpan<Obstacle> obstacles)
    {
        p.SinceJump += dt;
        p._held = MathF.Max(0, p._held - dt);
        switch (p.State)
        {
            case WalkState.WaitingToCross:
                int c = Map.CrossingOf[p.Edge];
                p.Patience += dt;
                if (p.Patience > 0.6f && _traffic.MayCross(c) && !BusClaims(c, obstacles))
                {
                    _traffic.CrossingUsers[c]++;
                    p.State = WalkState.Crossing;
                    p.Offset = Math.Clamp(p.Offset, -CrossingSpread, CrossingSpread);
                }
                break;
            default:
                // Over a road people step out briskly, to be across in the time given them.
                if (p._held <= 0)
                    p.S += (p.State == WalkState.Crossing ? MathF.Max(p.Speed, CrossingPace) : p.Speed) * dt;
                if (p.S >= Map.Lines[p.Edge].Length)
                    Arrive(p);
                break;
        }
        Place(p, obstacles, dt);
    }

    /// <summary>At the end of a piece: leave the crossing, pick the next piece (not straight back where another way goes on).</summary>
    private void Arrive(Pedestrian p)
    {
        if (p.State == WalkState.Crossing)
            _traffic.CrossingUsers[Map.CrossingOf[p.Edge]]--;
        int node = p.Forward ? Map.To[p.Edge] : Map.From[p.Edge];
        int[] options = Map.AtNode[node];
        int next = p.Edge;
        if (options.Length > 1)
        {
            int pick = _rng.Below(options.Length - 1);
            foreach (int e in options)
                if (e != p.Edge && pick-- == 0)
                {
                    next = e;
                    break;
                }
        }
        p.Edge = next;
        p.Forward = Map.From[next] == node;
        p.S = 0;
        if (Map.CrossingOf[next] >= 0)
        {
            p.State = WalkState.WaitingToCross;
            p.Patience = 0;
        }
        else
        {
            p.State = WalkState.Walking;
            p.Offset = _rng.Range(-PavementSpread, PavementSpread);
        }
    }

    /// <summary>The bus is on the crossing, or coming to it too fast to stop comfortably for a person stepping out.</summary>
    private bool BusClaims(int crossing, ReadOnlySpan<Obstacle> obstacles)
    {
        Area zebra = _traffic.Map.Crossing(crossing);
        foreach (Obstacle ob in obstacles)
        {
            if (zebra.Overlaps(ob.Body, 1f))
                return true;
            float speed = ob.Velocity.Length();
            if (speed < 0.5f)
                continue;
            Vector2 dir = ob.Velocity / speed, rel = zebra.Center - ob.Body.Center;
            float along = Vector2.Dot(rel, dir), beside = MathF.Abs(rel.X * dir.Y - rel.Y * dir.X);
            float reach = speed * speed / 4f + 1.5f * speed + 6f;
            if (along > 0 && beside < zebra.HalfAlong + zebra.HalfAcross + 2f && along - ob.Body.HalfAlong < reach)
                return true;
        }
        return false;
    }

    private void Place(Pedestrian p, ReadOnlySpan<Obstacle> obstacles, float dt = 0)
    {
        Polyline line = Map.Lines[p.Edge];
        float s = p.Forward ? p.S : line.Length - p.S;
        Vector2 at = line.Sample(Math.Clamp(s, 0, line.Length), out Vector2 dir);
        if (!p.Forward)
            dir = -dir;
        Vector2 right = new(dir.Y, -dir.X);
        Vector2 path = at + right * p.Offset;
        Vector2 push = p.Push;
        // The push fades once the bus has gone, but never back under it.
        if (dt > 0 && push != Vector2.Zero)
        {
            float len = push.Length();
            Vector2 eased = len > 0.5f * dt ? push * ((len - 0.5f * dt) / len) : Vector2.Zero;
            push = Clear(path + eased, obstacles, StepAside) ? eased : push;
        }
        Vector2 pos = path + push;
        foreach (Obstacle ob in obstacles)
        {
            float d = ob.Body.Distance(pos, StepAside);
            if (d > 0)
                continue;
            Vector2 rel = pos - ob.Body.Center;
            float across = Vector2.Dot(rel, ob.Body.Across);
            float side = across >= 0 ? 1 : -1;
            float reachedBy = ob.Body.Distance(pos, Reached);
            float along = Vector2.Dot(rel, ob.Body.Along);
            Vector2 clear = ob.Body.Center + ob.Body.Along * along + ob.Body.Across * (side * (ob.Body.HalfAcross + StepAside + 0.05f));
            // Reached by a moving bus, or caught so suddenly that stepping aside is a leap: a jump.
            bool sudden = Vector2.Distance(clear, pos) > JumpDistance;
            if ((reachedBy <= 0 || sudden) && ob.Velocity.LengthSquared() > 1f && p.SinceJump > 2f)
            {
                Jumps++;
                p.SinceJump = 0;
                p._held = 1.5f;
            }
            pos = clear;
        }
        p.Push = pos - path;
        if (dir.LengthSquared() > 0.5f)
            p.Direction = dir;
        p.Position = pos;
    }

    private static bool Clear(Vector2 p, ReadOnlySpan<Obstacle> obstacles, float margin)
    {
        foreach (Obstacle ob in obstacles)
            if (ob.Body.Distance(p, margin) <= 0)
                return false;
        return true;
    }
}
