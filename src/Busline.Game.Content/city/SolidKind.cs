/*
 * Labels what a SolidVolume stands for; its distance tests ignore the label.
 */
namespace Busline.Game.City;

public enum SolidKind
{
    Building,
    TreeTrunk,
    LampPost,
    Boundary,
    Barrier,
    Furniture,
}
