/*
 * Selects a building's height range, wall palette, window colour and floor rule.
 */
namespace Busline.Game.City;

public enum BuildingKind
{
    Shop,
    Flats,
    Office,
    Tower,
}
