using System.Numerics;
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>A built bus model: its root and the parts that scripts move or fill.</summary>
public sealed record BusModel(
    SceneObject Root,
    IReadOnlyList<SceneObject> Doors,
    IReadOnlyList<WheelVisual> Wheels,
    IReadOnlyList<Vector3> Seats,
    Vector3 DriverSeat)
{
    /// <summary>The lamps, beam, wipers and destination display of the model.</summary>
    public BusLamps Lamps { get; init; } = BusLamps.None;
}
