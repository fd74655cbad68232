/*
 * Picks whether the simulation moves a body: only Dynamic ones have results written back.
 */
namespace Busline.Engine;

public enum BodyKind
{
    Dynamic,
    Kinematic,
    Static,
}
