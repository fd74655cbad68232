/*
 * Orders a pointer's gesture for listeners: one Press, a Drag per frame moved while held, then
 * Release.
 */
namespace Busline.Engine;

public enum UiEventKind
{
    Press,
    Drag,
    Release,
}
