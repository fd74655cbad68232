/*
 * Picks a hazard's cause text; Hazard.Cause treats Water as the default.
 */
namespace Busline.Game.City;

public enum HazardKind
{
    RoadWorks,
    Barrier,
    Water,
}
