using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Traffic;
using Busline.Vehicle;
using Obstacle = Busline.Traffic.Obstacle;

namespace Busline.Game.Scenes;

/// <summary>
/// Runs the city's traffic and crowd in the gameplay scene: at the first frame it sets them up for the level in
/// the store (its closed lanes, its number of cars and people), every physics step it moves them around the
/// selected bus and puts the scene's cars, people and signal lamps where the simulation has them. It tells the
/// player when the bus has run a red light or made someone jump aside; neither ends the level.
/// </summary>
public sealed class StreetLife : Behaviour
{
    public const string RedLightMessage = "You ran a red light!";
    public const string JumpMessage = "Careful! Someone had to jump out of the way.";
    private const float MessageSeconds = 3f;
    private const float BlinkPeriod = 0.8f;

    public SceneObject[] buses = [];
    internal TrafficCarView[] Cars = [];
    internal PersonView[] People = [];
    internal SignalHeadView[] Heads = [];
    public Label? message;

    private readonly Obstacle[] _obstacle = new Obstacle[1];
    private VehicleController? _bus;
    private Vector2 _lastFront;
    private bool _hadFront;
    private int _jumps;
    private float _messageLeft;

    public TrafficSim? Traffic { get; private set; }
    public Crowd? Crowd { get; private set; }
    public bool Running => Traffic != null;

    /// <summary>Red lights the player has run this level, and people the bus made jump aside, and cars it bumped.</summary>
    public int RedLightsRun { get; private set; }
    public int PeopleStartled { get; private set; }
    public int CarsBumped { get; private set; }

    /// <summary>The player's bus this level, as the cars see it.</summary>
    public VehicleController? Bus => _bus;

    protected override void OnFirstFrame()
    {
        if (!StreetLifeSwitch.On || buses.Length == 0)
            return;
        int level = SceneIndex.Level(Runtime, LevelTable.All.Count);
        LevelPlan plan = LevelTable.All[level];
        _bus = buses[SceneIndex.Bus(Runtime, buses.Length)].GetComponent<VehicleController>();
        Traffic = new TrafficSim(CityTraffic.MapFor(level), Cars.Length, seed: (ulong)(level + 1), CityTraffic.Signals)
        {
            Target = Math.Min(plan.TrafficCars, Cars.Length),
        };
        Crowd = new Crowd(CityTraffic.Walks, Traffic, People.Length, seed: (ulong)(level + 101))
        {
            Target = Math.Min(plan.CrowdPeople, People.Length),
        };
        for (int k = 0; k < Cars.Length; k++)
        {
            var bump = Cars[k].Root.GetComponent<TrafficCarBump>();
            if (bump != null)
            {
                bump.Life = this;
                bump.Vehicle = Traffic.Vehicles[k];
            }
        }
        Place();
        Traffic.SetObstacles(_obstacle);
    }

    protected override void OnPhysicsStep()
    {
        if (Traffic == null || Crowd == null)
            return;
        float dt = Time.DeltaTime;
        if (dt <= 0)
            return;
        Place();
        Traffic.SetObstacles(_obstacle);
        Traffic.Step(dt);
        Crowd.Step(dt, _obstacle);
        bool blink = Traffic.Time % BlinkPeriod < BlinkPeriod / 2;
        // After dark the cars drive with their lamps on, as the bus does.
        bool lampsOn = Atmosphere.Of(Runtime)?.LightsOn == true;
        for (int k = 0; k < Cars.Length; k++)
        {
            TrafficVehicle v = Traffic.Vehicles[k];
            if (v.Active)
            {
                if (Cars[k].ShownLook != v.Look)
                {
                    Cars[k].ShownLook = v.Look;
                    Cars[k].Paint.Color = CarLooks.Paint(v.Kind, v.Look);
                    Cars[k].Hide();
                }
                Cars[k].Follow(v, dt, blink, lampsOn);
            }
            else
                Cars[k].Hide();
        }
        for (int k = 0; k < People.Length; k++)
            People[k].Follow(Crowd.People[k], dt);
        WatchTheBus();
    }

    protected override void OnFrame()
    {
        if (Traffic == null)
            return;
        foreach (SignalHeadView head in Heads)
            head.Show(Traffic.Light(head.Junction, head.Group));
        if (_messageLeft > 0)
        {
            _messageLeft -= Time.UnscaledDeltaTime;
            if (_messageLeft <= 0 && message != null)
                message.Owner.SetActive(false);
        }
    }

    internal void Bumped(TrafficVehicle v, Volume by)
    {
        if (Traffic == null)
            return;
        // The bus's own knock (its thud, shake and "Mind the car") comes from its bump reactor.
        Traffic.Bump(v);
        CarsBumped++;
    }

    private void Say(string text)
    {
        if (message == null)
            return;
        message.Text = text;
        message.Owner.SetActive(true);
        _messageLeft = MessageSeconds;
    }

    /// <summary>The bus as an obstacle for the cars and people, and the focus of where they appear.</summary>
    private void Place()
    {
        if (_bus == null || Traffic == null)
            return;
        var p = _bus.Placement;
        Vector2 centre = new(p.Position.X, p.Position.Z);
        Vector2 forward = new(p.Forward.X, p.Forward.Z);
        if (forward.LengthSquared() < 1e-6f)
            forward = new Vector2(0, 1);
        forward = Vector2.Normalize(forward);
        VehicleTuning t = _bus.Tuning;
        Vector2 velocity = forward * _bus.Speed;
        _obstacle[0] = new Obstacle(new Area(centre, forward, t.Length / 2, t.Width / 2), velocity);
        Traffic.Focus = centre;
        Traffic.FocusForward = forward;
    }

    /// <summary>Tells the player when the bus's nose crossed a stop line on red, or someone had to jump aside.</summary>
    private void WatchTheBus()
    {
        if (_bus == null || Traffic == null || Crowd == null)
            return;
        Area body = _obstacle[0].Body;
        Vector2 front = body.Center + body.Along * body.HalfAlong;
        if (_hadFront && _bus.Speed > 0.5f)
            foreach (StopLine line in Traffic.Map.StopLines)
            {
                float before = Vector2.Dot(_lastFront - line.Position, line.Direction);
                float after = Vector2.Dot(front - line.Position, line.Direction);
                if (before >= 0 || after < 0 || Vector2.Dot(body.Along, line.Direction) < 0.7f)
                    continue;
                Vector2 across = new(line.Direction.Y, -line.Direction.X);
                if (MathF.Abs(Vector2.Dot(front - line.Position, across)) > StreetGrid.LaneWidth)
                    continue;
                if (Traffic.Light(line.Junction, line.Group) == SignalLight.Red)
                {
                    RedLightsRun++;
                    Say(RedLightMessage);
                }
            }
        _lastFront = front;
        _hadFront = true;
        if (Crowd.Jumps != _jumps)
        {
            PeopleStartled += Crowd.Jumps - _jumps;
            _jumps = Crowd.Jumps;
            Say(JumpMessage);
        }
    }
}
