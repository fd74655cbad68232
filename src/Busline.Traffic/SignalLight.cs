/*
 * Tells cars whether a stop line lets them pass; SignalTimings.Light derives it from cycle time.
 */
namespace Busline.Traffic;

public enum SignalLight
{
    Green,
    Amber,
    Red,
}
