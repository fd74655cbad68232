using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// A building standing on the ground: its footprint, height, wall colour (0xRRGGBB), number of
/// floors and the colour of its window bands. A ground-floor shop front is one taller floor.
/// </summary>
public sealed record Building(BuildingKind Kind, Footprint Footprint, float Height, uint Rgb, int Floors, uint WindowRgb)
{
    public Vector3 Center => new(Footprint.Center.X, Height / 2, Footprint.Center.Y);

    public Vector3 Size => new(Footprint.Size.X, Height, Footprint.Size.Y);
}
