/*
 * Sorts the city's surfaces into kinds, from road to hedge.
 */
namespace Busline.Game.City;

public enum SurfaceKind
{
    Ground,
    Road,
    LaneMark,
    StopLine,
    Crosswalk,
    Kerb,
    Pavement,
    Plaza,
    Grass,
    Path,
    Hedge,
}
