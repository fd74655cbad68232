using Busline.Engine;

namespace Busline.Vehicle;

/// <summary>The on-screen driving controls, built in code under the controls object.</summary>
public sealed class DriveWidgets
{
    public required SceneObject WheelGroup { get; init; }
    public required SceneObject ButtonsGroup { get; init; }
    public required SceneObject TiltGroup { get; init; }
    public required Panel Wheel { get; init; }
    /// <summary>The dot on the wheel's rim that shows how far it is turned.</summary>
    public required Panel WheelMarker { get; init; }
    public required Panel Left { get; init; }
    public required Panel Right { get; init; }
    public required Panel TiltMarker { get; init; }
    public required Panel Gas { get; init; }
    public required Panel Brake { get; init; }
    public required Label Speedometer { get; init; }
    /// <summary>What shows whatever the steering scheme: the pedals, the handbrake's hint and the speedometer.</summary>
    public required SceneObject[] Common { get; init; }
}
