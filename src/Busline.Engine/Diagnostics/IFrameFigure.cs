namespace Busline.Engine;

/// <summary>
/// A component of the running scene that reports one of the frame inspector's trailing figures: the route
/// driven, the traffic, the pedestrians. The inspector finds them in the scene (when it starts and whenever its
/// object count changes) and writes an empty cell for a column that no component fills or whose value is null.
/// </summary>
public interface IFrameFigure
{
    /// <summary>The column it fills, one of <see cref="FrameFigures"/>' names.</summary>
    string Column { get; }

    /// <summary>This frame's value, or null when there is none to give.</summary>
    double? Value { get; }
}
