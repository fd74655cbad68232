namespace Busline.Vehicle;

/// <summary>
/// How one bus handles. Lengths in metres along the bus (z forward, the body's origin at the footprint's centre),
/// speeds in m/s, accelerations in m/s², angles in degrees.
/// </summary>
public sealed record VehicleTuning
{
    public required float Mass { get; init; }
    /// <summary>Footprint, for the body's resistance to turning.</summary>
    public required float Length { get; init; }
    public float Width { get; init; } = 2.55f;
    public required float FrontAxleZ { get; init; }
    /// <summary>The driven axle.</summary>
    public required float RearAxleZ { get; init; }
    public float Track { get; init; } = 2.1f;
    public required float MaxSteerAngle { get; init; }
    public required float TopSpeed { get; init; }
    public float ReverseSpeed { get; init; } = 4.5f;
    /// <summary>Acceleration at full throttle from a standstill.</summary>
    public required float Acceleration { get; init; }
    public required float BrakeDeceleration { get; init; }
    /// <summary>Tyre friction coefficients: the sideways force an axle can hold, per unit of its load.</summary>
    public float FrontGrip { get; init; } = 1.0f;
    public float RearGrip { get; init; } = 0.95f;
    /// <summary>The sideways acceleration the steering allows at speed: full lock narrows to stay under it.</summary>
    public float CorneringLimit { get; init; } = 4.5f;
    /// <summary>
    /// Share of full lock per second when turning in, at a standstill and from <see cref="SteerRateSpeed"/> up: a held
    /// key takes a little under a second to full lock when parking and under half a second at town speed, where
    /// full lock is narrow (so the wheel turns fewer degrees a second at speed, not more).
    /// </summary>
    public float SteerRate { get; init; } = 1.15f;
    public float SteerRateAtSpeed { get; init; } = 2.6f;
    /// <summary>
    /// Share of full lock per second back towards the centre once the input lets go or turns back: the tyres' pull
    /// straightens the wheel faster the faster the bus goes, so a released key does not keep the bus turning.
    /// </summary>
    public float ReturnRate { get; init; } = 2.4f;
    public float ReturnRateAtSpeed { get; init; } = 3.6f;
    /// <summary>The speed (m/s) from which the steering rates are their at-speed values; between, they blend linearly.</summary>
    public float SteerRateSpeed { get; init; } = 12f;
    public float RollingResistance { get; init; } = 0.12f;
    /// <summary>Air drag as deceleration per (m/s)².</summary>
    public float Drag { get; init; } = 0.0008f;
    /// <summary>Deceleration with the throttle released.</summary>
    public float EngineBraking { get; init; } = 0.35f;

    public float Wheelbase => FrontAxleZ - RearAxleZ;

    /// <summary>
    /// The length that resists turning, when it is not the whole footprint: an articulated bus turns its front
    /// section, and the trailer follows through the joint instead of swinging round with it.
    /// </summary>
    public float YawLength { get; init; } = float.NaN;

    /// <summary>Resistance to turning of a uniform box of the turning length.</summary>
    public float Inertia
    {
        get
        {
            float l = float.IsNaN(YawLength) ? Length : YawLength;
            return Mass * (l * l + Width * Width) / 12f;
        }
    }

    /// <summary>Turn-in rate at a speed (share of full lock per second).</summary>
    public float SteerRateAt(float speed) => Blend(SteerRate, SteerRateAtSpeed, speed);

    /// <summary>Self-centring rate at a speed (share of full lock per second).</summary>
    public float ReturnRateAt(float speed) => Blend(ReturnRate, ReturnRateAtSpeed, speed);

    private float Blend(float still, float atSpeed, float speed)
    {
        float t = float.IsNaN(speed) ? 0f : Math.Clamp(MathF.Abs(speed) / SteerRateSpeed, 0f, 1f);
        return still + (atSpeed - still) * t;
    }

    /// <summary>Throws on values that would make the model meaningless, so a bad bus fails where it is defined.</summary>
    public VehicleTuning Validated()
    {
        Require(Mass > 0, nameof(Mass));
        Require(Length > 0 && Width > 0 && (float.IsNaN(YawLength) || (YawLength > 0 && YawLength <= Length)), "footprint");
        Require(Wheelbase > 0.5f, "axles (front must be ahead of rear)");
        Require(Track > 0 && Track <= Width + 0.5f, nameof(Track));
        Require(MaxSteerAngle > 0 && MaxSteerAngle < 80, nameof(MaxSteerAngle));
        Require(TopSpeed > 0 && ReverseSpeed > 0, "speeds");
        Require(Acceleration > 0 && BrakeDeceleration > 0, "acceleration and brake");
        Require(FrontGrip > 0 && RearGrip > 0 && CorneringLimit > 0, "grip");
        Require(SteerRate > 0 && ReturnRate > 0 && SteerRateAtSpeed > 0 && ReturnRateAtSpeed > 0 && SteerRateSpeed > 0, "steering rates");
        return this;
    }

    private static void Require(bool ok, string what)
    {
        if (!ok) throw new ArgumentException($"The handling figures (VehicleTuning) have an invalid {what}.");
    }
}
