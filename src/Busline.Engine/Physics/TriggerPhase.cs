/*
 * Tags trigger events; each step queues Leave first, then Enter, then Stay.
 */
namespace Busline.Engine;

public enum TriggerPhase
{
    Enter,
    Stay,
    Leave,
}
