/*
 * Sorts edges into lanes, straights, left turns and right turns.
 */
namespace Busline.Game.City;

public enum EdgeKind
{
    Lane,
    Straight,
    Left,
    Right,
}
