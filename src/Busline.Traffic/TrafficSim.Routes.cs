using System.Numerics;

namespace Busline.Traffic;

public sealed partial class TrafficSim
{
    /// <summary>Fills the car's plan up to its length with moves chosen at random where the graph branches.</summary>
    private void FillRoute(TrafficVehicle v)
    {
        while (v.RouteCount < TrafficVehicle.RouteLength)
        {
            int last = v.Route[v.RouteCount - 1];
            v.Route[v.RouteCount++] = Choose(Map.Next[last]);
        }
    }

    private int Choose(int[] options)
    {
        int free = 0;
        foreach (int e in options)
            if (!LeadsToBlocked(e))
                free++;
        if (free == 0)
            return options[_rng.Below(options.Length)];
        // Drivers go straight on more often than they turn, and turn left least: a left waits for the oncoming way.
        float total = 0;
        foreach (int e in options)
            if (!LeadsToBlocked(e))
                total += Weight(e);
        float pick = _rng.Unit() * total;
        foreach (int e in options)
        {
            if (LeadsToBlocked(e))
                continue;
            pick -= Weight(e);
            if (pick <= 0)
                return e;
        }
        foreach (int e in options)
            if (!LeadsToBlocked(e))
                return e;
        return options[0];
    }

    private float Weight(int edge) => Map.Kinds[edge] switch
    {
        LaneKind.Left => 1f,
        LaneKind.Right => 1.5f,
        _ => 3f,
    };

    /// <summary>Whether the edge is blocked or leads, with no branch to turn away at, into a blocked one.</summary>
    private bool LeadsToBlocked(int edge)
    {
        for (int hop = 0; hop < 4; hop++)
        {
            if (_blocked[edge])
                return true;
            int[] next = Map.Next[edge];
            if (next.Length != 1)
                return false;
            edge = next[0];
        }
        return false;
    }

    /// <summary>
    /// Drops the planned moves from the last branch before a blocked edge and plans again, so a car does not
    /// head for the bus where it could turn away; a car already committed to the blocked lane goes on and waits.
    /// </summary>
    private void Replan(TrafficVehicle v)
    {
        for (int k = 1; k < v.RouteCount; k++)
        {
            if (!_blocked[v.Route[k]])
                continue;
            for (int m = k - 1; m >= 0; m--)
            {
                int[] options = Map.Next[v.Route[m]];
                if (options.Length < 2)
                    continue;
                bool alternative = false;
                foreach (int e in options)
                    alternative |= !LeadsToBlocked(e);
                if (!alternative)
                    continue;
                v.RouteCount = m + 1;
                FillRoute(v);
                return;
            }
            return;
        }
    }

    private void AdvanceEdge(TrafficVehicle v)
    {
        for (int h = TrafficVehicle.HistoryLength - 1; h > 0; h--)
            v.History[h] = v.History[h - 1];
        v.History[0] = v.Route[0];
        v.HistoryCount = Math.Min(v.HistoryCount + 1, TrafficVehicle.HistoryLength);
        for (int k = 1; k < v.RouteCount; k++)
            v.Route[k - 1] = v.Route[k];
        v.RouteCount--;
        FillRoute(v);
        if (v.InJunction >= 0 && v.Move < 0 && Map.Kinds[v.Route[0]] != LaneKind.Lane)
            v.Move = v.Route[0];
    }

    /// <summary>Running lengths of the car's plan measured from its front bumper: _cum[k] is where edge k starts.</summary>
    private void Measure(TrafficVehicle v)
    {
        _cum[0] = -v.S;
        for (int k = 0; k < v.RouteCount; k++)
            _cum[k + 1] = _cum[k] + Map.Lines[v.Route[k]].Length;
    }

    /// <summary>Where the rear bumper is, walking back from the front over the edges just driven.</summary>
    private void PlaceRear(TrafficVehicle v)
    {
        float s = v.S - v.Length;
        int edge = v.Route[0];
        int h = 0;
        while (s < 0 && h < v.HistoryCount)
        {
            edge = v.History[h++];
            s += Map.Lines[edge].Length;
        }
        v.RearEdge = edge;
        v.RearS = MathF.Max(s, 0);
    }

    private void Pose(TrafficVehicle v)
    {
        Vector2 front = Map.Lines[v.Route[0]].Sample(v.S);
        Vector2 rear = Map.Lines[v.RearEdge].Sample(v.RearS);
        Vector2 d = front - rear;
        float len = d.Length();
        if (len > 0.1f)
            v.Direction = d / len;
        v.Position = (front + rear) * 0.5f;
    }

    private bool TrySpawn(TrafficVehicle v)
    {
        if (Map.Spawnable.Length == 0)
            return false;
        VehicleKind kind = v.Kind;
        float length = LengthOf(kind);
        // Filling an empty city may take many tries; keeping it full takes few.
        int attempts = ActiveCount == 0 ? 2000 : 100;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            int e = Map.Spawnable[_rng.Below(Map.Spawnable.Length)];
            if (_blocked[e])
                continue;
            Polyline line = Map.Lines[e];
            float s = _rng.Range(length + 1f, line.Length - 2f);
            if (s <= length + 1f || !ClearOfLinesAndCrossings(e, s, length))
                continue;
            Vector2 p = line.Sample(s, out Vector2 dir);
            float d2 = Vector2.DistanceSquared(p, Focus);
            if (d2 < SpawnMin * SpawnMin || d2 > Radius * Radius || InView(p))
                continue;
            if (!RoomAt(p, v))
                continue;
            Start(v, kind, e, s, dir);
            return true;
        }
        return false;
    }

    private bool ClearOfLinesAndCrossings(int e, float s, float length)
    {
        int stop = Map.StopOf[e];
        if (stop >= 0 && s > Map.Stops[stop].At - 25f && s < Map.Stops[stop].At + length + 2f)
            return false;
        foreach (CrossingSpan c in Map.CrossingsOn[e])
            if (s > c.From - 8f && s - length < c.To + 1f)
                return false;
        return true;
    }

    /// <summary>Close ahead of the player on the same road is in plain view; behind buildings is not.</summary>
    private bool InView(Vector2 p)
    {
        Vector2 d = p - Focus;
        float along = Vector2.Dot(d, FocusForward);
        float across = MathF.Abs(d.X * FocusForward.Y - d.Y * FocusForward.X);
        return along > 0 && along < 260f && across < 14f;
    }

    /// <summary>A new car keeps this far from every other, so nobody appears on top of a queue.</summary>
    private const float SpawnSpacing = 12f;

    private bool RoomAt(Vector2 p, TrafficVehicle self)
    {
        foreach (TrafficVehicle o in _pool)
            if (o.Active && o != self && Vector2.DistanceSquared(o.Position, p) < SpawnSpacing * SpawnSpacing)
                return false;
        for (int k = 0; k < _obstacleCount; k++)
            if (Vector2.DistanceSquared(_obstacles[k].Body.Center, p) < 25f * 25f)
                return false;
        return true;
    }

    private void Start(TrafficVehicle v, VehicleKind kind, int edge, float s, Vector2 dir)
    {
        v.Kind = kind;
        v.Length = LengthOf(kind);
        v.Width = kind switch { VehicleKind.Bus => 2.5f, VehicleKind.Van => 2.0f, _ => 1.8f };
        DriverModel m = DriverModel.Urban;
        float spirit = _rng.Range(0.9f, 1.1f);
        v.Driver = kind switch
        {
            VehicleKind.Bus => m with { DesiredSpeed = 11.5f * spirit, Headway = 1.5f, MaxAccel = 0.8f },
            VehicleKind.Van => m with { DesiredSpeed = 12.8f * spirit, Headway = 1.3f * spirit, MaxAccel = 0.9f },
            _ => m with { DesiredSpeed = m.DesiredSpeed * spirit, Headway = m.Headway / spirit, MaxAccel = m.MaxAccel * _rng.Range(0.9f, 1.15f) },
        };
        v.Look = (int)(_rng.Next() & 0x7fffffff);
        v.Route[0] = edge;
        v.RouteCount = 1;
        v.HistoryCount = 0;
        FillRoute(v);
        v.S = s;
        v.Speed = 0;
        v.Acceleration = 0;
        v.Direction = dir;
        v.Indicator = 0;
        v.Horn = 0;
        v.Bumped = 0;
        v.StoppedFor = 0;
        v.AmberStop = -1;
        v.InJunction = -1;
        v.SinceHorn = 0;
        v.Active = true;
        PlaceRear(v);
        Pose(v);
    }

    public static float LengthOf(VehicleKind kind) => kind switch
    {
        VehicleKind.Bus => 10.5f,
        VehicleKind.Van => 5.2f,
        VehicleKind.Taxi => 4.6f,
        _ => 4.3f,
    };

    /// <summary>Whether the car's plan (the edge it is on and the next few) takes the edge.</summary>
    public static bool Plans(TrafficVehicle v, int edge) => Array.IndexOf(v.Route, edge, 0, v.RouteCount) >= 0;

    /// <summary>Puts a car on an edge by hand (for fixtures); null when the pool is full.</summary>
    internal TrafficVehicle? Add(VehicleKind kind, int edge, float s, float speed, DriverModel? driver = null)
    {
        foreach (TrafficVehicle v in _pool)
        {
            if (v.Active)
                continue;
            Map.Lines[edge].Sample(s, out Vector2 dir);
            Start(v, kind, edge, s, dir);
            if (driver is { } d)
                v.Driver = d;
            v.Speed = speed;
            ActiveCount++;
            return v;
        }
        return null;
    }
}
