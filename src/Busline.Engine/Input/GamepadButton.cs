/*
 * InputState indexes its fourteen-entry pad arrays by these values, from 0.
 */
namespace Busline.Engine;

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}
