using Busline.Engine;
using Busline.Game.City;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// Makes a bus's lamps say what it does: the brake lights light while it brakes, the reversing lights while it
/// backs, the indicators blink while it turns at a junction (steered well over at low speed) or while the player
/// has set them with the indicator keys (they cancel themselves once the turn is done), and the headlights and
/// their beam on the road come on at dusk and at night. The wipers sweep in rain. Nothing here touches the driving.
/// </summary>
internal sealed class BusLights : Behaviour
{
    /// <summary>Steering at least this far over at under <see cref="TurnSpeed"/> m/s is a turn at a junction.</summary>
    public const float TurnSteer = 0.35f;
    public const float TurnSpeed = 7f;
    /// <summary>Pedal travel that counts as braking (the lamps do not flicker on a brushed pedal).</summary>
    public const float BrakeTravel = 0.05f;
    public const float BlinksPerSecond = 1.5f;
    public const float WipesPerSecond = 0.8f;
    public const float WipeDegrees = 80f;

    private static readonly Rgba HeadOn = new(255, 250, 225);
    private static readonly Rgba HeadOff = new(200, 204, 208);
    private static readonly Rgba TailRunning = new(200, 24, 24);
    private static readonly Rgba TailBraking = new(255, 40, 30);
    private static readonly Rgba TailOff = new(120, 20, 22);
    private static readonly Rgba AmberOn = new(255, 160, 20);
    private static readonly Rgba AmberOff = new(140, 88, 34);
    private static readonly Rgba ReverseOn = new(255, 255, 245);
    private static readonly Rgba ReverseOff = new(180, 184, 188);

    public VehicleController? vehicle;
    public BusLamps lamps = BusLamps.None;

    private int _manual;
    private bool _manualTurned;
    private double _wipeClock;

    public bool Braking { get; private set; }
    public bool ReversingLights { get; private set; }
    /// <summary>-1 left, 0 none, 1 right: the side the indicators signal (blinking or in the dark half of a blink).</summary>
    public int Indicating { get; private set; }
    /// <summary>Whether the indicators of <see cref="Indicating"/> are lit this frame.</summary>
    public bool BlinkLit { get; private set; }
    public bool HeadlightsOn { get; private set; }
    public bool Wiping { get; private set; }

    /// <summary>Whether the pedals brake: the brake pedal going forward, the throttle while backing.</summary>
    public static bool IsBraking(float brake, float throttle, bool reversing) =>
        (reversing ? throttle : brake) > BrakeTravel;

    /// <summary>The side a turn at a junction is signalled on, from the steering and speed; 0 for none.</summary>
    public static int TurnSide(float steer, float speed) =>
        MathF.Abs(speed) < TurnSpeed && MathF.Abs(steer) >= TurnSteer ? MathF.Sign(steer) : 0;

    protected override void OnFrame()
    {
        var v = vehicle;
        float steer = v?.SteerInput ?? 0, speed = v?.Speed ?? 0;
        bool reversing = v?.Reversing ?? false;
        Braking = v != null && IsBraking(v.BrakeInput, v.ThrottleInput, reversing);
        ReversingLights = reversing;

        var bindings = Runtime.Bindings;
        if (bindings.WentDown(Input, DriverActions.IndicateLeft)) SetManual(-1);
        if (bindings.WentDown(Input, DriverActions.IndicateRight)) SetManual(1);
        int turn = TurnSide(steer, speed);
        if (_manual != 0)
        {
            // Like a stalk that cancels itself: once the bus has turned that way and straightened, it switches off.
            if (turn == _manual) _manualTurned = true;
            else if (_manualTurned && MathF.Abs(steer) < 0.1f) _manual = 0;
        }
        Indicating = _manual != 0 ? _manual : turn;
        double period = 1.0 / BlinksPerSecond;
        BlinkLit = Indicating != 0 && Time.UnscaledTime % period < period / 2;

        var atmosphere = Atmosphere.Of(Runtime);
        HeadlightsOn = atmosphere?.LightsOn == true;
        Wiping = atmosphere?.IsRaining == true;
        Paint();
        Wipe();
    }

    private void SetManual(int side)
    {
        _manual = _manual == side ? 0 : side;
        _manualTurned = false;
    }

    private void Paint()
    {
        // Loops by index: a foreach over the lists' interface makes an enumerator object each time, five a frame.
        var l = lamps;
        for (int k = 0; k < l.Headlights.Count; k++) Set(l.Headlights[k], HeadlightsOn ? HeadOn : HeadOff, HeadlightsOn ? 1f : 0.15f);
        for (int k = 0; k < l.Taillights.Count; k++)
            Set(l.Taillights[k], Braking ? TailBraking : HeadlightsOn ? TailRunning : TailOff, Braking ? 1f : HeadlightsOn ? 0.6f : 0.15f);
        for (int k = 0; k < l.ReversingLights.Count; k++) Set(l.ReversingLights[k], ReversingLights ? ReverseOn : ReverseOff, ReversingLights ? 1f : 0.1f);
        for (int k = 0; k < l.LeftIndicators.Count; k++) Amber(l.LeftIndicators[k], Indicating < 0 && BlinkLit);
        for (int k = 0; k < l.RightIndicators.Count; k++) Amber(l.RightIndicators[k], Indicating > 0 && BlinkLit);
        if (l.Beam is { } beam && beam.ActiveSelf != HeadlightsOn) beam.SetActive(HeadlightsOn);
    }

    private static void Amber(Visual v, bool lit) => Set(v, lit ? AmberOn : AmberOff, lit ? 1f : 0.1f);

    private static void Set(Visual v, Rgba colour, float glow)
    {
        if (v.Color != colour) v.Color = colour;
        if (v.Glow != glow) v.Glow = glow;
    }

    private void Wipe()
    {
        if (lamps.Wipers.Count == 0) return;
        if (Wiping) _wipeClock += Time.DeltaTime;
        else _wipeClock = 0;
        // From rest along the foot of the windscreen up to WipeDegrees and back, over and over.
        float phase = (float)(_wipeClock * WipesPerSecond % 1.0);
        float angle = Wiping ? WipeDegrees * 0.5f * (1f - MathF.Cos(2 * MathF.PI * phase)) : 0f;
        for (int k = 0; k < lamps.Wipers.Count; k++) lamps.Wipers[k].Placement.LocalRotation = Euler.ToQuaternion(0, 0, -angle);
    }
}

/// <summary>
/// Writes the selected level's route number and the name of its drop stop on the bus's destination display when
/// the bus first drives, in lit block letters; a bus with no level (on show in the selection) says "BUSLINE".
/// </summary>
internal sealed class DestinationDisplay : Behaviour
{
    public const string OffDuty = "BUSLINE";
    private static readonly Rgba Lit = new(255, 176, 40);

    public LevelPlan[] plans = [];
    public BusLamps lamps = BusLamps.None;

    /// <summary>The words on the display.</summary>
    public string Text { get; private set; } = "";

    public static string TextFor(LevelPlan plan) => $"{plan.RouteNumber} {plan.StopName}";

    protected override void OnCreate()
    {
        Text = plans.Length == 0 ? OffDuty : TextFor(plans[SceneIndex.Level(Runtime, plans.Length)]);
        Write(lamps, Text);
    }

    /// <summary>Writes the words on the display's front, as large as its face allows.</summary>
    public static void Write(BusLamps lamps, string text)
    {
        if (lamps.Display is not { } display || !BlockLetters.CanWrite(text)) return;
        var words = display.CreateChild("Words");
        int cells = BlockLetters.WidthInCells(text);
        float cell = MathF.Min(lamps.DisplayWidth * 0.92f / cells, lamps.DisplayHeight * 0.8f / BlockLetters.Rows);
        BlockLetters.Write(words, text, new System.Numerics.Vector3(0, 0, 0.02f), cell, Lit, facingBack: true, glow: 1f);
    }
}
