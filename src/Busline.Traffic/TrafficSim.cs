using System.Numerics;

namespace Busline.Traffic;

/// <summary>
/// The city's traffic: a fixed pool of cars on the lane graph, each following the car ahead by the Intelligent
/// Driver Model, stopping at red and at amber when it comfortably can, yielding on left turns, keeping out of
/// a junction the other way's traffic still uses and waiting for people on the zebra crossings. Cars are
/// spawned out of sight of a focus (the player's bus) and taken away when far from it, so the number stays steady.
/// Stepping allocates nothing.
/// </summary>
public sealed partial class TrafficSim
{
    /// <summary>How far ahead a driver looks for cars, lights and crossings.</summary>
    internal const float Lookahead = 90f;
    /// <summary>The smallest gap a car ever closes to, bumper to bumper, even when its model would go on.</summary>
    internal const float HardGap = 0.4f;
    /// <summary>A car stops this far before a crossing in use.</summary>
    internal const float CrossingStandOff = 1.2f;
    /// <summary>Standing behind the bus this long makes a driver sound the horn.</summary>
    public const float HornPatience = 4f;

    private readonly TrafficVehicle[] _pool;
    private readonly int[] _occupants;
    private readonly int[] _carOccupants;
    private readonly bool[] _claimed;
    internal readonly int[] CrossingUsers;
    private readonly float[] _crossingFreeSince;
    private readonly float[] _crossingBusySince;
    private readonly bool[] _blocked;
    private readonly Vector4[] _edgeBounds;
    private readonly Obstacle[] _obstacles = new Obstacle[4];
    private readonly float[] _cum = new float[TrafficVehicle.RouteLength + 1];
    private int _obstacleCount;
    private float _sinceBlockScan = float.MaxValue;
    private TrafficRandom _rng;

    public TrafficSim(LaneMap map, int capacity, ulong seed = 1, SignalTimings? signals = null)
    {
        Map = map;
        Signals = signals ?? new SignalTimings();
        _pool = new TrafficVehicle[capacity];
        // Each car of the pool keeps its kind, so whoever draws it builds its look once.
        for (int k = 0; k < capacity; k++)
            _pool[k] = new TrafficVehicle(k) { Kind = KindOfSlot(k) };
        _occupants = new int[map.JunctionCount * 2];
        _carOccupants = new int[map.JunctionCount * 2];
        _claimed = new bool[map.CrossingCount];
        CrossingUsers = new int[map.CrossingCount];
        _crossingFreeSince = new float[map.CrossingCount];
        Array.Fill(_crossingFreeSince, float.MaxValue / 2);
        _crossingBusySince = new float[map.CrossingCount];
        _blocked = new bool[map.EdgeCount];
        _edgeBounds = new Vector4[map.EdgeCount];
        for (int e = 0; e < map.EdgeCount; e++)
        {
            Vector4 b = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            foreach (Vector2 p in map.Lines[e].Points)
                b = new Vector4(MathF.Min(b.X, p.X), MathF.Min(b.Y, p.Y), MathF.Max(b.Z, p.X), MathF.Max(b.W, p.Y));
            _edgeBounds[e] = b;
        }
        _advanceLimit = new float[capacity];
        _speedCap = new float[capacity];
        _rng = new TrafficRandom(seed);
        Target = capacity;
    }

    /// <summary>About half cars, a fifth taxis, vans, and one bus in twelve.</summary>
    public static VehicleKind KindOfSlot(int index) => (index % 12) switch
    {
        2 or 7 => VehicleKind.Taxi,
        4 or 9 => VehicleKind.Van,
        11 => VehicleKind.Bus,
        5 => VehicleKind.Taxi,
        _ => VehicleKind.Car,
    };

    public LaneMap Map { get; }

    public SignalTimings Signals { get; }

    /// <summary>Seconds simulated so far; the signals run on it.</summary>
    public float Time { get; private set; }

    /// <summary>How many cars to keep on the roads (at most the pool's size).</summary>
    public int Target { get; set; }

    /// <summary>Where the player is, and the way they look: cars appear and vanish only far from here and out of view.</summary>
    public Vector2 Focus { get; set; }

    public Vector2 FocusForward { get; set; } = new(0, 1);

    /// <summary>Cars are spawned at least this far from the focus, and taken away beyond <see cref="Radius"/>.</summary>
    public float SpawnMin { get; set; } = 80f;

    public float Radius { get; set; } = 260f;

    public IReadOnlyList<TrafficVehicle> Vehicles => _pool;

    public int ActiveCount { get; private set; }

    /// <summary>Cars that have passed a stop line while it showed red (a fault if ever above zero).</summary>
    public int RedRuns { get; private set; }

    /// <summary>How many cars (the bus not counted) of a group of approaches are between their stop line and the junction's far side.</summary>
    public int Occupants(int junction, int group) => _carOccupants[junction * 2 + group];

    public SignalLight Light(int junction, int group, out float remaining) =>
        Signals.Light(Time, Map.JunctionOffset[junction], group, out remaining);

    public SignalLight Light(int junction, int group) => Light(junction, group, out _);

    /// <summary>Whether a car is using or about to reach the crossing, so a person must not step onto it.</summary>
    public bool IsCrossingClaimed(int crossing) => _claimed[crossing];

    public bool IsCrossingInUse(int crossing) => CrossingUsers[crossing] > 0;

    /// <summary>Whether the bus stands on the edge, so no car is sent into it.</summary>
    public bool IsBlocked(int edge) => _blocked[edge];

    /// <summary>Sets the things on the road this step that the cars do not move but must not drive into.</summary>
    public void SetObstacles(ReadOnlySpan<Obstacle> obstacles)
    {
        _obstacleCount = Math.Min(obstacles.Length, _obstacles.Length);
        obstacles[.._obstacleCount].CopyTo(_obstacles);
    }

    /// <summary>The bus hit this car: it stops, flashes its lights and sounds its horn.</summary>
    public void Bump(TrafficVehicle v)
    {
        if (!v.Active)
            return;
        v.Bumped = 4f;
        StartHorn(v, 1.0f);
    }

    /// <summary>Stops every car and empties the roads.</summary>
    public void Clear()
    {
        foreach (TrafficVehicle v in _pool)
            if (v.Active)
                Deactivate(v);
    }

    public void Step(float dt)
    {
        if (dt <= 0)
            return;
        Time += dt;
        _sinceBlockScan += dt;
        if (_sinceBlockScan >= 0.25f)
        {
            _sinceBlockScan = 0;
            ScanBlocked();
        }
        Recycle();
        // Counted afresh each step from the cars themselves, so no path through the code can leave a stale count.
        Array.Clear(_occupants);
        for (int k = 0; k < _pool.Length; k++)
            if (_pool[k].Active)
            {
                PlaceRear(_pool[k]);
                if (_pool[k].InJunction >= 0)
                    _occupants[_pool[k].InJunction * 2 + _pool[k].JunctionGroup]++;
            }
        Array.Copy(_occupants, _carOccupants, _occupants.Length);
        // The bus inside a junction holds every car at its line: nobody is let in across its way.
        for (int o = 0; o < _obstacleCount; o++)
        {
            int j = JunctionUnder(_obstacles[o].Body);
            if (j >= 0)
            {
                _occupants[j * 2]++;
                _occupants[j * 2 + 1]++;
            }
        }
        for (int k = 0; k < _pool.Length; k++)
            if (_pool[k].Active)
                Decide(_pool[k]);
        for (int k = 0; k < _pool.Length; k++)
            if (_pool[k].Active)
                Move(_pool[k], dt);
        ClaimCrossings(dt);
    }

    /// <summary>The junction whose square (a little grown) the body reaches into, or -1.</summary>
    private int JunctionUnder(in Area body)
    {
        for (int j = 0; j < Map.JunctionCentre.Length; j++)
        {
            var square = new Area(Map.JunctionCentre[j], new Vector2(0, 1), JunctionHalf, JunctionHalf);
            if (square.Overlaps(body))
                return j;
        }
        return -1;
    }

    /// <summary>Half the side of a junction's square, with a margin: the two roads' widths meet there.</summary>
    public float JunctionHalf { get; set; } = 9f;

    private void Recycle()
    {
        float far2 = (Radius + 30f) * (Radius + 30f);
        int active = 0;
        foreach (TrafficVehicle v in _pool)
        {
            if (!v.Active)
                continue;
            // A car far away is moved to a new place out of sight rather than taken away, so the count never dips.
            if (Vector2.DistanceSquared(v.Position, Focus) > far2 && v.InJunction < 0)
                TrySpawn(v);
            active++;
        }
        int target = Math.Min(Target, _pool.Length);
        foreach (TrafficVehicle v in _pool)
        {
            if (active >= target)
                break;
            if (!v.Active && TrySpawn(v))
                active++;
        }
        foreach (TrafficVehicle v in _pool)
        {
            if (active <= target)
                break;
            if (v.Active && v.InJunction < 0 && Vector2.DistanceSquared(v.Position, Focus) > SpawnMin * SpawnMin)
            {
                Deactivate(v);
                active--;
            }
        }
        ActiveCount = active;
    }

    private void Deactivate(TrafficVehicle v)
    {
        if (v.InJunction >= 0)
            _occupants[v.InJunction * 2 + v.JunctionGroup]--;
        v.InJunction = -1;
        v.Active = false;
        v.Speed = 0;
        v.Horn = 0;
    }

    private void StartHorn(TrafficVehicle v, float seconds)
    {
        if (v.Horn <= 0)
            v.HornCount++;
        v.Horn = seconds;
        v.SinceHorn = 0;
    }

    /// <summary>Marks the edges a slow obstacle stands on; a car's plan that would take one is changed where the graph allows.</summary>
    private void ScanBlocked()
    {
        Array.Clear(_blocked);
        bool any = false;
        for (int o = 0; o < _obstacleCount; o++)
        {
            ref readonly Obstacle ob = ref _obstacles[o];
            if (ob.Velocity.LengthSquared() > 1f)
                continue;
            float r = ob.Body.HalfAlong + ob.Body.HalfAcross + 2f;
            Vector2 c = ob.Body.Center;
            for (int e = 0; e < _blocked.Length; e++)
            {
                Vector4 b = _edgeBounds[e];
                if (c.X < b.X - r || c.X > b.Z + r || c.Y < b.Y - r || c.Y > b.W + r)
                    continue;
                if (Map.Lines[e].Span(ob.Body, 0.6f, 0.5f, out _, out _))
                {
                    _blocked[e] = true;
                    any = true;
                }
            }
        }
        if (!any)
            return;
        foreach (TrafficVehicle v in _pool)
            if (v.Active)
                Replan(v);
    }
}
