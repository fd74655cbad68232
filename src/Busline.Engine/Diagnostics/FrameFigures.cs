namespace Busline.Engine;

/// <summary>The frame inspector's trailing columns, in the order they are written, each filled by an <see cref="IFrameFigure"/>.</summary>
public static class FrameFigures
{
    /// <summary>Metres along the route shown to the player, from the bus to the stop it leads to; empty when none is shown.</summary>
    public const string RouteMetres = "route_m";
    /// <summary>Vehicles of the traffic in the scene.</summary>
    public const string Traffic = "traffic";
    /// <summary>Pedestrians walking in the scene.</summary>
    public const string Pedestrians = "pedestrians";

    public static IReadOnlyList<string> Columns { get; } = [RouteMetres, Traffic, Pedestrians];
}
