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
    public float FrontGrip { get; init; } = 0.9f;
    public float RearGrip { get; init; } = 0.95f;
    /// <summary>The sideways acceleration the steering allows at speed: full lock narrows to stay under it.</summary>
    public float CorneringLimit { get; init; } = 4.5f;
    /// <summary>Share of full lock per second when turning in, and when letting go or turning back.</summary>
    public float SteerRate { get; init; } = 1.6f;
    public float ReturnRate { get; init; } = 2.6f;
    public float RollingResistance { get; init; } = 0.12f;
    /// <summary>Air drag as deceleration per (m/s)².</summary>
    public float Drag { get; init; } = 0.0008f;
    /// <summary>Deceleration with the throttle released.</summary>
    public float EngineBraking { get; init; } = 0.35f;

    public float Wheelbase => FrontAxleZ - RearAxleZ;

    /// <summary>Resistance to turning of a uniform box of the footprint.</summary>
    public float Inertia => Mass * (Length * Length + Width * Width) / 12f;

    /// <summary>Throws on values that would make the model meaningless, so a bad bus fails where it is defined.</summary>
    public VehicleTuning Validated()
    {
        Require(Mass > 0, nameof(Mass));
        Require(Length > 0 && Width > 0, "footprint");
        Require(Wheelbase > 0.5f, "axles (front must be ahead of rear)");
        Require(Track > 0 && Track <= Width + 0.5f, nameof(Track));
        Require(MaxSteerAngle > 0 && MaxSteerAngle < 80, nameof(MaxSteerAngle));
        Require(TopSpeed > 0 && ReverseSpeed > 0, "speeds");
        Require(Acceleration > 0 && BrakeDeceleration > 0, "acceleration and brake");
        Require(FrontGrip > 0 && RearGrip > 0 && CorneringLimit > 0, "grip");
        Require(SteerRate > 0 && ReturnRate > 0, "steering rates");
        return this;
    }

    private static void Require(bool ok, string what)
    {
        if (!ok) throw new ArgumentException($"The handling figures (VehicleTuning) have an invalid {what}.");
    }
}
