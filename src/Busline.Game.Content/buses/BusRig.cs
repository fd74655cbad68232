using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>A bus ready for the gameplay scene: its root (tag "Player") and the parts that the game's scripts use.</summary>
public sealed record BusRig
{
    public required int Index { get; init; }
    public required SceneObject Root { get; init; }
    public required Body Body { get; init; }
    /// <summary>The solid footprint that meets walls, stop zones and hazards.</summary>
    public required Volume Solid { get; init; }
    public required VehicleController Controller { get; init; }
    public required BusModel Model { get; init; }
    public required IReadOnlyList<BusDoorPanel> Doors { get; init; }
    /// <summary>The point outside the passenger door where boarding passengers walk to; inactive, with a "door" trigger.</summary>
    public required SceneObject BusDoor { get; init; }
    public required Volume DoorTrigger { get; init; }
    /// <summary>The child named "Cube": an empty point by the door.</summary>
    public required SceneObject Cube { get; init; }
    /// <summary>The three groups of seated figures psngr1..psngr3, inactive.</summary>
    public required IReadOnlyList<SceneObject> PassengerGroups { get; init; }
    public required SceneObject OrbitCameraMount { get; init; }
    /// <summary>At the driver's seat, facing back down the aisle at the passengers.</summary>
    public required SceneObject DriverViewMount { get; init; }
    /// <summary>Above the bus looking straight down, turned with it.</summary>
    public required SceneObject TopViewMarker { get; init; }
}
