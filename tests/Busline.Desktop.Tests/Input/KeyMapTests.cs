/*
 * Checks the table between engine keys and raylib keys in both directions, and the rescaling of
 * raylib's trigger axis, by calling KeyMap and RaylibInput directly.
 */
using Busline.Desktop.Input;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_one_raylib_key_and_maps_back()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        // Both sides are sorted and compared as whole lists, so a key missing from Pairs fails
        // here and so does one listed twice.
        Assert.Equal(keys.OrderBy(k => k), KeyMap.Pairs.Select(p => p.Key).OrderBy(k => k));
        foreach (var (key, rl) in KeyMap.Pairs) Assert.Equal(key, KeyMap.FromRaylib((int)rl));
    }

    [Theory]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Kp7, Key.Digit7)]
    [InlineData(KeyboardKey.Null, Key.None)]
    [InlineData(KeyboardKey.CapsLock, Key.None)]
    public void Keypad_keys_mean_their_main_keys_and_unknown_keys_nothing(KeyboardKey rl, Key expected)
    {
        Assert.Equal(expected, KeyMap.FromRaylib((int)rl));
        // Codes below zero or far beyond the known keys must give None instead of throwing.
        Assert.Equal(Key.None, KeyMap.FromRaylib(-5));
        Assert.Equal(Key.None, KeyMap.FromRaylib(100000));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Triggers_run_from_0_released_to_1_pressed(float raylib, float engine)
    {
        // Inputs from -1 to 1 land on (x + 1) / 2, and 3 is held at 1.
        Assert.Equal(engine, RaylibInput.Trigger(raylib));
    }
}
