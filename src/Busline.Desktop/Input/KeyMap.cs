/*
 * Translates key codes through two tables built once at type initialisation. Pairs lists each
 * engine key with its main raylib key, for polling what is held; the reverse table, derived from
 * it, turns a queued raylib code into an engine key and also accepts keypad keys.
 */
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Input;

/// <summary>Raylib's keys to the engine's, both ways.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above FromRaylibTable: static initialisers run in textual order, and BuildReverse
    /// reads this array.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    private static readonly Key[] FromRaylibTable = BuildReverse();

    /// <summary>
    /// Codes outside the table give Key.None, which the key queue loop skips.
    /// </summary>
    public static Key FromRaylib(int raylibKey) =>
        raylibKey >= 0 && raylibKey < FromRaylibTable.Length ? FromRaylibTable[raylibKey] : Key.None;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Needs the letters to be consecutive in both enums, as i = 2 pairs C with C; digits and
        // function keys rely on the same.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
        });
        return list.ToArray();
    }

    private static Key[] BuildReverse()
    {
        // Indexed by raylib code, so a key added with a code above KeyboardMenu needs a larger
        // table.
        var table = new Key[(int)KeyboardKey.KeyboardMenu + 1];
        foreach (var (key, rl) in Pairs) table[(int)rl] = key;
        // The keypad's Enter and digits mean the same to the game.
        table[(int)KeyboardKey.KpEnter] = Key.Enter;
        // Keypad keys are entered only here, not in Pairs, so polling Pairs does not see them
        // held.
        for (int i = 0; i < 10; i++) table[(int)KeyboardKey.Kp0 + i] = Key.Digit0 + i;
        table[(int)KeyboardKey.KpSubtract] = Key.Minus;
        table[(int)KeyboardKey.KpAdd] = Key.Equals;
        return table;
    }
}
