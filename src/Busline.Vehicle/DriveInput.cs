namespace Busline.Vehicle;

/// <summary>
/// What a driver asks of the bus in one moment: steer -1 (full left) to 1 (full right), throttle and brake 0 to 1,
/// and the handbrake. The player's devices and an external driver both produce it.
/// </summary>
public readonly record struct DriveInput(float Steer, float Throttle, float Brake, bool Handbrake)
{
    public static readonly DriveInput None;

    /// <summary>The same input with every value inside its range (NaN counts as 0).</summary>
    public DriveInput Clamped() => new(Clamp(Steer, -1f), Clamp(Throttle, 0f), Clamp(Brake, 0f), Handbrake);

    private static float Clamp(float v, float min) => float.IsNaN(v) ? 0f : Math.Clamp(v, min, 1f);
}
