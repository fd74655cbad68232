/*
 * Stores each colour as one integer with red in the highest byte, so 0xE6B422 is red 230, green
 * 180, blue 34. The constants are fixed colours, while the wall arrays offer alternatives from
 * which the seeded generator picks one per building.
 */
namespace Busline.Game.City;

/// <summary>The city's palette, 0xRRGGBB.</summary>
public static class CityColours
{
    public const uint Earth = 0x5E7F3E;
    public const uint Asphalt = 0x3A3D42;
    public const uint LaneWhite = 0xE8E8E0;
    public const uint CentreYellow = 0xE6B422;
    public const uint Kerb = 0xB8B4AA;
    public const uint Pavement = 0x9C9890;
    public const uint Plaza = 0x8C8880;
    public const uint Grass = 0x4F8A32;
    public const uint Path = 0xC2AE86;
    public const uint Hedge = 0x2F5E22;
    public const uint Barrier = 0xD8462A;

    /// <summary>
    /// The readonly modifier fixes the array reference, not its entries, so callers must not write
    /// to them.
    /// </summary>
    public static readonly uint[] ShopWalls = [0xC9473B, 0x3B7FC9, 0xE0B33A, 0x5FA35A, 0xD9853B, 0x9A5FB8, 0xE8E2D0];
    public static readonly uint[] FlatWalls = [0xC7A27C, 0xB56F4E, 0xD8CDB5, 0xA8876B, 0xE0D4BE, 0x98A4A8, 0xC4B28A];
    public static readonly uint[] OfficeWalls = [0x8E9AA6, 0xB8BCC0, 0x6E7C88, 0xA4A090, 0xC8C4B8];
    public static readonly uint[] TowerWalls = [0x5C7890, 0x7A8C9C, 0x4A5A6A, 0x9AA8B4, 0x687078];
    public static readonly uint[] Crowns = [0x3E7A2E, 0x4C8A34, 0x356B28, 0x5A9A3C];

    /// <summary>
    /// Window colours follow the building kind: dark for towers, blue for offices.
    /// </summary>
    public const uint GlassDark = 0x2A3A4E;
    public const uint GlassBlue = 0x3E6A8E;
    public const uint WindowWarm = 0xE8D8A0;
    public const uint ShopFront = 0xBFD8E8;
}
