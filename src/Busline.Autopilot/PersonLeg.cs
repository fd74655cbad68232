using System.Numerics;
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Autopilot;

/// <summary>
/// Drives a leg as a person at the keyboard does. It knows only what is on screen: the route line to the stop,
/// its own bus (where it is, which way it points, the speedometer, the wheel) and the stop's bay; and it acts
/// only with the keys: arrows for the wheel, W and S for the pedals, Space for the handbrake. It sees the bus's
/// place, heading and speed a quarter of a second late (its own hands on the wheel it knows at once), holds every key press for a moment at least, steers by pressing and
/// letting go as the lane ahead asks, slows for bends and for the stop, backs off when it has run into
/// something and asks the route line again when it has left it.
/// </summary>
internal sealed class PersonLeg : ILegDriver
{
    private enum Mode { Follow, Hold, Recover, BackIntoZone }

    /// <summary>How late the driver sees what happens.</summary>
    public const float ReactionTime = 0.25f;
    private const float SteerHold = 0.1f;
    private const float PedalHold = 0.15f;
    private const float StallTime = 2f;
    private const float RecoverTime = 2.5f;
    private const float RecoverDistance = 4f;
    private const float HoldPatience = 10f;
    private const float HoldWithin = 0.6f;
    private const float OvershootLimit = 3f;
    private const float LostDistance = 5f;
    private const float ReplanInterval = 2f;

    private readonly record struct Seen(float Time, Vector2 Rear, Vector2 Forward, float Speed);

    private readonly Runtime _rt;
    private readonly string _logPrefix;
    private readonly VehicleController _bus;
    private readonly VehicleTuning _spec;
    private readonly DrivePlan _plan;
    private readonly IRouteView _view;
    private readonly Queue<Seen> _memory = new();
    private readonly CarefulDriver _careful;
    private RouteFollower _route;
    private Mode _mode;
    private float _now;
    private float _timer;
    private float _sinceReplan;
    private Vector2 _recoverFrom;
    private int _steerKey;
    private float _steerHeld;
    private int _pedal;
    private float _pedalHeld;

    public PersonLeg(Runtime rt, string logPrefix, VehicleController bus, DriveControls controls, SceneObject zone, string zoneTag, IRouteView view,
        IReadOnlyList<Vector2> line)
    {
        _rt = rt;
        _logPrefix = logPrefix;
        _bus = bus;
        _spec = bus.Tuning;
        _plan = For(_spec);
        _view = view;
        Zone = zone;
        ZoneTag = zoneTag;
        // The player's own devices must not add to the keys; nothing external drives alongside.
        controls.External = null;
        _route = new RouteFollower(line, CentreAhead, _plan);
        _careful = new CarefulDriver(rt, _spec, _plan.Brake);
    }

    /// <summary>A person drives more gently than the pilot: slower in town and round the corners, braking earlier.</summary>
    public static DrivePlan For(VehicleTuning tuning) => new()
    {
        Cruise = MathF.Min(tuning.TopSpeed * 0.7f, 10f),
        Lateral = MathF.Min(2.5f, tuning.CorneringLimit * 0.45f),
        Accel = tuning.Acceleration * 0.5f,
        Brake = MathF.Min(2f, tuning.BrakeDeceleration * 0.35f),
        Stop = MathF.Min(1.2f, tuning.BrakeDeceleration * 0.2f),
        LookaheadBase = 4f,
        LookaheadPerSpeed = 0.6f,
        LookaheadMin = MathF.Max(5f, tuning.Wheelbase * 0.8f),
    };

    public SceneObject Zone { get; }
    public string ZoneTag { get; }
    public bool Arrived { get; set; }
    public bool ZoneGone => Zone.IsDestroyed || !Zone.ActiveInHierarchy;
    public int Recoveries { get; private set; }
    public float Seconds { get; private set; }
    public float MaxOffRoute { get; private set; }
    public float Remaining => _route.Remaining;
    public float RouteLength => _route.RouteLength;

    private float CentreAhead => -_spec.RearAxleZ;

    public void Drive(float dt)
    {
        _now += dt;
        Seconds += dt;
        _sinceReplan += dt;
        _steerHeld += dt;
        _pedalHeld += dt;
        var seen = Look();

        switch (_mode)
        {
            case Mode.Follow:
                Follow(seen, dt);
                break;
            case Mode.Hold:
                _timer += dt;
                Keys(0, Pedal.Handbrake);
                if (_timer > HoldPatience)
                {
                    _rt.Log.Write($"{_logPrefix}held {HoldPatience:0} s at the {ZoneTag.ToLowerInvariant()} zone without the stop starting; driving up again");
                    Replan();
                }
                break;
            case Mode.Recover:
                _timer += dt;
                Keys(0, Pedal.Brake);
                if (_timer > RecoverTime || Vector2.Distance(Flat(_bus.Placement.Position), _recoverFrom) > RecoverDistance) Replan();
                break;
            case Mode.BackIntoZone:
                _timer += dt;
                _route.Follow(seen.Rear, seen.Forward, seen.Speed, _spec.Wheelbase);
                Keys(0, seen.Speed < -1.5f ? Pedal.None : Pedal.Brake);
                if (_route.Remaining > -HoldWithin) Hold();
                else if (_timer > 8f) Replan();
                break;
        }
    }

    private enum Pedal { None, Throttle, Brake, Handbrake }

    private void Follow(Seen seen, float dt)
    {
        var cmd = _careful.Temper(_route.Follow(seen.Rear, seen.Forward, seen.Speed, _spec.Wheelbase), _route, seen.Speed);
        MaxOffRoute = MathF.Max(MaxOffRoute, _route.CrossTrack);
        float remaining = _route.Remaining;
        if (remaining < -OvershootLimit)
        {
            _mode = Mode.BackIntoZone;
            _timer = 0;
            Keys(0, Pedal.Handbrake);
            return;
        }
        if (remaining < HoldWithin || (remaining < 2.5f && MathF.Abs(seen.Speed) < 0.3f && cmd.Speed < 1f))
        {
            Hold();
            return;
        }
        if (_route.CrossTrack > LostDistance && _sinceReplan > ReplanInterval)
        {
            Replan();
            return;
        }

        float share = cmd.SteerAngle / MathF.Max(_bus.SteerLimit(seen.Speed), 0.1f);
        if (_steerHeld >= SteerHold)
        {
            // The wheel is the driver's own doing: how far it is over is known at once, not a reaction time late.
            int next = JunctionTurnTrial.KeyFor(_steerKey, share, _bus.SteerInput);
            if (next != _steerKey) _steerHeld = 0;
            _steerKey = next;
        }

        var pedal = (Pedal)_pedal;
        if (_pedalHeld >= PedalHold)
        {
            float v = seen.Speed;
            Pedal next;
            if (cmd.Speed < 0.5f && v < 1f) next = Pedal.Handbrake;
            else if (v < cmd.Speed - 0.3f) next = Pedal.Throttle;
            else if (v > cmd.Speed + 0.8f && v > 1f) next = Pedal.Brake;
            // Between the two the foot stays where it was, off the pedal once the speed is about right.
            else next = pedal == Pedal.Throttle && v < cmd.Speed ? Pedal.Throttle : Pedal.None;
            if (next != pedal) _pedalHeld = 0;
            pedal = next;
        }
        Keys(_steerKey, pedal);

        if (cmd.Speed > 1.5f && MathF.Abs(_bus.Speed) < 0.3f && !_bus.Reversing) _timer += dt;
        else if (MathF.Abs(_bus.Speed) > 1f) _timer = 0;
        if (_timer > StallTime)
        {
            Recoveries++;
            _mode = Mode.Recover;
            _timer = 0;
            _recoverFrom = Flat(_bus.Placement.Position);
            _rt.Log.Write($"{_logPrefix}stuck at ({_recoverFrom.X:0.0}, {_recoverFrom.Y:0.0}) on the way to the {ZoneTag.ToLowerInvariant()} zone; " +
                $"backing off (recovery {Recoveries})");
        }
    }

    /// <summary>What the driver has taken in by now: the moment a reaction time ago.</summary>
    private Seen Look()
    {
        var place = _bus.Placement;
        Vector2 forward = Direction(Flat(place.Forward));
        Vector2 rear = Flat(place.Position) + forward * _spec.RearAxleZ;
        _memory.Enqueue(new Seen(_now, rear, forward, _bus.Speed));
        while (_memory.Count > 1 && _memory.ElementAt(1).Time <= _now - ReactionTime) _memory.Dequeue();
        return _memory.Peek();
    }

    private void Keys(int steer, Pedal pedal)
    {
        _pedal = (int)pedal;
        _steerKey = steer;
        var input = _rt.Input;
        input.SetKey(Key.Right, steer > 0);
        input.SetKey(Key.Left, steer < 0);
        input.SetKey(Key.W, pedal == Pedal.Throttle);
        input.SetKey(Key.S, pedal == Pedal.Brake);
        input.SetKey(Key.Space, pedal == Pedal.Handbrake);
    }

    public void Release()
    {
        var input = _rt.Input;
        foreach (var k in (Key[])[Key.Right, Key.Left, Key.W, Key.S, Key.Space]) input.SetKey(k, false);
        _steerKey = 0;
        _pedal = 0;
    }

    private void Hold()
    {
        _mode = Mode.Hold;
        _timer = 0;
        Keys(0, Pedal.Handbrake);
    }

    private void Replan()
    {
        _sinceReplan = 0;
        var line = _view.Line();
        if (line != null && line.Count >= 2) _route = new RouteFollower(line, CentreAhead, _plan);
        _mode = Mode.Follow;
        _timer = 0;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Direction(Vector2 v)
    {
        float len = v.Length();
        return len < 1e-6f ? new Vector2(0, 1) : v / len;
    }
}
