/*
 * Holds the measurements and colours of five buses as one fixed table, from the City Bus to the
 * Articulated Bus, in the same order as BusCatalog.All. An entry sets the required figures and
 * those that differ from BusLook's defaults, so a value missing here is found there. Nothing is
 * computed in the table; BusLook derives ends, wheelbase and deck or joint flags from these
 * numbers.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>The five buses, in catalogue order.</summary>
internal static class BusLooks
{
    /// <summary>
    /// Optional figures switch features on: an UpperWindowTop above 0 makes a double-decker, a
    /// JointZ that is a number makes an articulated bus, and a BonnetLength above 0 moves the cabin
    /// back. Readonly protects the array reference, not its elements.
    /// </summary>
    public static readonly BusLook[] All =
    [
        new BusLook
        {
            // With z = 0 at mid-length, 12 m puts the ends at 6 and -6. The front door, centred at
            // 5.0 and 1.2 wide, spans 4.4 to 5.6.
            Name = "City Bus", Length = 12f, Height = 3.1f,
            FrontAxleZ = 3.3f, RearAxleZ = -2.6f,
            Doors = [new DoorSpot(5.0f, 1.2f), new DoorSpot(0.4f, 1.3f)],
            Body = Rgba.Hex(0xF4F6F8), Lower = Rgba.Hex(0x1F5FBF), Roof = Rgba.Hex(0xE8ECF0),
            Trim = Rgba.Hex(0x1F5FBF), Stripes = [(2.62f, 0.12f)],
            WindscreenBottom = 0.9f,
        },
        new BusLook
        {
            Name = "School Bus", Length = 10.5f, Height = 3.0f,
            BonnetLength = 1.3f, BonnetHeight = 1.45f,
            FrontAxleZ = 4.35f, RearAxleZ = -1.8f,
            Doors = [new DoorSpot(3.4f, 0.9f)],
            WindowBottom = 1.45f, WindowTop = 2.4f, PaneLength = 0.85f, WindscreenBottom = 1.55f,
            Body = Rgba.Hex(0xF5B800), Lower = Rgba.Hex(0xF5B800), Roof = Rgba.Hex(0xF8C830),
            Pillar = Rgba.Hex(0xE0A800), Trim = Rgba.Hex(0x151515),
            Stripes = [(0.72f, 0.08f), (1.18f, 0.08f)],
            Sign = Rgba.Hex(0x151515),
        },
        new BusLook
        {
            Name = "Double Decker", Length = 11f, Height = 4.4f,
            WindowBottom = 1.2f, WindowTop = 2.15f, UpperWindowBottom = 2.75f, UpperWindowTop = 3.9f,
            FrontAxleZ = 3.1f, RearAxleZ = -2.6f,
            Doors = [new DoorSpot(4.5f, 1.2f), new DoorSpot(0f, 1.2f)],
            Body = Rgba.Hex(0xC8102E), Lower = Rgba.Hex(0xB00D28), Roof = Rgba.Hex(0xC8102E),
            Pillar = Rgba.Hex(0x9E0B22), Trim = Rgba.Hex(0xF0E6C8), Stripes = [(2.35f, 0.16f)],
            WindscreenBottom = 0.9f,
        },
        new BusLook
        {
            Name = "Coach", Length = 13f, Height = 3.6f, FloorY = 0.45f,
            WindowBottom = 1.6f, WindowTop = 2.95f, PaneLength = 1.75f, WindscreenBottom = 1.0f,
            FrontAxleZ = 3.9f, RearAxleZ = -3.0f, WheelRadius = 0.55f,
            Doors = [new DoorSpot(5.4f, 1.0f)],
            Body = Rgba.Hex(0xC4C8CC), Lower = Rgba.Hex(0xB4B8BE), Roof = Rgba.Hex(0xD8DBDE),
            Pillar = Rgba.Hex(0x16181C), Glass = new Rgba(12, 16, 24, 205),
            Trim = Rgba.Hex(0x23356B), Stripes = [(1.05f, 0.14f), (1.25f, 0.06f)],
            Sign = Rgba.Hex(0x5FD0FF),
        },
        new BusLook
        {
            Name = "Articulated Bus", Length = 18f, Height = 3.1f,
            FrontAxleZ = 6.3f, RearAxleZ = -0.6f, ThirdAxleZ = -6.0f, JointZ = -2.45f,
            Doors = [new DoorSpot(8.0f, 1.2f), new DoorSpot(2.0f, 1.3f)],
            Body = Rgba.Hex(0x2E9E5B), Lower = Rgba.Hex(0x1F7A44), Roof = Rgba.Hex(0xEEF2EE),
            Trim = Rgba.Hex(0xEEF2EE), Stripes = [(1.12f, 0.1f)],
            WindscreenBottom = 0.9f,
        },
    ];
}
