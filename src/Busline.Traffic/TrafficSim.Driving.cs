using System.Numerics;

namespace Busline.Traffic;

public sealed partial class TrafficSim
{
    // What Decide found for the car, read by Move right after it (cars are decided one after another).
    /// <summary>How far short of a stop line or crossing a waiting car's front stands.</summary>
    private const float StopShort = 0.3f;

    /// <summary>People may join others on a crossing within this many seconds of the first setting off.</summary>
    private const float JoinWindow = 3f;

    /// <summary>Seconds a crossing stays with the cars after the last person has left it.</summary>
    private const float CarsTurn = 10f;

    /// <summary>People set off over a crossing beside a junction only in the first seconds of their time.</summary>
    private const float WalkStart = 2.5f;

    /// <summary>Seconds a car waits for people at a crossing before the next ones let it go.</summary>
    private const float CarPatience = 4f;

    /// <summary>How far past the node where two moves part a car's rear must be before the other move is clear of it.</summary>
    private const float DivergeClear = 7f;

    /// <summary>A car waiting behind a junction keeps its rear this far clear of the junction's edge.</summary>
    private const float BoxMargin = 0.5f;

    /// <summary>From a stop line to the junction's edge, about: where a car that passed the line may wait.</summary>
    private const float JunctionApproach = 16f;

    /// <summary>A car ahead inside the junction slower than this is about to wait there.</summary>
    private const float SlowInside = 3f;

    /// <summary>A left turn waits while the bus is in the junction, or coming to it (faster than 1 m/s) from this close.</summary>
    private const float BusYieldReach = 38f;

    private float _leaderGap, _leaderSpeed;
    private readonly float[] _advanceLimit;
    private readonly float[] _speedCap;

    /// <summary>Sets the car's acceleration for this step from everything ahead of it, and how far it may go at most.</summary>
    private void Decide(TrafficVehicle v)
    {
        Measure(v);
        DriverModel m = v.Driver;
        float speed = v.Speed;
        float desired = DesiredSpeed(v);
        float accel = m.FreeAcceleration(speed, desired);
        float hardLimit = float.PositiveInfinity;
        float cap = float.PositiveInfinity;
        v.WaitingOnObstacle = false;
        v.WaitingToTurnLeft = false;

        // The car ahead, on this car's planned way.
        float gap = LeaderGap(v, out float leaderSpeed);
        _leaderGap = gap;
        _leaderSpeed = leaderSpeed;
        if (gap < Lookahead)
        {
            accel = MathF.Min(accel, m.Acceleration(speed, desired, gap, leaderSpeed));
            Limit(ref hardLimit, ref cap, gap - HardGap, leaderSpeed);
        }

        float obstacleGap = ObstacleGap(v, out float obstacleSpeed);
        if (obstacleGap < Lookahead)
        {
            accel = MathF.Min(accel, m.Acceleration(speed, desired, obstacleGap, obstacleSpeed));
            Limit(ref hardLimit, ref cap, obstacleGap - HardGap, obstacleSpeed);
            v.WaitingOnObstacle = obstacleGap < 15f;
        }

        float stop = StopAhead(v);
        v.LastGap = gap;
        v.LastStop = stop;
        if (stop < Lookahead)
        {
            // A line is a place to stop at, not a car to keep the minimum gap from: aim to stand just short of it.
            accel = MathF.Min(accel, m.Acceleration(speed, desired, stop + m.MinGap - StopShort, 0));
            if (speed * speed <= 2 * DriverModel.MaxBrake * MathF.Max(stop, 0.01f) || stop <= 0.5f)
                Limit(ref hardLimit, ref cap, stop, 0);
        }

        if (v.Bumped > 0)
        {
            accel = -DriverModel.MaxBrake;
            Limit(ref hardLimit, ref cap, 0, 0);
        }
        v.Acceleration = MathF.Max(accel, -DriverModel.MaxBrake);
        _advanceLimit[v.Index] = hardLimit;
        _speedCap[v.Index] = cap;
        Indicate(v);
    }

    private static void Limit(ref float limit, ref float speed, float at, float speedThere)
    {
        if (at >= limit)
            return;
        limit = at;
        speed = speedThere;
    }

    /// <summary>The driver's wished speed, lowered ahead of a bend so that the car is slow enough when it gets there.</summary>
    private float DesiredSpeed(TrafficVehicle v)
    {
        DriverModel m = v.Driver;
        float desired = MathF.Min(m.DesiredSpeed, Map.SpeedLimit[v.Route[0]]);
        for (int k = 1; k < v.RouteCount; k++)
        {
            float d = _cum[k];
            if (d > 60f)
                break;
            float limit = Map.SpeedLimit[v.Route[k]];
            if (limit < desired)
                desired = MathF.Min(desired, MathF.Sqrt(limit * limit + 2 * m.ComfortBrake * MathF.Max(d, 0)));
        }
        return MathF.Max(desired, 1f);
    }

    private float LeaderGap(TrafficVehicle v, out float leaderSpeed)
    {
        float best = float.PositiveInfinity;
        leaderSpeed = 0;
        foreach (TrafficVehicle o in _pool)
        {
            if (!o.Active || o == v)
                continue;
            for (int k = 0; k < v.RouteCount && _cum[k] < Lookahead; k++)
            {
                int e = v.Route[k];
                float gap;
                if (o.Route[0] == e)
                {
                    float front = _cum[k] + o.S;
                    if (front <= 0)
                        break;
                    gap = front - o.Length;
                }
                else if (o.RearEdge == e)
                {
                    gap = _cum[k] + o.RearS;
                    if (gap < -0.05f)
                        break;
                }
                else if (Map.From[o.RearEdge] == Map.From[e] && o.RearS < DivergeClear && _cum[k] > -DivergeClear)
                {
                    // Where two moves part, a car that has just taken the other one is in the way until its rear is
                    // a few metres on: wait at the parting.
                    gap = _cum[k] - HardGap;
                }
                else if (o.Route[0] != e && Map.To[o.Route[0]] == Map.To[e] && _cum[k + 1] > 0)
                {
                    // Two pieces that merge: the car nearer the meeting point goes first.
                    float mine = _cum[k + 1], theirs = Map.Lines[o.Route[0]].Length - o.S;
                    if (theirs >= mine)
                        continue;
                    gap = mine - theirs - o.Length;
                }
                else
                    continue;
                if (gap < best)
                {
                    best = gap;
                    leaderSpeed = o.Speed;
                }
                break;
            }
        }
        return best;
    }

    /// <summary>The distance along the plan to the first place where the car's body would touch an obstacle.</summary>
    private float ObstacleGap(TrafficVehicle v, out float obstacleSpeed)
    {
        obstacleSpeed = 0;
        float best = float.PositiveInfinity;
        for (int o = 0; o < _obstacleCount; o++)
        {
            ref readonly Obstacle ob = ref _obstacles[o];
            float reach = ob.Body.HalfAlong + 45f;
            if (Vector2.DistanceSquared(ob.Body.Center, v.Position) > reach * reach)
                continue;
            float margin = v.Width / 2 + 0.35f;
            // The car's own body first: a bus right beside or across it holds it where it is.
            if (ob.Body.Overlaps(v.Body, 0.3f))
            {
                best = 0;
                obstacleSpeed = 0;
                continue;
            }
            int k = 0;
            for (float d = 0.5f; d < 40f && d < best; d += 1f)
            {
                while (k < v.RouteCount - 1 && _cum[k + 1] <= d)
                    k++;
                Vector2 p = Map.Lines[v.Route[k]].Sample(d - _cum[k], out Vector2 dir);
                if (ob.Body.Contains(p, margin))
                {
                    best = MathF.Max(d - 1f, 0);
                    obstacleSpeed = MathF.Max(0, Vector2.Dot(ob.Velocity, dir));
                    break;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest place ahead where the car must stop: a stop line it may not pass, the way into a left turn
    /// while oncoming traffic has the right of way, or a crossing a person is on.
    /// </summary>
    private float StopAhead(TrafficVehicle v)
    {
        float best = float.PositiveInfinity;
        bool lineSeen = false;
        for (int k = 0; k < v.RouteCount && _cum[k] < Lookahead && _cum[k] < best; k++)
        {
            int e = v.Route[k];
            int stop = Map.StopOf[e];
            if (stop >= 0 && !lineSeen)
            {
                float d = _cum[k] + Map.Stops[stop].At;
                if (d >= -0.01f)
                {
                    lineSeen = true;
                    if (MustStopAtLine(v, stop, k, d))
                        best = MathF.Min(best, MathF.Max(d, 0));
                }
            }
            foreach (CrossingSpan c in Map.CrossingsOn[e])
            {
                float d = _cum[k] + c.From - CrossingStandOff;
                if (d < -CrossingStandOff + 0.3f || d > best)
                    continue;
                if (CrossingUsers[c.Crossing] > 0)
                    best = MathF.Max(d, 0);
            }
            // A left turn waits at the junction's edge until the oncoming way is clear and its exit has room, so it
            // never stands half-turned across the oncoming lane.
            if (k > 0 && Map.Kinds[e] == LaneKind.Left && _cum[k] < 45f && (MustYield(v, e) || !ExitHasRoom(v, k - 1)))
            {
                v.WaitingToTurnLeft = true;
                best = MathF.Min(best, MathF.Max(_cum[k] - 0.2f, 0));
            }
            // And a move waits at its start while a left turn that gave way to it is still being made across it.
            if (k > 0 && _cum[k] < 25f && Map.TurningAcross[e].Length > 0 && LeftTurnUnderway(v, Map.TurningAcross[e]))
                best = MathF.Min(best, MathF.Max(_cum[k] - 0.2f, 0));
        }
        return best;
    }

    private bool MustStopAtLine(TrafficVehicle v, int stop, int k, float distance)
    {
        StopLine line = Map.Stops[stop];
        SignalLight light = Light(line.Junction, line.Group, out float remaining);
        float speed = v.Speed;
        bool canStop = speed * speed <= 2 * DriverModel.MaxBrake * MathF.Max(distance, 0.01f);
        switch (light)
        {
            case SignalLight.Red:
                return canStop;
            case SignalLight.Amber:
                if (v.AmberStop != stop)
                {
                    v.AmberStop = stop;
                    bool comfortable = speed * speed <= 2 * v.Driver.ComfortBrake * distance;
                    bool inTime = speed > 0.5f && distance / speed < remaining - 0.25f;
                    v.AmberGo = !comfortable && inTime;
                }
                if (!v.AmberGo)
                    return canStop;
                break;
            default:
                v.AmberStop = -1;
                break;
        }
        if (_occupants[line.Junction * 2 + 1 - line.Group] > 0)
            return canStop;
        // Nobody follows into the junction behind a car that waits in it (to turn left): at most one car of a
        // lane is ever caught inside when the light changes.
        if (_leaderSpeed < SlowInside && _leaderGap < distance + JunctionApproach)
            return canStop;
        if (!ExitHasRoom(v, k, atLine: true))
            return canStop && speed * speed <= 2 * v.Driver.ComfortBrake * 2 * MathF.Max(distance, 0.01f);
        return false;
    }

    /// <summary>
    /// Whether the way out of the junction has room for the car behind the junction's far edge, so that it never
    /// waits inside: the piece of lane between the edge and the road, and the road up to the last car on it or a
    /// crossing in use, less what the cars already inside and bound the same way will take.
    /// </summary>
    private bool ExitHasRoom(TrafficVehicle v, int k, bool atLine = false)
    {
        int m = k + 1;
        while (m < v.RouteCount && Map.Kinds[v.Route[m]] == LaneKind.Lane && Map.JunctionOf[v.Route[m]] >= 0)
            m++;
        int move = m < v.RouteCount ? v.Route[m] : -1;
        // A right turn keeps outside the junction's square, so it may wait on its curve for people on the crossing ahead.
        bool right = m < v.RouteCount && Map.Kinds[v.Route[m]] == LaneKind.Right;
        // A left turn waits for people on its way out at the junction's edge, short of its move.
        bool crossingsLater = right || (atLine && m < v.RouteCount && Map.Kinds[v.Route[m]] == LaneKind.Left);
        float room = -BoxMargin;
        for (m++; m < v.RouteCount && Map.JunctionOf[v.Route[m]] >= 0; m++)
            room += Map.Lines[v.Route[m]].Length;
        if (m >= v.RouteCount)
            return true;
        int exit = v.Route[m];
        float road = Map.Lines[exit].Length, inside = 0;
        foreach (TrafficVehicle o in _pool)
        {
            if (!o.Active || o == v)
                continue;
            if (o.Route[0] == exit)
                road = MathF.Min(road, o.S - o.Length);
            else if (o.RearEdge == exit)
                road = MathF.Min(road, o.RearS);
            else if ((Feeds(o.Route[0], exit) && o.Route[0] != move) || (Feeds(o.RearEdge, exit) && o.RearEdge != move))
            {
                // Waiting on a piece that runs into the road: whoever comes from another piece would meet its side.
                if (right)
                    return false;
                inside += o.Length + o.Driver.MinGap;
            }
            else if (o.Route[0] == move && move >= 0)
                inside += o.Length + o.Driver.MinGap;
            else if (o.InJunction >= 0)
                for (int n = 1; n < o.RouteCount && n < 3; n++)
                    if (o.Route[n] == exit)
                        inside += o.Length + o.Driver.MinGap;
        }
        if (!crossingsLater)
            foreach (CrossingSpan c in Map.CrossingsOn[exit])
                if (CrossingUsers[c.Crossing] > 0)
                    road = MathF.Min(road, c.From - CrossingStandOff);
        return room + road - inside >= v.Length + v.Driver.MinGap;
    }

    /// <summary>
    /// A left turn gives way to the oncoming moves it crosses or merges with: to cars in the junction that will
    /// take one, and to cars close to their line with a light that lets them go. Two opposite lefts waiting
    /// for each other go by turns (the lower number first).
    /// </summary>
    private bool MustYield(TrafficVehicle v, int left)
    {
        int[] conflicts = Map.YieldTo[left];
        if (conflicts.Length == 0)
            return false;
        int junction = Map.JunctionOf[left];
        // The bus near or in the junction has the way: it may come from any side.
        for (int k = 0; k < _obstacleCount; k++)
        {
            ref readonly Obstacle ob = ref _obstacles[k];
            Vector2 toMiddle = Map.JunctionCentre[junction] - ob.Body.Center;
            bool coming = toMiddle.LengthSquared() < BusYieldReach * BusYieldReach && Vector2.Dot(ob.Velocity, toMiddle) > toMiddle.Length();
            if (coming || JunctionUnder(ob.Body) == junction)
                return true;
        }
        foreach (TrafficVehicle o in _pool)
        {
            if (!o.Active || o == v)
                continue;
            int onConflict = -1;
            float toConflict = float.PositiveInfinity;
            float run = -o.S;
            for (int m = 0; m < o.RouteCount && run < 60f; m++)
            {
                int e = o.Route[m];
                if (Array.IndexOf(conflicts, e) >= 0)
                {
                    onConflict = e;
                    toConflict = MathF.Max(run, 0);
                    break;
                }
                run += Map.Lines[e].Length;
            }
            if (onConflict < 0)
            {
                if (Array.IndexOf(conflicts, o.RearEdge) >= 0)
                    return true;
                continue;
            }
            if (toConflict <= 0)
                return true;
            // A car standing still short of the conflict (itself waiting behind someone) is not coming yet; were
            // it waited for, two lefts and the cars behind them could wait on each other for ever.
            if (o.Speed < 0.3f && toConflict > 0.5f)
                continue;
            if (o.InJunction == junction)
            {
                if (Map.Kinds[onConflict] == LaneKind.Left && o.WaitingToTurnLeft && o.Speed < 0.5f && toConflict < 1f)
                {
                    if (o.Index < v.Index)
                        return true;
                    continue;
                }
                return true;
            }
            // Not yet past its line: it will come if its light lets it and it is close and moving.
            if (toConflict < 45f && o.Speed > 1.5f)
            {
                SignalLight light = Light(junction, Map.GroupOf[onConflict]);
                if (light == SignalLight.Green || (light == SignalLight.Amber && o.AmberGo))
                    return true;
            }
        }
        return false;
    }

    private bool Feeds(int edge, int exit) => Map.To[edge] == Map.From[exit] && Map.JunctionOf[edge] >= 0;

    private bool LeftTurnUnderway(TrafficVehicle v, int[] lefts)
    {
        foreach (TrafficVehicle o in _pool)
            if (o.Active && o != v && (Array.IndexOf(lefts, o.Route[0]) >= 0 || Array.IndexOf(lefts, o.RearEdge) >= 0))
                return true;
        return false;
    }

    private void Indicate(TrafficVehicle v)
    {
        v.Indicator = 0;
        for (int k = 0; k < v.RouteCount && _cum[k] < 35f; k++)
        {
            LaneKind kind = Map.Kinds[v.Route[k]];
            if (kind == LaneKind.Left)
                v.Indicator = -1;
            else if (kind == LaneKind.Right)
                v.Indicator = 1;
            else
                continue;
            return;
        }
    }

    private void Move(TrafficVehicle v, float dt)
    {
        float a = v.Acceleration, speed = v.Speed;
        float next = speed + a * dt, ds;
        if (next < 0)
        {
            ds = a < 0 ? -speed * speed / (2 * a) : 0;
            next = 0;
        }
        else
            ds = (speed + next) * 0.5f * dt;
        float limit = _advanceLimit[v.Index];
        if (ds > limit)
        {
            ds = MathF.Max(limit, 0);
            next = MathF.Min(next, MathF.Max(_speedCap[v.Index], 0));
            if (limit <= 0.01f)
                next = 0;
        }
        v.Speed = next;
        float s = v.S + ds;
        CheckLine(v, v.S, MathF.Min(s, Map.Lines[v.Route[0]].Length));
        while (s > Map.Lines[v.Route[0]].Length)
        {
            s -= Map.Lines[v.Route[0]].Length;
            AdvanceEdge(v);
            CheckLine(v, -1, s);
        }
        v.S = s;
        PlaceRear(v);
        // A car leaves the junction once its rear is past the move it made: out of the way of the other traffic.
        if (v.InJunction >= 0 && v.Move >= 0 && (Map.From[v.RearEdge] == Map.To[v.Move] || (v.RearEdge == v.Route[0] && v.Route[0] != v.Move)))
        {
            _occupants[v.InJunction * 2 + v.JunctionGroup]--;
            v.InJunction = -1;
        }
        Pose(v);
        v.StoppedFor = v.Speed < 0.1f ? v.StoppedFor + dt : 0;
        v.Bumped = MathF.Max(0, v.Bumped - dt);
        v.Horn = MathF.Max(0, v.Horn - dt);
        v.SinceHorn += dt;
        if (v.WaitingOnObstacle && v.StoppedFor > HornPatience && v.SinceHorn > 6f)
            StartHorn(v, 0.7f);
    }

    /// <summary>A front bumper that passes a stop line enters the junction (and is counted if the light was red).</summary>
    private void CheckLine(TrafficVehicle v, float from, float to)
    {
        int stop = Map.StopOf[v.Route[0]];
        if (stop < 0)
            return;
        StopLine line = Map.Stops[stop];
        if (from >= line.At || to < line.At)
            return;
        if (Light(line.Junction, line.Group) == SignalLight.Red)
            RedRuns++;
        // A right turn keeps to the corner, outside the junction's square: it holds up nobody crossing it, and
        // meets the others only where lanes merge, which the merge and the exit's room take care of.
        if (v.RouteCount > 1 && Map.Kinds[v.Route[1]] == LaneKind.Right)
        {
            v.InJunction = -1;
            v.AmberStop = -1;
            return;
        }
        if (v.InJunction >= 0)
            _occupants[v.InJunction * 2 + v.JunctionGroup]--;
        v.InJunction = line.Junction;
        v.JunctionGroup = line.Group;
        v.Move = -1;
        _occupants[line.Junction * 2 + line.Group]++;
        v.AmberStop = -1;
    }

    /// <summary>
    /// A crossing is claimed by a car on it, or one so close and fast that it could not stop comfortably in
    /// front of a person stepping out; people wait while it is claimed. After people have used a crossing and
    /// cars were kept waiting, the cars get a turn before the next person steps out.
    /// </summary>
    private void ClaimCrossings(float dt)
    {
        Array.Clear(_claimed);
        foreach (TrafficVehicle v in _pool)
        {
            if (!v.Active)
                continue;
            Measure(v);
            float speed = v.Speed;
            float reach = speed * speed / (2 * v.Driver.ComfortBrake) + 1.5f * speed + (speed > 0.3f ? 3f : 0f);
            bool lineBetween = false;
            for (int k = 0; k < v.RouteCount && _cum[k] < 60f; k++)
            {
                int stop = Map.StopOf[v.Route[k]];
                foreach (CrossingSpan c in Map.CrossingsOn[v.Route[k]])
                {
                    float toStart = _cum[k] + c.From, toEnd = _cum[k] + c.To;
                    bool onIt = toStart < 0.3f && toEnd + v.Length > -0.3f;
                    bool line = lineBetween || (stop >= 0 && Map.Stops[stop].At < c.From && _cum[k] + Map.Stops[stop].At > 0);
                    // A car kept waiting just short of a crossing, with no light between, gets its turn.
                    bool waited = !line && toStart > 0 && toStart < 3f && v.StoppedFor > CarPatience;
                    // And a car inside a junction keeps the way out clear until it has left.
                    bool leaving = !line && v.InJunction >= 0 && toStart > 0;
                    if (onIt || waited || leaving || (toStart > 0 && toStart < reach))
                        _claimed[c.Crossing] = true;
                }
                lineBetween |= stop >= 0 && _cum[k] + Map.Stops[stop].At > 0;
            }
            // The rear may still be over a crossing on an edge already left behind.
            foreach (CrossingSpan c in Map.CrossingsOn[v.RearEdge])
                if (v.RearS < c.To + 0.3f && (v.RearEdge != v.Route[0] || v.S > c.From - 0.3f))
                    _claimed[c.Crossing] = true;
        }
        for (int c = 0; c < _claimed.Length; c++)
        {
            _crossingFreeSince[c] = CrossingUsers[c] > 0 ? 0 : _crossingFreeSince[c] + dt;
            _crossingBusySince[c] = CrossingUsers[c] > 0 ? _crossingBusySince[c] + dt : 0;
        }
    }

    /// <summary>
    /// Whether a person may step onto the crossing now. People who come while others are just setting off join
    /// them; after that the crossing is left to empty, and once empty it stays with the cars a while, so a stream
    /// of people cannot hold the cars for ever.
    /// </summary>
    public bool MayCross(int crossing)
    {
        if (_claimed[crossing])
            return false;
        // Beside a junction people set off only early in the junction's own time for them, so they are over
        // before any car has green again.
        int junction = Map.CrossingSignal[crossing].Junction;
        if (junction >= 0)
            return Signals.Walking(Time, Map.JunctionOffset[junction], out float left) && left > Signals.Walk - WalkStart;
        if (CrossingUsers[crossing] > 0)
            return _crossingBusySince[crossing] < JoinWindow;
        return _crossingFreeSince[crossing] > CarsTurn;
    }
}
