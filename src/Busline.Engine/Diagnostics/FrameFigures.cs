namespace Busline.Engine;

/// <summary>The frame inspector's trailing columns, in the order they are written, each filled by an <see cref="IFrameFigure"/>.</summary>
public static class FrameFigures
{
    /// <summary>Metres of the level's route driven so far.</summary>
    public const string RouteMetres = "route_m";
    /// <summary>Vehicles of the traffic in the scene.</summary>
    public const string Traffic = "traffic";
    /// <summary>Pedestrians walking in the scene.</summary>
    public const string Pedestrians = "pedestrians";

    public static IReadOnlyList<string> Columns { get; } = [RouteMetres, Traffic, Pedestrians];
}
