using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// How one bus drives. Axles and footprint come from its look when the tuning is made, so the wheels drawn are
/// the wheels that steer.
/// </summary>
public sealed record BusHandling
{
    /// <summary>Kilograms.</summary>
    public required float Mass { get; init; }
    /// <summary>Steering lock of the front wheels, in degrees.</summary>
    public required float SteerLock { get; init; }
    /// <summary>Metres per second.</summary>
    public required float TopSpeed { get; init; }
    /// <summary>Metres per second squared, at full throttle.</summary>
    public required float Acceleration { get; init; }
    /// <summary>Metres per second squared, at full brake.</summary>
    public required float Brake { get; init; }
    /// <summary>
    /// The sideways acceleration the steering allows at speed, in metres per second squared: it sets how far full
    /// lock narrows with speed. Every bus keeps enough lock for a right turn into the near lane of a junction (an
    /// 11 m arc) at up to 30 km/h, about 6.3 m/s² sideways.
    /// </summary>
    public required float Cornering { get; init; }

    /// <summary>
    /// The vehicle's tuning for a bus of this look; throws if a figure is out of range. An articulated bus resists
    /// turning as its front section does, ahead of the joint.
    /// </summary>
    public VehicleTuning Tuning(BusLook look) => new VehicleTuning
    {
        Mass = Mass,
        Length = look.Length,
        Width = look.Width,
        FrontAxleZ = look.FrontAxleZ,
        RearAxleZ = look.RearAxleZ,
        Track = look.Width - 0.24f,
        MaxSteerAngle = SteerLock,
        TopSpeed = TopSpeed,
        Acceleration = Acceleration,
        BrakeDeceleration = Brake,
        CorneringLimit = Cornering,
        YawLength = look.IsArticulated ? look.Length / 2 - look.JointZ : float.NaN,
    }.Validated();
}
