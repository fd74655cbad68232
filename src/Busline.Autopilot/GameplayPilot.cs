using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Vehicle;

namespace Busline.Game.Autopilot;

/// <summary>
/// One attempt at a level: start the engine, drive to the pickup zone and hold there, open the doors, close them
/// once everyone is aboard, drive to the drop zone and hold, open the doors; then report the end panel that
/// comes up. It reads what a player sees and can know (the level's plan, the zones, the panels and buttons, the
/// bus's speed and place) and acts only through the pointer and the driving controls' input.
/// </summary>
internal sealed class GameplayPilot : ScenePilot
{
    private const string PickupTag = "Pickup";
    private const string DropTag = "Drop";
    /// <summary>Frames between searches of the scene for a zone while none is found.</summary>
    private const int ZoneSearchInterval = 30;
    private const int MaxRecoveries = 12;
    /// <summary>Frames between looks at the screen's buttons.</summary>
    private const int GlanceFrames = 5;

    private const int NextButton = 0, RetryButton = 1, ResumeButton = 2, PauseButton = 3, StartButton = 4,
        CloseDoorsButton = 5, OpenAtPickupButton = 6, OpenAtDropButton = 7;

    private readonly ButtonBoard _buttons = new(nameof(GameManager.Next), nameof(GameManager.Retry),
        nameof(GameManager.Resume), nameof(GameManager.Pause), nameof(GameManager.hideStartBtn),
        nameof(GameManager.OnlickClose), nameof(GameManager.Onlick), nameof(GameManager.Open));
    private readonly LevelPlan _plan;
    private readonly float _giveUpAfter;
    private readonly IReadOnlyList<Footprint> _blocked;
    private VehicleController? _bus;
    private ILegDriver? _leg;
    private readonly DriverKind _driver;
    private int _searchCooldown;
    private int _glance;
    private bool _abandon;
    private string? _abandonReason;

    public GameplayPilot(Runtime rt, PointerHand hand, int level, LevelPlan plan, float stuckMargin, DriverKind driver = DriverKind.Pilot)
        : base(rt, hand)
    {
        _driver = driver;
        // A person at the keyboard presses the level's buttons by their keys too.
        UsesKeys = driver == DriverKind.Person;
        Level = level;
        _plan = plan;
        _blocked = plan.Blocked;
        _giveUpAfter = CityTraffic.Countdown(plan, StreetLifeSwitch.On) + stuckMargin;
    }

    public int Level { get; }
    public LevelEnd End { get; private set; }
    public string? LossReason { get; private set; }
    /// <summary>Game seconds from the level's start to its end panel.</summary>
    public float EndSeconds { get; private set; }
    public float CountdownLeft { get; private set; }
    /// <summary>The farthest the bus strayed from its routes in the legs it finished.</summary>
    public float MaxOffRoute { get; private set; }
    /// <summary>Real seconds in the scene when the end panel came up.</summary>
    public float EndRealSeconds { get; private set; }

    public override string Waiting => End == LevelEnd.None ? "the level to end" : "the end panel's buttons";

    /// <summary>Presses an end panel's button (Next or Retry); true once it has been pressed.</summary>
    public bool Leave(string method) => PressOnce(method) || WasLeft(method);

    private bool WasLeft(string method)
    {
        var b = UiLookup.Find(Runtime, method);
        return b != null && WasPressed(b);
    }

    protected override void Act(float gameDelta)
    {
        if (End != LevelEnd.None) return;
        // The buttons on screen are looked at a dozen times a second, as a driver glances at them; the bus is
        // driven every frame.
        if (--_glance > 0)
        {
            Drive(gameDelta);
            return;
        }
        _glance = GlanceFrames;
        _buttons.Scan(Runtime);
        if (Panels()) return;
        if (GameSeconds > _giveUpAfter && !_abandon)
            GiveUp($"still playing {GameSeconds:0} s after the start");
        if (_abandon)
        {
            Press(_buttons[PauseButton]);
            return;
        }
        if (PressOnce(_buttons[StartButton])) return;
        if (PressOnce(_buttons[CloseDoorsButton])) return;
        if (PressOnce(_buttons[OpenAtPickupButton])) return;
        if (PressOnce(_buttons[OpenAtDropButton])) return;
        Drive(gameDelta);
    }

    /// <summary>The panels that freeze the level; true when one is up.</summary>
    private bool Panels()
    {
        if (Pressable(NextButton))
        {
            Ended(LevelEnd.Won, null);
            return true;
        }
        if (_buttons[ResumeButton] != null)
        {
            // The pause panel offers a retry too: the way out of an attempt given up.
            if (!_abandon) Press(_buttons[ResumeButton]);
            else if (Pressable(RetryButton)) Ended(LevelEnd.Lost, _abandonReason);
            return true;
        }
        if (Pressable(RetryButton))
        {
            Ended(LevelEnd.Lost, LossCause());
            return true;
        }
        return false;
    }

    private bool Pressable(int button) => _buttons[button] is { } b && UiLookup.IsPressable(Runtime, b);

    private void Ended(LevelEnd end, string? reason)
    {
        End = end;
        LossReason = reason;
        EndSeconds = GameSeconds;
        EndRealSeconds = RealSeconds;
        if (_leg is { Arrived: false } unfinished) MaxOffRoute = MathF.Max(MaxOffRoute, unfinished.MaxOffRoute);
        var timer = CurrentTimer();
        CountdownLeft = timer != null ? MathF.Max(0f, timer.countdownTime) : float.NaN;
        Release();
    }

    public override void Release()
    {
        _leg?.Release();
        if (_bus != null && Component.Alive(_bus.Controls)) _bus.Controls!.External = null;
    }

    private string LossCause()
    {
        var timer = CurrentTimer();
        string where = _bus == null ? "" : $" with the bus at {Where(_bus.Owner)}";
        if (timer != null && timer.levelfail) return "the countdown ran out" + where + LegNote();
        return "the bus hit a hazard" + where + LegNote();
    }

    private string LegNote()
    {
        if (_leg == null) return "";
        string zone = _leg.ZoneTag.ToLowerInvariant();
        return _leg.Arrived
            ? $", stopped at the {zone} zone"
            : $", on the way to the {zone} zone, {_leg.Remaining:0.0} m before its stop, {_leg.Recoveries} recoveries";
    }

    private Timer? CurrentTimer()
    {
        var t = Timer.inst;
        return t != null && Component.Alive(t) && t.Owner.Scene == Scene ? t : null;
    }

    private void GiveUp(string reason)
    {
        _abandon = true;
        _abandonReason = "gave up: " + reason + LegNote();
        Runtime.Log.Write($"autopilot: level {Level}: {_abandonReason}");
    }

    private void Drive(float dt)
    {
        if (_bus == null)
        {
            var busObject = Runtime.FindWithTag("Player");
            _bus = busObject?.GetComponent<VehicleController>();
            if (_bus == null) return;
        }
        var controls = _bus.Controls;
        var body = _bus.Body;
        if (controls == null || body == null) return;
        if (body.Kind != BodyKind.Dynamic && _leg is { Arrived: false } arrived)
        {
            arrived.Arrived = true;
            arrived.Release();
            MaxOffRoute = MathF.Max(MaxOffRoute, arrived.MaxOffRoute);
            Runtime.Log.Write($"autopilot: level {Level}: stopped at the {arrived.ZoneTag.ToLowerInvariant()} zone after " +
                $"{arrived.Seconds:0.0} s, at most {arrived.MaxOffRoute:0.00} m off the route, {arrived.Recoveries} recoveries");
        }
        if (!controls.IsActive || body.Kind != BodyKind.Dynamic) return;

        if (_leg == null || _leg.ZoneGone)
        {
            _leg = null;
            if (--_searchCooldown > 0) return;
            _searchCooldown = ZoneSearchInterval;
            _leg = StartLeg(controls);
            if (_leg == null) return;
        }
        _leg.Drive(dt);
        if (_leg.Recoveries > MaxRecoveries && !_abandon) GiveUp($"stuck after {MaxRecoveries} recoveries");
    }

    private ILegDriver? StartLeg(DriveControls controls)
    {
        string tag = PickupTag;
        var zone = Runtime.FindWithTag(PickupTag);
        if (zone == null)
        {
            tag = DropTag;
            zone = Runtime.FindWithTag(DropTag);
        }
        if (zone == null) return null;
        string prefix = $"autopilot: level {Level}: ";
        ILegDriver leg;
        if (_driver == DriverKind.Person)
        {
            // A person goes by the route line on screen, and waits for it to show.
            var view = new SceneRouteView(Runtime);
            var line = view.Line();
            if (line == null) return null;
            leg = new PersonLeg(Runtime, prefix, _bus!, controls, zone, tag, view, line);
        }
        else
        {
            var plan = _plan;
            Func<RoadRoute?> planned = tag == PickupTag ? () => plan.RouteToPickup(RoadGraph.Default) : () => plan.RouteToDrop(RoadGraph.Default);
            var route = LegDriver.RouteFrom(_bus!, zone, _blocked) ?? planned();
            if (route == null)
            {
                Failure = $"level {Level} has no route from the bus at {Where(_bus!.Owner)} to its {tag.ToLowerInvariant()} zone";
                return null;
            }
            leg = new LegDriver(Runtime, prefix, _bus!, controls, zone, tag, route.Points, planned, _blocked);
        }
        Runtime.Log.Write($"autopilot: level {Level}: driving a {leg.RouteLength:0} m route to the {tag.ToLowerInvariant()} zone at {Where(zone)}");
        return leg;
    }

    private static string Where(SceneObject o)
    {
        Vector3 p = o.Placement.Position;
        return $"({p.X:0.0}, {p.Z:0.0})";
    }
}
