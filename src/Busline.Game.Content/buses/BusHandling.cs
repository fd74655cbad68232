using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>How each bus drives. Axles and footprint come from its look, so the wheels drawn are the wheels that steer.</summary>
internal static class BusHandling
{
    public static VehicleTuning For(int index)
    {
        var l = BusCatalog.Look(index);
        // The cornering limit sets how far full lock narrows with speed: every bus keeps enough lock for a right
        // turn into the near lane of a junction (an 11 m arc) at up to 30 km/h, about 6.3 m/s² sideways.
        var tuning = index switch
        {
            0 => Make(l, mass: 11000, steer: 42, top: 16f, accel: 2.4f, brake: 6.5f, cornering: 7.0f),
            1 => Make(l, mass: 9500, steer: 40, top: 17f, accel: 2.6f, brake: 6.8f, cornering: 7.2f),
            // Tall and top-heavy: slower to pull away and to stop.
            2 => Make(l, mass: 12500, steer: 42, top: 15f, accel: 2.1f, brake: 6.0f, cornering: 7.0f),
            3 => Make(l, mass: 13500, steer: 38, top: 18f, accel: 2.3f, brake: 6.2f, cornering: 7.0f),
            // Long but nimble for its size: articulated buses turn tight.
            _ => Make(l, mass: 17000, steer: 45, top: 15.5f, accel: 2.0f, brake: 5.8f, cornering: 7.0f) with
            {
                YawLength = float.IsNaN(l.JointZ) ? float.NaN : l.Length / 2 - l.JointZ,
            },
        };
        return tuning.Validated();
    }

    private static VehicleTuning Make(BusLook l, float mass, float steer, float top, float accel, float brake, float cornering) => new()
    {
        Mass = mass,
        Length = l.Length,
        Width = l.Width,
        FrontAxleZ = l.FrontAxleZ,
        RearAxleZ = l.RearAxleZ,
        Track = l.Width - 0.24f,
        MaxSteerAngle = steer,
        TopSpeed = top,
        Acceleration = accel,
        BrakeDeceleration = brake,
        CorneringLimit = cornering,
    };
}
