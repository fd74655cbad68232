using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// The player's input for this frame: keys, mouse, touches and gamepad. The program fills it before each step;
/// tests set it directly. Edges (went down, went up) and movements last one frame.
/// </summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly List<Touch> _touches = new();
    private readonly float[] _padAxes = new float[6];
    private readonly bool[] _padHeld = new bool[14];
    private readonly bool[] _padDown = new bool[14];
    private readonly bool[] _padUp = new bool[14];
    private Vector2 _mouse;
    private Vector2 _mouseDelta;

    /// <summary>Degrees or units of "Mouse X"/"Mouse Y" per pixel of mouse movement.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Size of the window in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool IsHeld(Key key) => _held[(int)key];
    public bool WentDown(Key key) => _down[(int)key];
    public bool WentUp(Key key) => _up[(int)key];
    public bool AnyKeyWentDown { get; private set; }
    public bool AnyGamepadButtonWentDown { get; private set; }

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public bool BackWentDown => WentDown(Key.Escape);

    public Vector2 MousePosition => _mouse;
    public Vector2 MouseDelta => _mouseDelta;
    public float Scroll { get; private set; }
    public bool MouseHeld(int button = 0) => _mouseHeld[button];
    public bool MouseWentDown(int button = 0) => _mouseDown[button];
    public bool MouseWentUp(int button = 0) => _mouseUp[button];

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    /// <summary>A phone or tablet: touches, not the mouse, are the pointer.</summary>
    public bool Mobile { get; set; }
    internal bool IsMobilePlatform() => Mobile;

    public bool GamepadConnected { get; set; }
    public float GamepadAxisValue(GamepadAxis axis) => _padAxes[(int)axis];
    public bool GamepadHeld(GamepadButton b) => _padHeld[(int)b];
    public bool GamepadWentDown(GamepadButton b) => _padDown[(int)b];
    public bool GamepadWentUp(GamepadButton b) => _padUp[(int)b];

    /// <summary>The named axes: "Mouse X" and "Mouse Y" (mouse movement times the sensitivity; y up is positive).</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _mouseDelta.X * MouseSensitivity,
        "Mouse Y" => -_mouseDelta.Y * MouseSensitivity,
        _ => 0f,
    };

    // ---- filled by the program or a test ----

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (held && !_held[i]) { _down[i] = true; AnyKeyWentDown = true; }
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    /// <summary>A key pressed and released within one frame still counts as having gone down.</summary>
    public void TapKey(Key key)
    {
        int i = (int)key;
        _down[i] = true;
        _up[i] = true;
        AnyKeyWentDown = true;
    }

    /// <summary>
    /// Takes back the key's press for the rest of the frame, once something has answered it (Esc that closed the
    /// settings must not also open the exit panel).
    /// </summary>
    public void Consume(Key key) => _down[(int)key] = false;

    public void Consume(GamepadButton b) => _padDown[(int)b] = false;

    public void ConsumeMouse(int button)
    {
        _mouseDown[button] = false;
        _mouseUp[button] = false;
    }

    /// <summary>Whether anything was pressed this frame: a key, a mouse button or a gamepad button.</summary>
    public bool AnyPress => AnyKeyWentDown || AnyGamepadButtonWentDown || _mouseDown[0] || _mouseDown[1] || _mouseDown[2];

    /// <summary>Takes back every key and gamepad press of this frame (a key captured for a rebinding acts on nothing else).</summary>
    public void ConsumePresses()
    {
        Array.Clear(_down);
        Array.Clear(_padDown);
        AnyKeyWentDown = false;
        AnyGamepadButtonWentDown = false;
    }

    /// <summary>The first key that went down this frame, modifiers last; <see cref="Key.None"/> when none did.</summary>
    public Key FirstKeyDown()
    {
        Key modifier = Key.None;
        for (int i = 1; i < _down.Length; i++)
        {
            if (!_down[i]) continue;
            var k = (Key)i;
            if (k is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt) modifier = k;
            else return k;
        }
        return modifier;
    }

    /// <summary>The first gamepad button that went down this frame, or null.</summary>
    public GamepadButton? FirstGamepadButtonDown()
    {
        for (int i = 0; i < _padDown.Length; i++)
            if (_padDown[i]) return (GamepadButton)i;
        return null;
    }

    public void SetMousePosition(Vector2 position)
    {
        _mouseDelta += position - _mouse;
        _mouse = position;
    }

    public void SetMouseButton(int button, bool held)
    {
        if (held && !_mouseHeld[button]) _mouseDown[button] = true;
        if (!held && _mouseHeld[button]) _mouseUp[button] = true;
        _mouseHeld[button] = held;
    }

    public void AddScroll(float amount) => Scroll += amount;

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ClearTouches() => _touches.Clear();

    public void SetGamepadAxis(GamepadAxis axis, float value) => _padAxes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    public void SetGamepadButton(GamepadButton b, bool held)
    {
        if (held && !_padHeld[(int)b]) { _padDown[(int)b] = true; AnyGamepadButtonWentDown = true; }
        if (!held && _padHeld[(int)b]) _padUp[(int)b] = true;
        _padHeld[(int)b] = held;
    }

    /// <summary>Ends the frame: edges and movements are cleared, held states stay.</summary>
    public void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        _mouseDelta = Vector2.Zero;
        Scroll = 0;
        AnyKeyWentDown = false;
        AnyGamepadButtonWentDown = false;
        for (int i = 0; i < _touches.Count; i++) _touches[i] = _touches[i] with { Delta = Vector2.Zero };
    }
}
