namespace Busline.Game.Autopilot;

/// <summary>Who drives in an autopilot run: the exact pilot, or a driver that plays as a person does.</summary>
public enum DriverKind
{
    /// <summary>Analogue input on a planned line, reacting at once.</summary>
    Pilot,
    /// <summary>The keyboard only, following the route line shown on screen, a quarter second late.</summary>
    Person,
}
