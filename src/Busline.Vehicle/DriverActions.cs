using Busline.Engine;

namespace Busline.Vehicle;

/// <summary>
/// Every rebindable action of the driver, with its default keys and gamepad buttons, in the order the settings
/// screen lists them. A new action is one line here; its id is its name in settings.json and never changes.
/// The gamepad's triggers (gas, brake) and left stick (steering) are axes, not bindings.
/// </summary>
public static class DriverActions
{
    private static readonly List<InputAction> List = new();

    public static readonly InputAction Accelerate = Add("accelerate", "Accelerate", [Key.W, Key.Up]);
    public static readonly InputAction Brake = Add("brake", "Brake / reverse", [Key.S, Key.Down]);
    public static readonly InputAction SteerLeft = Add("steer-left", "Steer left", [Key.A, Key.Left], GamepadButton.DpadLeft);
    public static readonly InputAction SteerRight = Add("steer-right", "Steer right", [Key.D, Key.Right], GamepadButton.DpadRight);
    public static readonly InputAction Handbrake = Add("handbrake", "Handbrake", [Key.Space], GamepadButton.RightShoulder);
    public static readonly InputAction Start = Add("start", "Start the engine", [Key.Enter], GamepadButton.South);
    public static readonly InputAction OpenDoors = Add("open-doors", "Open doors", [Key.O], GamepadButton.West);
    public static readonly InputAction CloseDoors = Add("close-doors", "Close doors", [Key.C], GamepadButton.North);
    public static readonly InputAction View = Add("view", "Change view", [Key.V], GamepadButton.LeftShoulder);
    public static readonly InputAction Music = Add("music", "Next music track", [Key.M], GamepadButton.Back);
    public static readonly InputAction Pause = Add("pause", "Pause", [Key.P], GamepadButton.Start);
    public static readonly InputAction Horn = Add("horn", "Horn", [Key.B], GamepadButton.LeftStick);
    public static readonly InputAction IndicateLeft = Add("indicate-left", "Left indicator", [Key.Q]);
    public static readonly InputAction IndicateRight = Add("indicate-right", "Right indicator", [Key.E]);
    public static readonly InputAction Map = Add("map", "Full map", [Key.Tab]);

    public static IReadOnlyList<InputAction> All => List;

    /// <summary>Registers every action on the bindings, with the keys and buttons no action may take.</summary>
    public static void Register(InputBindings bindings)
    {
        bindings.Register(All);
        bindings.Reserve(Key.Escape, "Esc goes back and pauses");
        bindings.Reserve(Key.F11, "F11 switches fullscreen");
        bindings.Reserve(Key.N, "N is Next level on the end panels");
        bindings.Reserve(Key.R, "R is Retry on the end panels");
        bindings.Reserve(Key.H, "H is Home on the end panels");
        bindings.Reserve(Key.X, "X closes the guide and the panels");
        bindings.Reserve(GamepadButton.East, "B goes back");
        bindings.Reserve(GamepadButton.DpadUp, "the d-pad moves between buttons");
        bindings.Reserve(GamepadButton.DpadDown, "the d-pad moves between buttons");
    }

    private static InputAction Add(string id, string caption, Key[] keys, params GamepadButton[] buttons)
    {
        var action = new InputAction(id, caption, keys, buttons);
        List.Add(action);
        return action;
    }
}
