namespace Busline.Vehicle;

/// <summary>
/// Turns a raw steering value into what the bus is asked for: a dead zone around the centre (resting sticks and
/// shaky fingers do not steer), then a response curve whose sensitivity makes small inputs count more or less.
/// Full input always reaches full lock.
/// </summary>
public static class SteerShaping
{
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 4f;

    public static float Shape(float raw, float deadZone, float sensitivity)
    {
        if (float.IsNaN(raw)) return 0f;
        float a = MathF.Min(1f, MathF.Abs(raw));
        deadZone = Math.Clamp(deadZone, 0f, 0.9f);
        if (a <= deadZone) return 0f;
        a = (a - deadZone) / (1f - deadZone);
        float s = ClampSensitivity(sensitivity);
        if (s != 1f) a = MathF.Pow(a, 1f / s);
        return MathF.CopySign(a, raw);
    }

    public static float ClampSensitivity(float s) =>
        float.IsNaN(s) ? 1f : Math.Clamp(s, MinSensitivity, MaxSensitivity);
}
