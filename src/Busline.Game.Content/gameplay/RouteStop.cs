namespace Busline.Game.Scenes;

/// <summary>The stop a route leads to.</summary>
public enum RouteStop
{
    None,
    Pickup,
    Drop,
}
