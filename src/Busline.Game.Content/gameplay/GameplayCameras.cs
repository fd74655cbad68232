using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The driving views that follow whichever bus is selected: the chase camera cam1, a higher chase view and the
/// top view, which the camera-switch button steps through, and the minimap inset that is always on.
/// </summary>
internal sealed class GameplayCameras
{
    public GameplayCameras(Scene scene, IReadOnlyList<GameplayBus> buses)
    {
        var root = scene.CreateObject("Cameras");
        var cars = buses.Select(b => b.Root).ToArray();

        Chase = ChaseCamera(root, "cam1", cars, i => GameplayBus.ChaseViewpoint(i, high: false), depth: 0, lookDown: 15f,
            duration: 0.35f, keepInSight: ChaseKeepsClear);
        Chase.AddComponent<Camera1>();
        Look(Chase, cars, orbit: true, -10f, 35f);
        High = ChaseCamera(root, "HighCamera", cars, i => GameplayBus.ChaseViewpoint(i, high: true), depth: 1, lookDown: 26f,
            duration: 0.6f, keepInSight: ChaseKeepsClear);
        Look(High, cars, orbit: true, -20f, 30f);
        High.SetActive(false);

        // The driver's own seat, fixed to the bus (an easing this short lands on the seat every frame).
        Cockpit = ChaseCamera(root, "CockpitCamera", cars, i => buses[i].CockpitViewpoint, depth: 3, lookDown: 4f,
            duration: 0.0001f, keepInSight: 0);
        var cockpitLens = Cockpit.GetComponent<CameraLens>()!;
        cockpitLens.FieldOfView = 70f;
        cockpitLens.Near = 0.05f;
        Look(Cockpit, cars, orbit: false, -30f, 40f);
        Cockpit.SetActive(false);

        Top = root.CreateChild("TopCamera");
        Top.Placement.Position = new Vector3(0, TopHeight, 0);
        Top.AddComponent<CameraLens>().Apply(depth: 2, fov: 55f);
        var top = Top.AddComponent<TopCamera>();
        top.cars = cars;
        top.SecondCameraPostion = buses.Select(b => b.Rig.TopViewMarker).ToArray();
        var topFollows = Top.AddComponent<LensFollowsSelectedBus>();
        topFollows.cars = cars;
        topFollows.keepInSight = ChaseKeepsClear;
        Top.SetActive(false);

        Minimap = root.CreateChild("MinimapCamera");
        Minimap.Placement.Position = new Vector3(0, MinimapHeight, 0);
        var lens = Minimap.AddComponent<CameraLens>();
        lens.Depth = 10;
        lens.Viewport = DrivingScreen.MinimapRect;
        lens.Orthographic = true;
        lens.OrthographicSize = MinimapHalfHeight;
        lens.Far = MinimapHeight + 20f;
        lens.DrawSky = false;
        lens.Background = new Rgba(36, 52, 40);
        Minimap.AddComponent<Minimap>().cars = cars;
        var mapFollows = Minimap.AddComponent<LensFollowsSelectedBus>();
        mapFollows.cars = cars;
        mapFollows.keepInSight = ChaseKeepsClear;

        var mirrors = root.AddComponent<MirrorSwitch>();
        mirrors.cockpit = Cockpit;
        mirrors.mirrors = buses.Select(b => b.Mirrors).ToArray();
        Mirrors = mirrors;

        StopSwitch = root.AddComponent<StopCameraSwitch>();
        StopSwitch.stopCameras = buses.Select(b => b.MainCamera).ToArray();
        StopSwitch.pickupCameras = buses.Select(b => b.PickupCamera).ToArray();
        StopSwitch.dropCameras = buses.Select(b => b.DropCamera).ToArray();
    }

    /// <summary>Give it the levels' pickup zones once they are built.</summary>
    public StopCameraSwitch StopSwitch { get; }

    /// <summary>The chase and map views keep this much room clear round the bus, seen from behind or above.</summary>
    public const float ChaseKeepsClear = 4.5f;

    public const float TopHeight = 40f;
    public const float MinimapHeight = 90f;

    /// <summary>
    /// The minimap shows this many metres ahead of the bus and behind it: a block and a half, so the next junction
    /// is on it from anywhere along a street (junctions are 100 m apart).
    /// </summary>
    public const float MinimapHalfHeight = 105f;

    public SceneObject Chase { get; }
    public SceneObject High { get; }
    public SceneObject Top { get; }
    public SceneObject Minimap { get; }
    public SceneObject Cockpit { get; }
    public MirrorSwitch Mirrors { get; }

    /// <summary>The full cycle: chase, high, top, the cockpit with its mirrors, and chase again so that the presses go round for good.</summary>
    public SceneObject[] DriveSet => [Chase, High, Top, Cockpit, Chase];
    public SceneObject[] ChaseAndTop => [Chase, Top, Chase];
    public SceneObject[] ChaseAndHigh => [Chase, High, Chase];

    private static void Look(SceneObject camera, SceneObject[] cars, bool orbit, float minPitch, float maxPitch)
    {
        var look = camera.AddComponent<FreeLook>();
        look.cars = cars;
        look.orbit = orbit;
        look.minPitch = minPitch;
        look.maxPitch = maxPitch;
    }

    private static SceneObject ChaseCamera(SceneObject root, string name, SceneObject[] cars, Func<int, Vector3> viewpoint, int depth,
        float lookDown, float duration, float keepInSight)
    {
        var o = root.CreateChild(name);
        o.AddComponent<CameraLens>().Apply(depth, 60f);
        var chase = o.AddComponent<CameraFallowToPlayer>();
        chase.lookXAngle = lookDown;
        chase.repositioningDuration = duration;
        var follow = o.AddComponent<FollowSelectedBus>();
        follow.cars = cars;
        // A loop, not a selected range: the framework's range and selection code over points would be compiled on the
        // game thread in the first load.
        var viewpoints = new Vector3[cars.Length];
        for (int k = 0; k < viewpoints.Length; k++) viewpoints[k] = viewpoint(k);
        follow.viewpoints = viewpoints;
        var lens = o.AddComponent<LensFollowsSelectedBus>();
        lens.cars = cars;
        lens.keepInSight = keepInSight;
        return o;
    }
}
