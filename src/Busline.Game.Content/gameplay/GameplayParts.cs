using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>What the gameplay scene's builders made, handed to the mission manager's wiring in one piece.</summary>
internal sealed record GameplayParts(
    IReadOnlyList<GameplayBus> Buses,
    IReadOnlyList<LevelContent> Levels,
    IReadOnlyList<SceneObject> Spawns,
    GameplayCameras Cameras,
    DrivingScreen Screen,
    StopPanels Panels,
    EndPanels Ends,
    GameplaySounds Sounds,
    SceneObject DriveControls,
    SceneObject ShortcutBarrier);
