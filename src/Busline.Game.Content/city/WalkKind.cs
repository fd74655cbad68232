/*
 * Tags a WalkArea as pavement, crossing or park ground.
 */
namespace Busline.Game.City;

public enum WalkKind
{
    Pavement,
    Crossing,
    Park,
}
