using System.Numerics;
using Busline.Engine;
using Raylib_cs;
using EngineAxis = Busline.Engine.GamepadAxis;
using EngineButton = Busline.Engine.GamepadButton;

namespace Busline.Desktop.Input;

/// <summary>
/// Copies the window's keyboard, mouse, touch and gamepad state into the engine's input state once a frame.
/// Keys come from raylib's key queue as well, so a key pressed and released between two frames is not lost.
/// </summary>
internal sealed class RaylibInput
{
    private const int MaxPads = 4;
    private static readonly (EngineButton Engine, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    {
        (EngineButton.South, Raylib_cs.GamepadButton.RightFaceDown), (EngineButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EngineButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (EngineButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EngineButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (EngineButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EngineButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (EngineButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EngineButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (EngineButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EngineButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (EngineButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (EngineButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (EngineButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    };

    private readonly bool[] _queued = new bool[(int)Key.Equals + 1];
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly Dictionary<int, Vector2> _thisTouch = new();
    private bool _mouseWasHeld;
    private Vector2 _lastMouse;
    private readonly bool[] _padSeen = new bool[MaxPads];
    private int _activePad = -1;
    private readonly Log? _log;

    public RaylibInput(Log? log = null) => _log = log;

    /// <summary>Share of a stick's travel that is ignored (from the settings).</summary>
    public float DeadZone { get; set; } = 0.12f;

    /// <summary>The pointer went down or up since the last frame (for overlays, which draw after the step).</summary>
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 Pointer { get; private set; }
    /// <summary>Something was held, pressed, moved or turned this frame: a still menu must be drawn again.</summary>
    public bool Active { get; private set; }

    public void Fill(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Active = false;
        FillKeys(input);
        FillMouse(input);
        FillTouches(input);
        FillGamepad(input);
    }

    private void FillKeys(InputState input)
    {
        Array.Clear(_queued);
        Key only = Key.None;
        int count = 0;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(k);
            if (key == Key.None) continue;
            _queued[(int)key] = true;
            only = key;
            count++;
            Active = true;
        }
        int chars = 0, typed = 0;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            typed = c;
            chars++;
        }
        bool shifted = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (count == 1 && chars == 1 && !shifted) LayoutNames.Learn(only, typed);
        foreach (var (key, rl) in KeyMap.Pairs)
        {
            bool down = Raylib.IsKeyDown(rl);
            Active |= down;
            input.SetKey(key, down);
            if (_queued[(int)key] && !input.WentDown(key)) input.TapKey(key);
        }
        // Keypad keys arrive through the queue only; they are mapped onto the main keys as taps.
        for (int i = 0; i < _queued.Length; i++)
            if (_queued[i] && !input.WentDown((Key)i)) input.TapKey((Key)i);
    }

    private void FillMouse(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        input.SetMousePosition(mouse);
        for (int b = 0; b < 3; b++)
        {
            input.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        }
        float wheel = Raylib.GetMouseWheelMove();
        input.AddScroll(wheel);
        Active |= wheel != 0 || mouse != _lastMouse || _mouseWasHeld || input.MouseHeld(0) || input.MouseHeld(1) || input.MouseHeld(2);
        _lastMouse = mouse;
        bool left = input.MouseHeld(0);
        PointerPressed = left && !_mouseWasHeld;
        PointerReleased = !left && _mouseWasHeld;
        PointerHeld = left;
        Pointer = mouse;
        _mouseWasHeld = left;
    }

    private void FillTouches(InputState input)
    {
        _touches.Clear();
        _thisTouch.Clear();
        int n = Raylib.GetTouchPointCount();
        for (int i = 0; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var delta = _lastTouch.TryGetValue(id, out var last) ? p - last : Vector2.Zero;
            _touches.Add(new Touch(id, p, delta));
            _thisTouch[id] = p;
        }
        _lastTouch.Clear();
        foreach (var kv in _thisTouch) _lastTouch[kv.Key] = kv.Value;
        input.SetTouches(_touches);
        Active |= _touches.Count > 0;
    }

    private void FillGamepad(InputState input)
    {
        for (int pad = 0; pad < MaxPads; pad++)
        {
            bool now = Raylib.IsGamepadAvailable(pad);
            if (now == _padSeen[pad]) continue;
            _padSeen[pad] = now;
            _log?.Write(now ? $"gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}" : $"gamepad {pad} disconnected");
        }
        int g = ChoosePad(_padSeen, AnyButtonDown, ref _activePad);
        bool connected = g >= 0;
        input.GamepadConnected = connected;
        if (!connected)
        {
            for (int a = 0; a <= (int)EngineAxis.RightTrigger; a++) input.SetGamepadAxis((EngineAxis)a, 0);
            foreach (var (b, _) in PadButtons) input.SetGamepadButton(b, false);
            return;
        }
        float dz = DeadZone;
        input.SetGamepadAxis(EngineAxis.LeftX, Rescale(Raylib.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.LeftX), dz));
        input.SetGamepadAxis(EngineAxis.LeftY, Rescale(Raylib.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.LeftY), dz));
        input.SetGamepadAxis(EngineAxis.RightX, Rescale(Raylib.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.RightX), dz));
        input.SetGamepadAxis(EngineAxis.RightY, Rescale(Raylib.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.RightY), dz));
        input.SetGamepadAxis(EngineAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.LeftTrigger)));
        input.SetGamepadAxis(EngineAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.RightTrigger)));
        foreach (var (b, rl) in PadButtons)
        {
            bool down = Raylib.IsGamepadButtonDown(g, rl);
            input.SetGamepadButton(b, down);
            Active |= down;
        }
        for (int a = 0; a <= (int)EngineAxis.RightTrigger; a++) Active |= input.GamepadAxisValue((EngineAxis)a) != 0;
    }

    /// <summary>
    /// The pad that drives: the first to press a button claims it until it is unplugged; until one does, the first
    /// connected pad is read. -1 with none connected.
    /// </summary>
    internal static int ChoosePad(bool[] connected, Func<int, bool> pressing, ref int claimed)
    {
        if (claimed >= 0 && !connected[claimed]) claimed = -1;
        for (int pad = 0; claimed < 0 && pad < connected.Length; pad++)
            if (connected[pad] && pressing(pad)) claimed = pad;
        if (claimed >= 0) return claimed;
        return Array.IndexOf(connected, true);
    }

    private static bool AnyButtonDown(int pad)
    {
        foreach (var (_, rl) in PadButtons)
            if (Raylib.IsGamepadButtonDown(pad, rl)) return true;
        return false;
    }

    /// <summary>
    /// The stick's travel inside the dead zone is 0, and the rest is stretched over the whole range, so steering
    /// starts smoothly at the zone's edge instead of jumping to the zone's size.
    /// </summary>
    internal static float Rescale(float v, float deadZone)
    {
        if (!float.IsFinite(v)) return 0f;
        float dz = Math.Clamp(deadZone, 0f, 0.9f);
        float a = MathF.Abs(v);
        if (a <= dz) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - dz) / (1f - dz));
    }

    /// <summary>Raylib reports a trigger from -1 released to 1 pressed; the engine wants 0 to 1.</summary>
    internal static float Trigger(float v) => Math.Clamp((v + 1f) / 2f, 0f, 1f);
}
