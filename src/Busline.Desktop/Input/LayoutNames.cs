using Busline.Engine;

namespace Busline.Desktop.Input;

/// <summary>
/// The names the user's keyboard layout gives its keys. Raylib names keys by their place on a US keyboard and
/// has no call for the layout's name, but it reports the character a key types: one key and one character in a
/// frame tell what that key is called here (the key in the US "Q" place types "A" on a French keyboard), so hints
/// name the keys as the keyboard shows them once they have been typed.
/// </summary>
internal static class LayoutNames
{
    private static readonly Dictionary<Key, string> Learned = new();

    public static void Install() => KeyNames.LayoutName = k => Learned.TryGetValue(k, out var name) ? name : null;

    public static void Learn(Key key, int codepoint)
    {
        // Only the keys that type a character of their own; Space, Enter and the like keep their names.
        if (key is not ((>= Key.A and <= Key.Z) or (>= Key.Digit0 and <= Key.Digit9) or Key.Minus or Key.Equals)) return;
        if (codepoint <= 32 || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        string text = char.ConvertFromUtf32(codepoint).ToUpperInvariant();
        if (Learned.TryGetValue(key, out var known) && known == text) return;
        Learned[key] = text;
        KeyNames.Renamed();
    }
}
