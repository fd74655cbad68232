using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Vehicle;

namespace Busline.Game.Autopilot;

/// <summary>
/// Drives one leg of a level, from wherever the bus is to a stop zone, and holds the bus there on the handbrake
/// until the stop takes it over. It feeds only the driving controls' external input. A bus that stalls against
/// something backs off a little and drives on along a route found afresh from where it stands; one that ran past
/// the zone backs into it again.
/// </summary>
internal sealed class LegDriver : ILegDriver
{
    private enum Mode { Follow, Hold, Recover, BackIntoZone }

    /// <summary>Wanting to move but standing this long means the bus is stuck.</summary>
    private const float StallTime = 1.5f;
    private const float RecoverTime = 2.5f;
    private const float RecoverDistance = 4f;
    /// <summary>Holding this long without the stop taking the bus means it is not inside the zone after all.</summary>
    private const float HoldPatience = 10f;
    private const float HoldWithin = 0.6f;
    private const float OvershootLimit = 3f;
    private const float LostDistance = 6f;
    /// <summary>A route is searched for at most this often when the bus has strayed from its line.</summary>
    private const float ReplanInterval = 2f;

    private readonly Runtime _rt;
    private readonly string _logPrefix;
    private readonly VehicleController _bus;
    private readonly DriveControls _controls;
    private readonly VehicleTuning _spec;
    private readonly DrivePlan _plan;
    private readonly IReadOnlyList<Footprint> _blocked;
    private readonly IReadOnlyList<Vector2> _firstRoute;
    private readonly Func<RoadRoute?> _fallback;
    private IReadOnlyList<Vector2>? _fallbackPoints;
    private RouteFollower _route;
    private Mode _mode;
    private float _timer;
    private float _sinceReplan;
    private Vector2 _recoverFrom;
    private readonly CarefulDriver _careful;

    /// <param name="route">The way to the zone to start with.</param>
    /// <param name="fallback">The level's own way to the zone, asked for only when no way from where the bus stands is found.</param>
    public LegDriver(Runtime rt, string logPrefix, VehicleController bus, DriveControls controls, SceneObject zone, string zoneTag,
        IReadOnlyList<Vector2> route, Func<RoadRoute?> fallback, IReadOnlyList<Footprint> blocked)
    {
        _rt = rt;
        _logPrefix = logPrefix;
        _bus = bus;
        _controls = controls;
        _spec = bus.Tuning;
        _plan = DrivePlan.For(_spec);
        _blocked = blocked;
        Zone = zone;
        ZoneTag = zoneTag;
        _firstRoute = route;
        _fallback = fallback;
        _route = new RouteFollower(route, CentreAhead, _plan);
        _careful = new CarefulDriver(rt, _spec, _plan.Brake);
    }

    /// <summary>The lanes' way from where the bus stands to the zone's middle, clear of what the level blocks; null when there is none.</summary>
    public static RoadRoute? RouteFrom(VehicleController bus, SceneObject zone, IReadOnlyList<Footprint> blocked)
    {
        var place = bus.Placement;
        Vector2 centre = new(place.Position.X, place.Position.Z);
        return RoadGraph.Default.FindRoute(centre, Headings.YawOf(Flat(place.Forward)), Goal(zone), GoalYaw(zone), blocked);
    }

    private static Vector2 Goal(SceneObject zone)
    {
        var p = zone.Placement.Position;
        return new Vector2(p.X, p.Z);
    }

    private static float GoalYaw(SceneObject zone) => Headings.YawOf(Flat(zone.Placement.Forward));

    public SceneObject Zone { get; }
    public string ZoneTag { get; }
    public int Recoveries { get; private set; }
    /// <summary>Game seconds spent driving this leg.</summary>
    public float Seconds { get; private set; }
    /// <summary>The farthest the rear axle strayed from the route while following it.</summary>
    public float MaxOffRoute { get; private set; }
    /// <summary>Set once the stop has taken the bus over (reported by whoever drives the leg).</summary>
    public bool Arrived { get; set; }
    public bool Holding => _mode == Mode.Hold;
    public RouteFollower Route => _route;
    public float Remaining => _route.Remaining;
    public float RouteLength => _route.RouteLength;

    public void Release() => _controls.External = null;

    /// <summary>The leg is over once its zone is gone (the stop completed) or has been switched off.</summary>
    public bool ZoneGone => Zone.IsDestroyed || !Zone.ActiveInHierarchy;

    /// <summary>Distance from the rear axle forward to the body's middle, the point that stops on the zone's centre.</summary>
    private float CentreAhead => -_spec.RearAxleZ;

    /// <summary>Sets this frame's driving input; <paramref name="dt"/> is the game time since the last frame.</summary>
    public void Drive(float dt)
    {
        var place = _bus.Placement;
        Vector2 forward = Flat(place.Forward);
        Vector2 centre = new(place.Position.X, place.Position.Z);
        Vector2 rear = centre + forward * _spec.RearAxleZ;
        float speed = _bus.Speed;
        Seconds += dt;
        _sinceReplan += dt;

        switch (_mode)
        {
            case Mode.Follow:
                Follow(rear, forward, speed, dt);
                break;
            case Mode.Hold:
                _timer += dt;
                _controls.External = new DriveInput(0, 0, 0, true);
                if (_timer > HoldPatience)
                {
                    _rt.Log.Write($"{_logPrefix}held {HoldPatience:0} s at the {ZoneTag.ToLowerInvariant()} zone without the stop starting; driving up again");
                    Replan();
                }
                break;
            case Mode.Recover:
                _timer += dt;
                _controls.External = new DriveInput(0, 0, 0.6f, false);
                if (_timer > RecoverTime || Vector2.Distance(centre, _recoverFrom) > RecoverDistance) Replan();
                break;
            case Mode.BackIntoZone:
                _timer += dt;
                _route.Follow(rear, forward, speed, _spec.Wheelbase);
                float back = speed < -1.5f ? 0f : 0.45f;
                _controls.External = new DriveInput(0, 0, back, false);
                if (_route.Remaining > -HoldWithin) Hold();
                else if (_timer > 8f) Replan();
                break;
        }
    }

    private void Follow(Vector2 rear, Vector2 forward, float speed, float dt)
    {
        var cmd = _route.Follow(rear, forward, speed, _spec.Wheelbase);
        // A careful driver in traffic: never faster than it can stop short of the car ahead, a red light or people crossing.
        cmd = _careful.Temper(cmd, _route, speed);
        MaxOffRoute = MathF.Max(MaxOffRoute, _route.CrossTrack);
        float remaining = _route.Remaining;
        if (remaining < -OvershootLimit)
        {
            _mode = Mode.BackIntoZone;
            _timer = 0;
            _controls.External = new DriveInput(0, 0, 1, false);
            return;
        }
        if (remaining < HoldWithin || (remaining < 2.5f && MathF.Abs(speed) < 0.3f && cmd.Speed < 1f))
        {
            Hold();
            return;
        }
        if (_route.CrossTrack > LostDistance && _sinceReplan > ReplanInterval)
        {
            Replan();
            return;
        }
        float steer = Pedals.Steer(_bus, _controls, cmd.SteerAngle);
        var (throttle, brake) = Pedals.For(_spec, speed, cmd.Speed, cmd.Accel);
        // At a crawl the brake pedal would turn into reverse: stop on the handbrake instead.
        bool handbrake = brake > 0 && speed < 0.6f;
        if (handbrake) brake = 0;
        _controls.External = new DriveInput(steer, throttle, brake, handbrake);

        if (cmd.Speed > 1.5f && MathF.Abs(speed) < 0.3f && !_bus.Reversing) _timer += dt;
        else if (MathF.Abs(speed) > 1f) _timer = 0;
        if (_timer > StallTime)
        {
            Recoveries++;
            _rt.Log.Write($"{_logPrefix}stalled on the way to the {ZoneTag.ToLowerInvariant()} zone; backing off (recovery {Recoveries})");
            _mode = Mode.Recover;
            _timer = 0;
            _recoverFrom = rear - forward * _spec.RearAxleZ;
        }
    }

    private void Hold()
    {
        _mode = Mode.Hold;
        _timer = 0;
        _controls.External = new DriveInput(0, 0, 0, true);
    }

    private void Replan()
    {
        _sinceReplan = 0;
        _route = new RouteFollower(RouteFrom(_bus, Zone, _blocked)?.Points ?? FallbackPoints(), CentreAhead, _plan);
        _mode = Mode.Follow;
        _timer = 0;
    }

    private IReadOnlyList<Vector2> FallbackPoints() => _fallbackPoints ??= _fallback()?.Points ?? _firstRoute;

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        float len = f.Length();
        return len < 1e-6f ? new Vector2(0, 1) : f / len;
    }
}
