namespace Busline.Engine;

/// <summary>
/// What keys and gamepad buttons are called on screen. The program may give the names of the user's keyboard
/// layout (<see cref="LayoutName"/>); without one, keys are named by their place on a US keyboard.
/// </summary>
public static class KeyNames
{
    /// <summary>The layout's name of a key, or null where the platform gives none.</summary>
    public static Func<Key, string?>? LayoutName { get; set; }

    /// <summary>Grows when the layout's names change, so captions that show a key redraw.</summary>
    public static int Version { get; private set; }

    public static void Renamed() => Version++;

    public static string Name(Key k)
    {
        if (LayoutName?.Invoke(k) is { Length: > 0 } own) return own;
        return k switch
        {
            >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Key.Escape => "Esc",
            Key.Backspace => "Bksp",
            Key.LeftShift or Key.RightShift => "Shift",
            Key.LeftControl or Key.RightControl => "Ctrl",
            Key.LeftAlt or Key.RightAlt => "Alt",
            Key.PageUp => "PgUp",
            Key.PageDown => "PgDn",
            Key.Minus => "-",
            Key.Equals => "=",
            Key.None => "",
            _ => k.ToString(),
        };
    }

    public static string Name(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        GamepadButton.LeftStick => "Left stick",
        GamepadButton.RightStick => "Right stick",
        _ => b.ToString(),
    };
}
