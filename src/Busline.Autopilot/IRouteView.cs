using System.Numerics;

namespace Busline.Game.Autopilot;

/// <summary>
/// The route line a player sees: the way from the bus to the current stop, as points on the ground. A driver
/// that plays as a person reads only this for where to go, and asks again when it has left the line.
/// </summary>
internal interface IRouteView
{
    /// <summary>The line from about where the bus stands to the stop; null when none is shown.</summary>
    IReadOnlyList<Vector2>? Line();
}
