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

        Chase = ChaseCamera(root, "cam1", cars, high: false, depth: 0, lookDown: 15f, duration: 0.35f);
        Chase.AddComponent<Camera1>();
        High = ChaseCamera(root, "HighCamera", cars, high: true, depth: 1, lookDown: 26f, duration: 0.6f);
        High.SetActive(false);

        Top = root.CreateChild("TopCamera");
        Top.Placement.Position = new Vector3(0, TopHeight, 0);
        Top.AddComponent<CameraLens>().Apply(depth: 2, fov: 55f);
        var top = Top.AddComponent<TopCamera>();
        top.cars = cars;
        top.SecondCameraPostion = buses.Select(b => b.Rig.TopViewMarker).ToArray();
        Top.AddComponent<LensFollowsSelectedBus>().cars = cars;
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
        Minimap.AddComponent<LensFollowsSelectedBus>().cars = cars;
    }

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

    /// <summary>The full cycle: chase, high, top, and chase again so that the presses go round for good.</summary>
    public SceneObject[] DriveSet => [Chase, High, Top, Chase];
    public SceneObject[] ChaseAndTop => [Chase, Top, Chase];
    public SceneObject[] ChaseAndHigh => [Chase, High, Chase];

    private static SceneObject ChaseCamera(SceneObject root, string name, SceneObject[] cars, bool high, int depth,
        float lookDown, float duration)
    {
        var o = root.CreateChild(name);
        o.AddComponent<CameraLens>().Apply(depth, 60f);
        var chase = o.AddComponent<CameraFallowToPlayer>();
        chase.lookXAngle = lookDown;
        chase.repositioningDuration = duration;
        var follow = o.AddComponent<FollowSelectedBus>();
        follow.cars = cars;
        follow.viewpoints = Enumerable.Range(0, cars.Length).Select(i => GameplayBus.ChaseViewpoint(i, high)).ToArray();
        o.AddComponent<LensFollowsSelectedBus>().cars = cars;
        return o;
    }
}
