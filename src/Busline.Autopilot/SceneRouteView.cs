using System.Numerics;
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Autopilot;

/// <summary>The route line on screen: the points of the scene's object tagged "Route", from the bus to the stop.</summary>
internal sealed class SceneRouteView(Runtime runtime) : IRouteView
{
    public IReadOnlyList<Vector2>? Line()
    {
        var points = RouteLine.Find(runtime)?.Points;
        // A copy: the line on screen moves on with the bus, the driver keeps the one it took in.
        return points is { Count: >= 2 } ? points.ToArray() : null;
    }
}
