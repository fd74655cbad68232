/*
 * Sets how a Label's text lines up; the zero value is Left, yet Label starts at Center.
 */
namespace Busline.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
