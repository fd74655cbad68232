using System.Numerics;
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// One bus of the gameplay scene: the catalogue's rig with the game's scripts on it (stop zones, doors), its
/// orbit camera, its driver view, and the driving controls and engine sound it drives with. Built inactive:
/// the mission manager switches on the selected bus.
/// </summary>
internal sealed class GameplayBus
{
    /// <summary>
    /// The orbit camera's circling rate at a stop while nobody drags (5 degrees a second per unit). Positive: from
    /// its start ahead of the door it swings on along the door side, so the door and the people boarding stay in
    /// view for well over a minute; the still scenery in the way is drawn faded.
    /// </summary>
    public const float OrbitCirclingRate = 0.3f;

    /// <summary>Where the orbit starts: this many degrees round from straight ahead of the bus towards its door side.</summary>
    public const float OrbitStartYaw = 35f;

    /// <summary>
    /// The orbit's starting pitch and its lowest one: high enough to look over the bus's front corner at the door
    /// from ahead and behind it, and down on the people at the door.
    /// </summary>
    public const float OrbitPitch = 36f;
    public const float OrbitLowestPitch = 20f;
    public const float OrbitDistance = 18f;

    public GameplayBus(Scene scene, SceneObject parent, int index, DriveControls controls, AudioSource engine)
    {
        Rig = BusCatalog.BuildGameplayBus(scene, parent, index);
        var look = BusCatalog.Look(index);
        Rig.Controller.Controls = controls;
        Rig.Controller.EngineSound = engine;

        foreach (var door in Rig.Doors)
        {
            var d = door.Panel.AddComponent<OpenDoor>();
            d.direction = (OpenDoor.OpenDirection)door.Axis;
            d.openDistance = door.OpenDistance;
            d.openSpeed = 2.5f;
        }

        // The stop camera the mission switches on at both stops holds one orbit for each: an orbit takes its start
        // from where it stands on its first frame, so the drop's own starts on the door side too, however the bus
        // has turned since the pickup. StopCameraSwitch picks the drop's once the pickup is done.
        var stopCameras = Rig.OrbitCameraMount.CreateChild("MainCamera");
        PickupCamera = Orbit(stopCameras, "PickupCamera", look);
        DropCamera = Orbit(stopCameras, "DropCamera", look);
        DropCamera.SetActive(false);
        stopCameras.SetActive(false);
        MainCamera = stopCameras;

        var driverCam = Rig.DriverViewMount.CreateChild("DriverViewCamera");
        var driverLens = driverCam.AddComponent<CameraLens>();
        driverLens.Depth = 6;
        driverLens.FieldOfView = 72f;
        driverLens.Near = 0.05f;
        driverCam.AddComponent<CameraView>();
        driverCam.SetActive(false);
        DriverCamera = driverCam;

        CockpitViewpoint = Rig.Root.Placement.InverseTransformPoint(Rig.DriverViewMount.Placement.Position);
        Mirrors = BusMirrors.Build(Rig.Root, look);

        // Boarding passengers write themselves into these slots; the placeholders are never read before that.
        Slots = new SceneObject[3];
        var slots = Rig.Root.CreateChild("PassengerSlots");
        for (int i = 0; i < 3; i++) Slots[i] = slots.CreateChild($"Slot{i}");
        slots.SetActive(false);

        var lights = Rig.Root.AddComponent<BusLights>();
        lights.vehicle = Rig.Controller;
        lights.lamps = Rig.Model.Lamps;
        var display = Rig.Root.AddComponent<DestinationDisplay>();
        display.plans = [.. City.LevelTable.All];
        display.lamps = Rig.Model.Lamps;

        Stops = Rig.Root.AddComponent<PlayerScriptVontar>();
        Stops.BusDoor = Rig.BusDoor;
        Stops.PassengerArray = Slots;
        Rig.Root.SetActive(false);
    }

    public BusRig Rig { get; }
    public SceneObject Root => Rig.Root;
    /// <summary>The stop camera: the parent of the pickup's and the drop's orbit.</summary>
    public SceneObject MainCamera { get; }
    public SceneObject PickupCamera { get; }
    public SceneObject DropCamera { get; }
    public SceneObject DriverCamera { get; }
    /// <summary>The driver's seat in the bus's own frame, for the cockpit view.</summary>
    public Vector3 CockpitViewpoint { get; }
    public SceneObject Mirrors { get; }
    public PlayerScriptVontar Stops { get; }
    public SceneObject[] Slots { get; }

    /// <summary>Connects the bus's stop script to the scene's close-door button and the levels' stop markers.</summary>
    public void WireStops(StopPanels panels, IReadOnlyList<LevelContent> levels)
    {
        Stops.openDoorbtn = panels.OpenAtPickup.Owner;
        Stops.closeDoorbtn = panels.CloseDoor.Owner;
        Stops._pickup = levels.Select(l => l.PickupMarker).ToArray();
        Stops._blackpickup = levels.Select(l => l.PickupDark).ToArray();
        Stops._drop = levels.Select(l => l.DropMarker).ToArray();
        Stops._blackdrop = levels.Select(l => l.DropDark).ToArray();
    }

    /// <summary>An orbit that starts ahead of the bus on its door side, looking back at the door; its radius grows with a long bus.</summary>
    private SceneObject Orbit(SceneObject parent, string name, BusLook look)
    {
        var cam = parent.CreateChild(name);
        cam.Placement.LocalRotation = Euler.ToQuaternion(OrbitPitch, 180f + OrbitStartYaw, 0f);
        var lens = cam.AddComponent<CameraLens>();
        lens.Depth = 5;
        lens.FieldOfView = 55f;
        lens.Subject = Rig.Root;
        lens.SubjectRadius = look.Length / 2 + 1.5f;
        var orbit = cam.AddComponent<newcamerarotation>();
        orbit.distance = MathF.Max(OrbitDistance, look.Length * 1.1f);
        orbit.rotationSpeed = OrbitCirclingRate;
        orbit.yMinLimit = OrbitLowestPitch;
        return cam;
    }

    /// <summary>Where a chase view sits behind this bus, in its own frame.</summary>
    public static Vector3 ChaseViewpoint(int index, bool high)
    {
        var look = BusCatalog.Look(index);
        return high
            ? new Vector3(0, look.Height + 9f, -look.Length * 0.5f - 14f)
            : new Vector3(0, look.Height + 4.5f, -look.Length * 0.5f - 11f);
    }
}
