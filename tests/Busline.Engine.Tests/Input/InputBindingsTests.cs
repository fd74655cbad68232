/*
 * Exercises InputBindings, which decides which keys and gamepad buttons trigger an action. The
 * three InputAction fields hold the default bindings and are shared by the tests, while Bindings()
 * gives each test its own registered set, so a rebind in one set does not show in another. The
 * tests bind through that set, then read the result back from it, from an InputState, or from a
 * second set that loads the first one's changes.
 */
using Busline.Engine;

namespace Busline.Engine.Tests.Input;

public class InputBindingsTests
{
    private static readonly InputAction Gas = new("gas", "Accelerate", [Key.W, Key.Up], []);
    private static readonly InputAction Doors = new("doors", "Open doors", [Key.O], [GamepadButton.West]);
    private static readonly InputAction Pause = new("pause", "Pause", [Key.P], [GamepadButton.Start]);

    /// <summary>
    /// No default collides with another default or with the two reserved inputs, so a refusal in a
    /// test can only come from the binding that test tries.
    /// </summary>
    private static InputBindings Bindings()
    {
        var b = new InputBindings();
        b.Register([Gas, Doors, Pause]);
        b.Reserve(Key.Escape, "Esc goes back");
        b.Reserve(GamepadButton.East, "B goes back");
        return b;
    }

    /// <summary>
    /// Covers a free key, the action's own key, keys of other actions, a reserved key and Key.None.
    /// Rebinding doors to O, which it already has, is accepted and still raises the version. Up is
    /// the second key of Gas, so a clash must be found beyond an action's first key.
    /// </summary>
    [Theory]
    [InlineData("doors", Key.K, null)]
    [InlineData("doors", Key.O, null)]
    [InlineData("doors", Key.P, "P is already Pause")]
    [InlineData("doors", Key.Up, "Up is already Accelerate")]
    [InlineData("pause", Key.Escape, "Esc is taken: Esc goes back")]
    [InlineData("pause", Key.None, "cannot be used")]
    public void A_key_goes_to_one_action_and_a_clash_is_refused_without_change(string id, Key key, string? refusal)
    {
        var b = Bindings();
        var action = b.Find(id)!;
        // ToArray takes a copy, so the later comparison cannot be against a list that changed
        // along with the binding.
        var before = b.KeysOf(action).ToArray();
        int version = b.Version;
        string? why = b.BindKey(action, key);
        if (refusal == null)
        {
            Assert.Null(why);
            Assert.Equal([key], b.KeysOf(action));
            Assert.True(b.Version > version);
        }
        else
        {
            Assert.Contains(refusal, why);
            Assert.Equal(before, b.KeysOf(action));
            Assert.Equal(version, b.Version);
        }
    }

    [Theory]
    [InlineData("doors", GamepadButton.North, null)]
    [InlineData("doors", GamepadButton.Start, "Start is already Pause")]
    [InlineData("pause", GamepadButton.East, "B is taken")]
    public void A_gamepad_button_goes_to_one_action(string id, GamepadButton button, string? refusal)
    {
        var b = Bindings();
        string? why = b.BindButton(b.Find(id)!, button);
        if (refusal == null) Assert.Equal([button], b.ButtonsOf(b.Find(id)!));
        else Assert.Contains(refusal, why);
    }

    [Fact]
    public void A_rebound_action_answers_to_its_new_key_and_button_only()
    {
        var b = Bindings();
        var input = new InputState { GamepadConnected = true };
        b.BindKey(Doors, Key.K);
        b.BindButton(Doors, GamepadButton.North);
        // The old key and the old button are both pressed in this frame, so one check covers both.
        input.TapKey(Key.O);
        input.SetGamepadButton(GamepadButton.West, true);
        Assert.False(b.WentDown(input, Doors));
        // EndFrame drops this frame's presses, so the next WentDown can only be answered by the
        // key tapped after it.
        input.EndFrame();
        input.TapKey(Key.K);
        Assert.True(b.WentDown(input, Doors));
        input.EndFrame();
        input.SetGamepadButton(GamepadButton.North, true);
        Assert.True(b.WentDown(input, Doors) && b.IsHeld(input, Doors));
        // North was never released; losing the gamepad alone must stop it counting as held.
        input.GamepadConnected = false;
        Assert.False(b.IsHeld(input, Doors));
    }

    [Fact]
    public void Changes_round_trip_and_bad_stored_entries_are_skipped_by_name()
    {
        var b = Bindings();
        b.BindKey(Doors, Key.K);
        b.BindButton(Pause, GamepadButton.North);
        var (keys, buttons) = b.Changes();
        Assert.Equal(["doors"], keys.Keys);
        Assert.Equal(["pause"], buttons.Keys);

        var fresh = Bindings();
        keys["gas"] = ["K"];            // would clash with doors' new key
        keys["nosuch"] = ["J"];
        keys["pause"] = ["NotAKey"];
        buttons["doors"] = ["East"];    // reserved
        var skipped = fresh.Apply(keys, buttons);
        Assert.Equal([Key.K], fresh.KeysOf(Doors));
        Assert.Equal([GamepadButton.North], fresh.ButtonsOf(Pause));
        Assert.Equal([Key.W, Key.Up], fresh.KeysOf(Gas));
        Assert.Equal([Key.P], fresh.KeysOf(Pause));
        // The four are gas on the taken K, the unknown nosuch, the unreadable key of pause and the
        // reserved East for doors. The good entries beside them, doors on K and pause on North,
        // still took effect.
        Assert.Equal(4, skipped.Count);

        fresh.ResetToDefaults();
        Assert.Empty(fresh.Changes().Keys);
    }
}
