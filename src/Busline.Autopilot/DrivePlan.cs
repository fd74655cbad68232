using Busline.Vehicle;

namespace Busline.Game.Autopilot;

/// <summary>
/// How boldly the autopilot drives one bus: cruising speed, the sideways acceleration it allows in a bend, the
/// braking it plans with, and the pursuit's lookahead. Everything comes from the bus's published handling, with
/// margins a careful driver keeps.
/// </summary>
internal sealed record DrivePlan
{
    public required float Cruise { get; init; }
    public required float Lateral { get; init; }
    public required float Accel { get; init; }
    public required float Brake { get; init; }
    /// <summary>The gentler braking of the final stop, so that the bus comes to rest where it was meant to.</summary>
    public required float Stop { get; init; }
    public float MinBendSpeed { get; init; } = 3f;
    public float LookaheadBase { get; init; } = 3.5f;
    public float LookaheadPerSpeed { get; init; } = 0.55f;
    public float LookaheadMin { get; init; } = 4.5f;
    public float LookaheadMax { get; init; } = 12f;

    public static DrivePlan For(VehicleTuning tuning) => new()
    {
        Cruise = MathF.Min(tuning.TopSpeed * 0.85f, 13.5f),
        Lateral = tuning.CorneringLimit * 0.6f,
        Accel = tuning.Acceleration * 0.6f,
        Brake = MathF.Min(2.6f, tuning.BrakeDeceleration * 0.4f),
        Stop = MathF.Min(1.5f, tuning.BrakeDeceleration * 0.25f),
        LookaheadMin = MathF.Max(4.5f, tuning.Wheelbase * 0.8f),
    };
}
