namespace Busline.Vehicle;

/// <summary>The on-screen steering; the numbers are the ones the main menu stores.</summary>
public enum ControlScheme
{
    SteeringWheel = 1,
    Buttons = 2,
    Tilt = 3,
}
