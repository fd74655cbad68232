using System.Numerics;
using Busline.Engine;

namespace Busline.Vehicle;

/// <summary>
/// Drives the bus's body from its driving controls. It drives only while the controls object is active and the
/// body is dynamic; otherwise it holds the brakes, so a bus left alone rolls to a stop and stays there.
/// Input is eased: the steering turns in and recentres at rates that depend on speed (so a held key ramps the
/// wheel rather than throwing it to full lock, and letting go straightens it), the pedals ramp; and full lock
/// narrows with speed so that the bus cannot be steered into a slide.
/// </summary>
public sealed class VehicleController : Behaviour
{
    private const float Deg = MathF.PI / 180f;
    /// <summary>Below this speed the brake pedal may turn into reverse (and the throttle back into forward).</summary>
    public const float GearChangeSpeed = 0.5f;
    /// <summary>How long the pedal must be held at a standstill before the gear changes, so braking to a stop does not back away.</summary>
    public const float GearChangeDelay = 0.4f;
    private const float ReverseAcceleration = 0.6f;

    private VehicleTuning? _spec;
    private Body? _body;
    private WheelVisual[] _wheels = [];
    private float[] _wheelSpin = [];
    private float _gearTimer;

    public VehicleTuning Tuning
    {
        get => _spec ?? throw new InvalidOperationException("The vehicle controller has no handling figures (VehicleTuning) set.");
        set => _spec = value.Validated();
    }

    /// <summary>The driving-controls object whose input this bus follows while it is active.</summary>
    public DriveControls? Controls { get; set; }

    /// <summary>The running-engine sound; its pitch and volume follow speed and throttle.</summary>
    public AudioSource? EngineSound { get; set; }
    public float EngineVolume { get; set; } = 0.8f;

    /// <summary>Forward speed in m/s; negative while backing.</summary>
    public float Speed { get; private set; }
    /// <summary>The eased steering, -1 full left to 1 full right.</summary>
    public float SteerInput { get; private set; }
    public float ThrottleInput { get; private set; }
    public float BrakeInput { get; private set; }
    /// <summary>Steering angle of the front axle in degrees (positive right), after the narrowing for speed.</summary>
    public float SteerAngle { get; private set; }
    public bool Reversing { get; private set; }
    /// <summary>Whether the last physics step followed the controls.</summary>
    public bool IsDriving { get; private set; }

    /// <summary>
    /// Extra deceleration in m/s² from what the wheels roll on (wheels up on a pavement or a verge), set by whoever
    /// knows the ground; 0 on the road.
    /// </summary>
    public float GroundDrag { get; set; }

    /// <summary>
    /// A knock that costs speed at once: the share of the bus's speed (and turning) it takes away, as when a wheel
    /// strikes a kerb or the body glances off a post.
    /// </summary>
    public void Jolt(float share)
    {
        var body = Body;
        if (body == null || body.Kind != BodyKind.Dynamic || !(share > 0)) return;
        float keep = 1f - MathF.Min(share, 1f);
        body.Velocity *= keep;
        body.AngularVelocity *= keep;
    }

    public Body? Body => _body ??= Owner.GetComponent<Body>();

    public IReadOnlyList<WheelVisual> Wheels => _wheels;

    public void SetWheels(IEnumerable<WheelVisual> wheels)
    {
        _wheels = wheels.ToArray();
        _wheelSpin = new float[_wheels.Length];
    }

    /// <summary>The widest steering angle allowed at a speed, in degrees.</summary>
    public float SteerLimit(float speed)
    {
        var s = Tuning;
        float max = s.MaxSteerAngle * Deg;
        float v2 = speed * speed;
        if (v2 < 1e-4f) return s.MaxSteerAngle;
        return MathF.Min(max, MathF.Atan(s.Wheelbase * s.CorneringLimit / v2)) / Deg;
    }

    protected override void OnCreate()
    {
        _ = Tuning;
        if (Body == null) throw new InvalidOperationException($"{Owner.Name}: a vehicle controller needs a Body on its object.");
    }

    protected override void OnPhysicsStep()
    {
        var body = Body;
        if (body == null || !body.IsActive || body.Kind != BodyKind.Dynamic)
        {
            // Held still (at a stop): pedals and gear start afresh when the bus is released, so a pedal that was
            // down when it stopped does not lurch it afterwards.
            IsDriving = false;
            ThrottleInput = BrakeInput = 0;
            Reversing = false;
            _gearTimer = 0;
            return;
        }
        var tuning = Tuning;
        var controls = Controls;
        bool driving = controls != null && controls.IsActive;
        IsDriving = driving;
        DriveInput input = driving ? controls!.Current : new DriveInput(0, 0, 1, true);
        if (driving) controls!.Vehicle = this;
        float sensitivity = driving ? controls!.EffectiveSensitivity : 1f;
        float dt = Time.DeltaTime;

        Vector3 fw = Placement.Forward;
        Vector2 f = new(fw.X, fw.Z);
        float len = f.Length();
        if (len < 1e-5f) return;
        f /= len;
        Vector3 v3 = body.Velocity;
        var motion = new PlanarMotion(new Vector2(v3.X, v3.Z), body.AngularVelocity * Deg);
        float vf = Vector2.Dot(motion.Velocity, f);
        Speed = vf;

        Ease(input, sensitivity, vf, dt);
        ChooseGear(input, vf, dt);

        float drive = Reversing ? BrakeInput : ThrottleInput;
        float brake = Reversing ? ThrottleInput : BrakeInput;
        if (input.Handbrake) { drive = 0; brake = 1; }
        float force = Reversing
            ? -tuning.Mass * tuning.Acceleration * ReverseAcceleration * drive * Taper(-vf, tuning.ReverseSpeed)
            : tuning.Mass * tuning.Acceleration * drive * Taper(vf, tuning.TopSpeed);
        float decel = tuning.BrakeDeceleration * brake + (drive < 0.05f ? tuning.EngineBraking : 0f) + MathF.Max(GroundDrag, 0f);

        SteerAngle = SteerInput * SteerLimit(vf);
        CarDynamics.Step(tuning, ref motion, f, new AxleCommand(SteerAngle * Deg, force, decel, input.Handbrake), dt);
        body.Velocity = new Vector3(motion.Velocity.X, 0, motion.Velocity.Y);
        body.AngularVelocity = motion.AngularVelocity / Deg;
    }

    private void Ease(DriveInput input, float sensitivity, float speed, float dt)
    {
        var tuning = Tuning;
        float target = input.Steer, current = SteerInput;
        bool letting = MathF.Abs(target) < MathF.Abs(current) || target * current < 0;
        float rate = (letting ? tuning.ReturnRateAt(speed) : tuning.SteerRateAt(speed)) * sensitivity;
        SteerInput = MoveTowards(current, target, rate * dt);
        ThrottleInput = MoveTowards(ThrottleInput, input.Throttle, (input.Throttle > ThrottleInput ? 3f : 6f) * dt);
        float brakeTarget = input.Handbrake ? 1f : input.Brake;
        BrakeInput = MoveTowards(BrakeInput, brakeTarget, (brakeTarget > BrakeInput ? 6f : 8f) * dt);
    }

    /// <summary>The brake pedal backs the bus once it has stopped, and the throttle takes it forward again.</summary>
    private void ChooseGear(DriveInput input, float vf, float dt)
    {
        bool wantsBack = input.Brake > 0.1f && input.Throttle <= 0.1f && !input.Handbrake;
        bool wantsForward = input.Throttle > 0.1f && input.Brake <= 0.1f && !input.Handbrake;
        bool change = Reversing ? wantsForward && vf > -GearChangeSpeed : wantsBack && vf < GearChangeSpeed;
        if (!change)
        {
            _gearTimer = 0;
            return;
        }
        _gearTimer += dt;
        if (_gearTimer + 1e-5f < GearChangeDelay) return;
        Reversing = !Reversing;
        _gearTimer = 0;
        // The pedal that was braking now drives: start it from rest rather than at full travel.
        if (Reversing) BrakeInput = 0; else ThrottleInput = 0;
    }

    /// <summary>Share of the drive force left at a speed: it eases off with speed and fades out over the last tenth below the top speed.</summary>
    public static float Taper(float speed, float top)
    {
        if (speed <= 0) return 1f;
        float x = speed / top;
        if (x >= 1) return 0f;
        float t = 1f - 0.25f * x;
        return x > 0.9f ? t * (1f - x) / 0.1f : t;
    }

    protected override void OnFrame()
    {
        var body = Body;
        if (body == null) return;
        Vector3 fw = Placement.Forward, v = body.Velocity;
        float speed = body.Kind == BodyKind.Dynamic ? fw.X * v.X + fw.Z * v.Z : 0f;
        Speed = speed;
        TurnWheels(speed, Time.DeltaTime);
        if (EngineSound != null)
        {
            var tuning = Tuning;
            EngineSound.Pitch = 0.7f + 0.8f * MathF.Min(1f, MathF.Abs(speed) / tuning.TopSpeed) + 0.15f * ThrottleInput;
            EngineSound.Volume = EngineVolume * (0.55f + 0.45f * MathF.Max(ThrottleInput, Reversing ? BrakeInput : 0f));
        }
    }

    private void TurnWheels(float speed, float dt)
    {
        if (_wheels.Length == 0) return;
        var tuning = Tuning;
        CarDynamics.Ackermann(SteerAngle * Deg, tuning.Wheelbase, tuning.Track, out float left, out float right);
        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            if (w.Pivot.IsDestroyed) continue;
            float spin = _wheelSpin[i] + speed * dt / w.Radius / Deg;
            spin %= 360f;
            _wheelSpin[i] = spin;
            float yaw = w.Steers ? (w.Pivot.Placement.LocalPosition.X < 0 ? left : right) / Deg : 0f;
            w.Pivot.Placement.LocalRotation = Euler.ToQuaternion(spin, yaw, 0f);
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
