using System.Numerics;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Records;

namespace Busline.Game.Scenes;

/// <summary>
/// How the player is doing, in the running level: the bay lights up while the whole bus stands inside it, each
/// stop's panel gives the parking score, the start card shows the countdown and the best stars so far, and the
/// success panel rates the win (time in hand, no bumps, neat parking) and keeps a new best in records.json.
/// </summary>
public sealed class LevelScore : Behaviour
{
    public SceneObject[] cars = Array.Empty<SceneObject>();
    public LevelPlan[] plans = Array.Empty<LevelPlan>();
    public SceneObject[] pickupZones = Array.Empty<SceneObject>();
    public SceneObject[] dropZones = Array.Empty<SceneObject>();
    public SceneObject[] pickupGlows = Array.Empty<SceneObject>();
    public SceneObject[] dropGlows = Array.Empty<SceneObject>();
    public Timer[] timers = Array.Empty<Timer>();
    public Label pickupParking = null!;
    public Label dropParking = null!;
    public Label stars = null!;
    public Label reasons = null!;
    public Label startCard = null!;
    /// <summary>Bumps into solid things so far in this level: the selected bus's own count, unless a test gives another.</summary>
    public Func<int>? bumps;

    private int _level = -1;
    private SceneObject? _bus;
    private BusLook? _look;
    private bool _pickupDone, _dropDone, _won, _rated;
    private float _secondsLeft;

    public int? PickupScore { get; private set; }
    public int? DropScore { get; private set; }
    public StarRating.Result? Rating { get; private set; }

    protected override void OnFirstFrame()
    {
        if (plans.Length == 0 || cars.Length == 0) return;
        _level = SceneIndex.Level(Runtime, plans.Length);
        int bus = SceneIndex.Bus(Runtime, cars.Length);
        _bus = cars[bus];
        _look = BusCatalog.Look(bus);
        if (bumps == null && _bus.GetComponent<BumpCount>() is { } count) bumps = () => count.Count;
        var best = LevelRecords.Open(Runtime).For(_level);
        startCard.Text = $"Level {_level + 1}: {Clock(Countdown(plans[_level]))} from the pickup to the drop.  "
            + (best is { } b ? $"Best {LevelRecords.StarText(b.Stars)}" : "Not won yet");
    }

    protected override void OnAfterFrame()
    {
        if (_level < 0 || _bus == null || _look == null) return;
        var plan = plans[_level];
        var at = new Vector2(_bus.Placement.Position.X, _bus.Placement.Position.Z);
        float yaw = _bus.Placement.EulerAngles.Y;
        bool pickupOpen = Alive(pickupZones), dropOpen = Alive(dropZones);

        if (!_pickupDone && !pickupOpen)
        {
            _pickupDone = true;
            PickupScore = ParkingScore.Of(at, yaw, _look.Length, plan.Pickup);
            pickupParking.Text = Parking(PickupScore.Value);
        }
        if (_pickupDone && !_dropDone && !dropOpen)
        {
            _dropDone = true;
            DropScore = ParkingScore.Of(at, yaw, _look.Length, plan.Drop);
            dropParking.Text = Parking(DropScore.Value);
        }
        Glow(pickupGlows, (pickupOpen || _bus.GetComponent<Body>() is { IsKinematic: true }) && !_dropDone
            && ParkingScore.Inside(at, yaw, _look.Length, _look.Width, plan.Pickup));
        Glow(dropGlows, _pickupDone && ParkingScore.Inside(at, yaw, _look.Length, _look.Width, plan.Drop));

        var gm = GameManager.gm;
        if (gm == null) return;
        if (gm.succes && !_won)
        {
            _won = true;
            _secondsLeft = _level < timers.Length ? timers[_level].countdownTime : 0;
        }
        if (_won && !_rated && gm.gameSuccessPanel.ActiveInHierarchy)
        {
            _rated = true;
            int parking = ((PickupScore ?? 0) + (DropScore ?? 0)) / 2;
            int bumped = bumps?.Invoke() ?? 0;
            var r = StarRating.Rate(_secondsLeft, Countdown(plan), bumped, parking);
            Rating = r;
            stars.Text = LevelRecords.StarText(r.Stars);
            reasons.Text = $"{Mark(r.TimeInHand)} {MathF.Max(0, _secondsLeft):0} s left   {Mark(r.NoBumps)} "
                + (bumped == 0 ? "no bumps" : bumped == 1 ? "1 bump" : $"{bumped} bumps") + $"   {Mark(r.Neat)} parking {parking}";
            LevelRecords.Open(Runtime).Offer(_level, r.Stars, _secondsLeft);
        }
    }

    /// <summary>The countdown the level's clock starts from, lights' allowance included, so the card and the stars speak of the time the player really has.</summary>
    private static float Countdown(LevelPlan plan) => CityTraffic.Countdown(plan, StreetLifeSwitch.On);

    private bool Alive(SceneObject[] zones) => _level < zones.Length && zones[_level] is { IsDestroyed: false };

    private void Glow(SceneObject[] glows, bool on)
    {
        if (_level < glows.Length && glows[_level].ActiveSelf != on) glows[_level].SetActive(on);
    }

    private static string Mark(bool ok) => ok ? "\u2713" : "\u2715";

    public static string Parking(int score) => $"Parking score {score} / 100";

    public static string Clock(float seconds)
    {
        int s = (int)MathF.Max(0, seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}
