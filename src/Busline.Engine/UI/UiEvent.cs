using System.Numerics;

namespace Busline.Engine;

/// <summary>A pointer event of the user interface: positions in screen pixels and in canvas units.</summary>
public readonly record struct UiEvent(UiEventKind Kind, Vector2 ScreenPosition, Vector2 CanvasPosition, Vector2 Delta, Widget? Target);
