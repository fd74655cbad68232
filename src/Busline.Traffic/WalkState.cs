/*
 * Tells walking, waiting and crossing apart; Walking is the default value.
 */
namespace Busline.Traffic;

public enum WalkState
{
    Walking,
    WaitingToCross,
    Crossing,
}
