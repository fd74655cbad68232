/*
 * Maps a seed to four palette entries without keeping state, so equal seeds give equal colours.
 */
using Busline.Engine;

namespace Busline.Desktop.Rendering;

/// <summary>The colours of one figure that its visual does not give (skin, hair, trousers, shoes), picked from a seed.</summary>
internal readonly record struct PersonLook(Rgba Skin, Rgba Hair, Rgba Trousers, Rgba Shoes)
{
    private static readonly Rgba[] Skins = { new(241, 200, 165), new(224, 172, 128), new(190, 132, 92), new(141, 92, 62), new(98, 64, 44) };
    private static readonly Rgba[] Hairs = { new(45, 32, 26), new(92, 58, 34), new(200, 160, 90), new(30, 30, 34), new(150, 150, 150), new(160, 70, 40) };
    private static readonly Rgba[] Legs = { new(46, 70, 120), new(58, 58, 66), new(150, 130, 95), new(34, 34, 40), new(90, 60, 50) };
    private static readonly Rgba[] Feet = { new(30, 30, 32), new(90, 60, 40), new(230, 230, 230) };

    public static PersonLook FromSeed(int seed)
    {
        // Multiplying spreads neighbouring seeds apart, and each palette then reads the hash from
        // a different shift so the picks vary separately. Seed 0 takes every first entry; seed 1
        // takes entries 1, 1, 3 and 2.
        uint h = (uint)seed * 2654435761u;
        return new PersonLook(
            Skins[h % Skins.Length],
            Hairs[(h >> 8) % Hairs.Length],
            Legs[(h >> 16) % Legs.Length],
            Feet[(h >> 24) % Feet.Length]);
    }
}
