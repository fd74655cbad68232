namespace Busline.Game.City;

/// <summary>The four directions of the grid, in clockwise order seen from above.</summary>
public enum Heading
{
    North,
    East,
    South,
    West,
}
