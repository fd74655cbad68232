/*
 * Builds the gameplay scene as an iterator, yielding load progress from 0.02 up to 1 with
 * ILoadBudget.Slice markers between, so the caller can spread the work over time. Parts are made
 * in order of need: sounds and controls before the buses that take them, buses and panels before
 * the levels, and the levels before the route, score and map. Arrays of buses and arrays of levels
 * are parallel, one index meaning the same bus or level in each. The GameManager exists from the
 * start but receives its references only in Wire, the last step before progress 1.
 */
using Busline.Engine;
using Busline.Game.City;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// The gameplay scene: the city, the five buses, every level's content (inactive), the driving views, the driving
/// screen with its panels, the sounds, and the mission manager wired to all of it. It reads nothing from the
/// store: which bus drives and which level runs is decided by the scripts when the scene starts.
/// </summary>
public static class GameplayScene
{
    /// <summary>
    /// Nothing here runs until the result is enumerated, and it must be enumerated to the end:
    /// stopping early leaves the GameManager without the references Wire sets.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        // The street life needs the first level's lane map: made beside the city's stretches when the menus have
        // not had it made already (a run that starts in a level).
        if (StreetLifeSwitch.On) CityTraffic.MakeFirstMapAhead();
        // Made first because the driving screen and the panels take the manager in their
        // constructors, long before its own fields are filled.
        var managerObject = scene.CreateObject("GameManager");
        var gm = managerObject.AddComponent<GameManager>();
        LevelAtmosphere.Build(scene, LevelTable.All);
        yield return 0.02f;

        // The finished city comes back through the callback while the stretches are enumerated.
        // The loop must therefore run to its end before city is used in Wire.
        CityObjects city = null!;
        // City progress from 0 to 1 is mapped onto 0.02 to 0.4, so a part of 0.5 gives 0.21. Slice
        // is a marker, not a fraction, and passes unscaled; scaling it would turn it into an
        // ordinary progress value.
        foreach (float part in CitySceneBuilder.Stretches(scene, CityPlan.Default, built => city = built))
            yield return part == ILoadBudget.Slice ? part : 0.02f + 0.38f * part;
        yield return 0.4f;

        var sounds = new GameplaySounds(scene);
        var controls = DriveControls.Build(scene, null, "driveControlls");
        controls.Owner.AddComponent<DriveSettings>();
        controls.Owner.SetActive(false);

        var busRoot = scene.CreateObject("Buses");
        var buses = new List<GameplayBus>();
        // Covers 0.4 to 0.6 in equal steps; with five buses the first ends at 0.44.
        for (int i = 0; i < BusCatalog.Count; i++)
        {
            buses.Add(new GameplayBus(scene, busRoot, i, controls, sounds.Engine));
            yield return 0.4f + 0.2f * (i + 1) / BusCatalog.Count;
        }
        // Entry i is bus i of the catalogue. The street life, levels, route, score and map below
        // are given this array, so its order must stay that of the buses list.
        var cars = buses.Select(b => b.Root).ToArray();
        foreach (float slice in StreetLifeBuilder.Stretches(scene, cars)) yield return slice;
        yield return ILoadBudget.Slice;

        var screen = new DrivingScreen(scene, gm, buses.Count);
        yield return ILoadBudget.Slice;
        var panels = new StopPanels(scene, gm);
        var ends = new EndPanels(scene, gm);
        yield return 0.65f;

        var levelRoot = scene.CreateObject("Levels");
        var spawnRoot = scene.CreateObject("SpawnPoints");
        var levels = new List<LevelContent>();
        var spawns = new List<SceneObject>();
        // Adds one level and one spawn point per plan, so both lists share the table's index.
        // Progress is worked out after the add and ends at 0.9 with the last level.
        foreach (var plan in LevelTable.All)
        {
            levels.Add(new LevelContent(levelRoot, plan, cars, screen.TimerText, ends.GameOver));
            spawns.Add(Shapes.Place(spawnRoot, $"Start{plan.Index}", plan.Start.Position, plan.Start.YawDegrees));
            yield return 0.65f + 0.25f * levels.Count / LevelTable.All.Count;
        }
        // A second pass, since the two sides need each other: the levels are built from the bus
        // roots, and the buses can be wired to the stops only when every level exists.
        foreach (var bus in buses) bus.WireStops(panels, levels);
        scene.CreateObject("MissionLoader").AddComponent<MissionLoader>().levels = levels.Select(l => l.Root).ToArray();

        var route = scene.CreateObject("Route");
        route.Tag = RouteLine.RouteTag;
        var line = route.AddComponent<RouteLine>();
        line.cars = cars;
        // Plans and zones are projected from the same list, so entry i of each belongs to level i.
        // The score takes over these arrays further down, which makes this the place to change
        // them for both.
        line.plans = levels.Select(l => l.Plan).ToArray();
        line.pickupZones = levels.Select(l => l.PickupZone).ToArray();
        line.dropZones = levels.Select(l => l.DropZone).ToArray();
        RouteHud.Build(screen, line, cars);
        NorthMark.Build(screen.MinimapFrame, cars);
        // The wiring after the levels is a few slices (it was one stretch of 4-7 ms in a run's first load).
        yield return ILoadBudget.Slice;
        var score = ScoreWidgets.Build(scene.CreateObject("LevelScore"), screen, panels, ends);
        score.cars = cars;
        score.plans = line.plans;
        score.pickupZones = line.pickupZones;
        score.dropZones = line.dropZones;
        score.pickupGlows = levels.Select(l => l.PickupInside).ToArray();
        score.dropGlows = levels.Select(l => l.DropInside).ToArray();
        score.timers = levels.Select(l => l.Timer).ToArray();

        yield return ILoadBudget.Slice;
        var cameras = new GameplayCameras(scene, buses);
        cameras.StopSwitch.pickupZones = levels.Select(l => l.PickupZone).ToArray();
        cameras.Mirrors.frames = [MirrorFrame(screen, BusMirrors.LeftRect), MirrorFrame(screen, BusMirrors.RightRect)];
        yield return ILoadBudget.Slice;
        var map = FullMap.Build(scene, screen, line, cars);
        map.controls = controls;
        var mapButton = UiKit.Button(screen.Root.GetComponent<Panel>()!, "Map", DriverActions.Map, 0, 0, 20, 288, 210, 56,
            UiKit.Neutral, name: "MapButton");
        mapButton.OnClick(map.Toggle);
        var aside = map.Owner.AddComponent<GuideMakesWayForMap>();
        aside.guide = panels.Guide;
        aside.map = map;
        BumpFeedback.Build(scene, buses);
        var loading = UiKit.LoadingPanel(scene);
        // Comes after the panels, the map button and the loading screen because it collects their
        // buttons and objects as they are now; an exit button added later would not be guarded.
        Guard(scene, screen, panels, ends, loading, mapButton);
        yield return 0.95f;

        Wire(gm, new GameplayParts(buses, levels, spawns, cameras, screen, panels, ends, sounds, controls.Owner, city.ShortcutBarrier));
        yield return 1f;
    }

    /// <summary>A frame round a mirror's view, placed in the same window fractions as the view.</summary>
    private static SceneObject MirrorFrame(DrivingScreen screen, RectF rect)
    {
        var frame = UiKit.Panel(screen.Root.GetComponent<Panel>()!, "MirrorFrame", 0, 0, 0, 0, 8, 8, Rgba.Transparent, 8);
        // The anchors span the mirror's rectangle and the 8 by 8 size is added to that span. With
        // the pivot in the middle the frame reaches 4 units past each edge: a view 320 units wide
        // gets a frame of 328. A corner pivot would put the whole excess on one side.
        frame.AnchorMin = new System.Numerics.Vector2(rect.X, rect.Y);
        frame.AnchorMax = new System.Numerics.Vector2(rect.Right, rect.Bottom);
        frame.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        frame.Outline = new Rgba(20, 20, 24);
        frame.BlocksPointer = false;
        frame.Owner.SetActive(false);
        return frame.Owner;
    }

    /// <summary>
    /// Sets up two guards with different modals. The driving buttons yield to the end panels, the
    /// pause panel and the loading screen. The exit buttons sit on those very panels, so theirs
    /// lists the loading screen alone; listing the panels too would block the buttons of whichever
    /// panel is open.
    /// </summary>
    private static void Guard(Scene scene, DrivingScreen screen, StopPanels panels, EndPanels ends, LoadingScreenControl loading,
        Button map)
    {
        var guards = scene.CreateObject("ShortcutGuards");
        var levelButtons = guards.AddComponent<ModalGuard>();
        levelButtons.guarded =
        [
            screen.Start, screen.Pause, .. screen.MusicButtonWidgets, .. screen.CameraButtonWidgets,
            panels.OpenAtPickup, panels.OpenAtDrop, panels.CloseDoor, panels.CloseGuide, map,
        ];
        levelButtons.modals = [ends.Success, ends.GameOver, ends.PausePanel, loading.loadingScreenObj];
        // A second Next or Home pressed while the first one loads would start a second load.
        var exitButtons = guards.AddComponent<ModalGuard>();
        var exits = new List<Button>();
        ends.Success.GetComponentsInChildren(exits);
        ends.GameOver.GetComponentsInChildren(exits);
        ends.PausePanel.GetComponentsInChildren(exits);
        exitButtons.guarded = exits.ToArray();
        exitButtons.modals = [loading.loadingScreenObj];
        var back = guards.AddComponent<BackKeyPause>();
        back.pause = screen.Pause;
        back.resume = ends.Resume;
    }

    /// <summary>
    /// Hands the finished parts to the manager's fields. The per-bus arrays (psngr1 to psngr3,
    /// driver, camras, driverViewCam) follow the order of cars, and each bus rig must have at least
    /// three passenger groups.
    /// </summary>
    private static void Wire(GameManager gm, GameplayParts p)
    {
        var cars = p.Buses.Select(b => b.Root).ToArray();
        gm.CamerasDrive = p.Cameras.DriveSet;
        gm.CamerasDrive1 = p.Cameras.ChaseAndTop;
        gm.CamerasDrive2 = p.Cameras.ChaseAndHigh;
        gm.CamerasDriveButton = p.Screen.CameraButtons;
        gm.CamerasPanel = p.Screen.CameraPanels;
        gm.Players = cars;
        gm.cars = cars;
        // Flattened over the levels, so an index here is not a level number: if the first level
        // had three passengers, entry 3 would be the first one of the second level.
        gm.pasanger = p.Levels.SelectMany(l => l.Passengers).ToArray();
        gm.psngr1 = p.Buses.Select(b => b.Rig.PassengerGroups[0]).ToArray();
        gm.psngr2 = p.Buses.Select(b => b.Rig.PassengerGroups[1]).ToArray();
        gm.psngr3 = p.Buses.Select(b => b.Rig.PassengerGroups[2]).ToArray();
        gm.driver = p.Buses.Select(b => b.Rig.DriverViewMount).ToArray();
        gm.spawnPoints = p.Spawns.ToArray();
        gm.pickupPanel = p.Panels.Pickup;
        gm.dropPanel = p.Panels.Drop;
        // The parent is reached through the first level, so the level table must not be empty.
        gm.droplocation = p.Levels[0].Root.Parent;
        gm.adsfailedPanel = p.Panels.AdsFailed;
        gm.adssuccessPanel = p.Panels.AdsSuccess;
        gm.CoinCount = p.Screen.CoinCount;
        gm.gameOverPanel = p.Ends.GameOver;
        gm.gameSuccessPanel = p.Ends.Success;
        gm.pusePanel = p.Ends.PausePanel;
        gm.cam1 = p.Cameras.Chase;
        gm.camras = p.Buses.Select(b => b.MainCamera).ToArray();
        gm.driverViewCam = p.Buses.Select(b => b.DriverCamera).ToArray();
        gm.driveControlls = p.DriveControls;
        gm._startBtn = p.Screen.Start.Owner;
        gm.waitngpasangerText = p.Panels.WaitingText;
        gm.mainSound = p.Sounds.Engine;
        gm.tapsound = p.Sounds.Tap;
        gm.opendoorsund = p.Sounds.DoorOpen;
        gm.closedoorsound = p.Sounds.DoorClose;
        gm.startBtnSound = p.Sounds.StartChime;
        // The same source as mainSound above: a change made through either field is heard in both.
        gm._busSound = p.Sounds.Engine;
        gm.music1 = p.Sounds.Music[0];
        gm.music2 = p.Sounds.Music[1];
        gm.music3 = p.Sounds.Music[2];
        gm.music4 = p.Sounds.Music[3];
        gm.text = p.Screen.Texts;
        gm.guidPanles = [p.Panels.Guide];
        gm.timerSound = p.Sounds.Warning;
        gm.CounterImg = p.Screen.CounterImg;
        gm.cube = p.ShortcutBarrier;
        gm.MusicControlBtn = p.Screen.MusicButtons;
    }
}
