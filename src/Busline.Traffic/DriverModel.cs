namespace Busline.Traffic;

/// <summary>
/// The Intelligent Driver Model: free-road acceleration a[1 - (v/v0)^4] less the interaction term (s*/s)^2
/// with the wished gap s* = s0 + vT + v dv / (2 sqrt(ab)).
/// </summary>
public readonly record struct DriverModel(float DesiredSpeed, float Headway, float MinGap, float MaxAccel, float ComfortBrake)
{
    /// <summary>Urban values: 50 km/h, 1.2 s, 2 m, 1.0 m/s², 1.5 m/s².</summary>
    public static DriverModel Urban { get; } = new(13.9f, 1.2f, 2f, 1.0f, 1.5f);

    /// <summary>Hardest braking a car can do; the model alone may ask for more when surprised.</summary>
    public const float MaxBrake = 8f;

    public float FreeAcceleration(float v, float desired)
    {
        float r = v / MathF.Max(desired, 0.1f);
        float r2 = r * r;
        return MaxAccel * (1 - r2 * r2);
    }

    /// <summary>Acceleration behind a leader gap metres ahead (bumper to bumper) moving at leaderSpeed.</summary>
    public float Acceleration(float v, float desired, float gap, float leaderSpeed)
    {
        float free = FreeAcceleration(v, desired);
        if (float.IsPositiveInfinity(gap))
            return free;
        float dv = v - leaderSpeed;
        float wished = MinGap + MathF.Max(0, v * Headway + v * dv / (2 * MathF.Sqrt(MaxAccel * ComfortBrake)));
        float s = MathF.Max(gap, 0.05f);
        float q = wished / s;
        return free - MaxAccel * q * q;
    }
}
