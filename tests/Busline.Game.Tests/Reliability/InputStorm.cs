using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Reliability;

/// <summary>
/// Random input from a seeded generator: the mouse moved, pressed and released anywhere (a little past the
/// window's edges too), keys pressed, held and let go, taps, touches, the scroll wheel and a gamepad coming and
/// going with its sticks, triggers and buttons. One event per call; everything held can be let go at the end.
/// </summary>
internal sealed class InputStorm
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadAxis[] Axes = Enum.GetValues<GamepadAxis>();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    private readonly Random _random;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<GamepadButton> _padHeld = new();
    private readonly bool[] _mouse = new bool[3];

    public InputStorm(int seed) => _random = new Random(seed);

    public void Next(InputState input)
    {
        var size = input.ScreenSize;
        switch (_random.Next(12))
        {
            case 0:
            case 1:
                input.SetMousePosition(new Vector2(Between(-20, size.X + 20), Between(-20, size.Y + 20)));
                break;
            case 2:
            case 3:
            {
                // Mostly the left button, the one that presses widgets.
                int b = _random.Next(6) switch { 4 => 1, 5 => 2, _ => 0 };
                _mouse[b] = !_mouse[b];
                input.SetMouseButton(b, _mouse[b]);
                break;
            }
            case 4:
            case 5:
            {
                var k = Keys[_random.Next(Keys.Length)];
                bool down = _held.Add(k);
                if (!down) _held.Remove(k);
                input.SetKey(k, down);
                break;
            }
            case 6:
                input.TapKey(Keys[_random.Next(Keys.Length)]);
                break;
            case 7:
                input.SetGamepadAxis(Axes[_random.Next(Axes.Length)], Between(-1.2f, 1.2f));
                break;
            case 8:
            {
                var b = PadButtons[_random.Next(PadButtons.Length)];
                bool down = _padHeld.Add(b);
                if (!down) _padHeld.Remove(b);
                input.SetGamepadButton(b, down);
                break;
            }
            case 9:
                if (_random.Next(8) == 0) input.GamepadConnected = !input.GamepadConnected;
                else input.AddScroll(Between(-3, 3));
                break;
            case 10:
            {
                int n = _random.Next(3);
                var touches = new Touch[n];
                for (int i = 0; i < n; i++)
                    touches[i] = new Touch(i, new Vector2(Between(0, size.X), Between(0, size.Y)), new Vector2(Between(-40, 40), Between(-40, 40)));
                input.SetTouches(touches);
                break;
            }
            default:
                // A quick drag: the pointer moves a little while a button may be down.
                input.SetMousePosition(input.MousePosition + new Vector2(Between(-60, 60), Between(-60, 60)));
                break;
        }
    }

    /// <summary>Lets go of every key, button, stick and finger.</summary>
    public void Release(InputState input)
    {
        foreach (var k in _held) input.SetKey(k, false);
        _held.Clear();
        foreach (var b in _padHeld) input.SetGamepadButton(b, false);
        _padHeld.Clear();
        foreach (var a in Axes) input.SetGamepadAxis(a, 0);
        for (int b = 0; b < _mouse.Length; b++)
        {
            if (_mouse[b]) input.SetMouseButton(b, false);
            _mouse[b] = false;
        }
        input.ClearTouches();
        input.GamepadConnected = false;
        input.SetMousePosition(input.ScreenSize / 2);
    }

    private float Between(float a, float b) => a + (float)_random.NextDouble() * (b - a);
}
