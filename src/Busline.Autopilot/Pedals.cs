using Busline.Vehicle;

namespace Busline.Game.Autopilot;

/// <summary>
/// Turns wishes into the inputs a driver gives: the steering input that asks for a wheel angle, through the
/// controls' dead zone and response curve and the bus's narrowing of lock with speed, and the pedal positions
/// that give an acceleration, from the bus's drive force, brakes and resistances.
/// </summary>
internal static class Pedals
{
    /// <summary>How quickly a speed error is worked off, per second.</summary>
    private const float SpeedGain = 1.6f;

    public static float Steer(VehicleController bus, DriveControls controls, float angle)
    {
        float limit = bus.SteerLimit(bus.Speed);
        float want = Math.Clamp(angle / MathF.Max(limit, 0.1f), -1f, 1f);
        return Unshape(want, controls.DeadZone, controls.EffectiveSensitivity);
    }

    /// <summary>The raw input the controls turn into <paramref name="shaped"/> (the inverse of their shaping).</summary>
    public static float Unshape(float shaped, float deadZone, float sensitivity)
    {
        float a = MathF.Min(1f, MathF.Abs(shaped));
        if (a < 1e-3f) return 0f;
        deadZone = Math.Clamp(deadZone, 0f, 0.9f);
        if (sensitivity != 1f) a = MathF.Pow(a, sensitivity);
        return MathF.CopySign(MathF.Min(1f, deadZone + (1f - deadZone) * a), shaped);
    }

    /// <summary>Throttle and brake for going at <paramref name="target"/> m/s, with the plan accelerating at <paramref name="planAccel"/>.</summary>
    public static (float Throttle, float Brake) For(VehicleTuning tuning, float speed, float target, float planAccel)
    {
        float v = MathF.Max(speed, 0f);
        float resist = tuning.RollingResistance + tuning.Drag * v * v;
        float wanted = Math.Clamp(planAccel + SpeedGain * (target - v), -tuning.BrakeDeceleration, tuning.Acceleration);
        float available = tuning.Acceleration * MathF.Max(VehicleController.Taper(v, tuning.TopSpeed), 0.05f);
        float throttle = (wanted + resist) / available;
        if (throttle > 0.05f) return (MathF.Min(throttle, 1f), 0f);
        float brake = (-wanted - resist - tuning.EngineBraking) / tuning.BrakeDeceleration;
        return (0f, brake > 0.02f ? MathF.Min(brake, 1f) : 0f);
    }
}
