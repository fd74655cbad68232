/*
 * Supplies the mission tests with a running headless game whose scene is made in code. The
 * constructor hands Build to the test host, which fills the public properties while the scene is
 * created; tests then reach into those objects, change them and step time with Frame, Seconds,
 * Until or TimeWhen. Which bus and level count as current is looked up from the runtime on each
 * access. The builders depend on one another's arrays and have to run in the order Build gives.
 * Disposing the fixture disposes the host.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Testing;

namespace Busline.Game.Tests.Mission;

/// <summary>
/// A small gameplay scene built in code: a mission manager with its panels and arrays, a countdown, a level
/// loader, two buses (Body + solid Volume, tag "Player") with their stop-zone scripts and door panels, per level a
/// pickup and a drop zone (static triggers tagged "Pickup" and "Drop") with their markers, three boarding
/// passengers, a walkable ground, and the drop-off point "arived" carrying the "DropDest1" trigger.
/// All levels share one stretch of road: z grows from the start through the pickup (z 30) to the drop (z 90).
/// </summary>
internal sealed class MissionFixture : IDisposable
{
    public const int BusCount = 2;
    /// <summary>
    /// With ZoneSize 16 long, the pickup zone spans z 22 to 38 and the drop zone z 82 to 98; both
    /// reach 4 to either side of the road's middle.
    /// </summary>
    public static readonly Vector3 PickupCentre = new(0, 0, 30);
    public static readonly Vector3 DropCentre = new(0, 0, 90);
    public static readonly Vector3 ZoneSize = new(8, 1, 16);
    /// <summary>
    /// Within the drop zone's length but at x 6, outside its half-width of 4, so passengers get off
    /// beside the road.
    /// </summary>
    public static readonly Vector3 DropOffPoint = new(6, 0, 94);
    /// <summary>Where the bus door stands in the bus's frame; the passengers walk there.</summary>
    public static readonly Vector3 DoorLocal = new(1.8f, 0, 3);

    private readonly int _levelCount;

    public MissionFixture(int bus = 0, int level = 0, int levelCount = 2, Action<PreferenceStore>? prefs = null,
        float frameTime = 1f / 60f, bool network = true)
    {
        // Has to be set before the host starts, because Build sizes the level arrays from it.
        _levelCount = levelCount;
        Host = TestHost.Scene("mission fixture", Build).Network(network).Pref(PrefKeys.Bus, bus).Pref(PrefKeys.LS, level)
            .Prefs(prefs).FrameTime(frameTime).Start();
    }

    public Runtime Runtime => Host.Runtime;
    public HeadlessHost Host { get; }
    public PreferenceStore Prefs => Runtime.Prefs;
    public Log Log => Runtime.Log;
    public Clock Clock => Runtime.Clock;

    /// <summary>
    /// Null until Build has run during the host's start, which is over by the time the constructor
    /// returns.
    /// </summary>
    public GameManager Gm { get; private set; } = null!;
    public Timer Timer { get; private set; } = null!;
    public MissionLoader Loader { get; private set; } = null!;
    public Label TimerLabel { get; private set; } = null!;
    public AudioSource WarningSource { get; private set; } = null!;

    /// <summary>
    /// Created at full length here and filled by BuildBuses. The manager and the passengers are
    /// given this same array.
    /// </summary>
    public SceneObject[] Buses { get; } = new SceneObject[BusCount];
    public PlayerScriptVontar[] BusScripts { get; } = new PlayerScriptVontar[BusCount];
    public SceneObject[] BusDoors { get; } = new SceneObject[BusCount];
    public OpenDoor[] DoorPanels { get; } = new OpenDoor[BusCount];
    /// <summary>
    /// The per-level arrays get their length from the level count, so they stay empty until
    /// BuildLevels replaces them.
    /// </summary>
    public SceneObject[] Levels { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject[] PickupZones { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject[] DropZones { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject[] PickupMarkers { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject[] DarkPickupMarkers { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject[] DropMarkers { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject[] DarkDropMarkers { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject[] SpawnPoints { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>The three boarding passengers: [0] PassengerScript (slot 2), [1] PassengerScript1, [2] PassengerScript2 (slot 0).</summary>
    public SceneObject[] Passengers { get; } = new SceneObject[3];
    public PassengerScript Passenger0 { get; private set; } = null!;
    public PassengerScript1 Passenger1 { get; private set; } = null!;
    public PassengerScript2 Passenger2 { get; private set; } = null!;
    public SceneObject DropOff { get; private set; } = null!;

    /// <summary>Camera set [A, B, C, A] of CameraIncreamentFunction and [D, E, F] of CameraIncreamentFunction1.</summary>
    public SceneObject[] CameraSet { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject[] CameraSet1 { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>
    /// Worked out anew on every access, so Bus, BusScript and BusBody follow a change of selection
    /// during a test.
    /// </summary>
    public int SelectedBus => SceneIndex.Bus(Runtime, BusCount);
    public SceneObject Bus => Buses[SelectedBus];
    public PlayerScriptVontar BusScript => BusScripts[SelectedBus];
    public Body BusBody => Bus.GetComponent<Body>()!;
    public int Level => SceneIndex.Level(Runtime, _levelCount);

    public void Frame() => Host.Frame();
    public void Frames(int n) => Host.Frames(n);
    public void Seconds(float s) => Host.Seconds(s);
    /// <summary>
    /// Returns false when the time limit passes and does not fail the test itself, so a caller that
    /// depends on the condition has to assert the result.
    /// </summary>
    public bool Until(Func<bool> condition, float maxSeconds = 60f) => Host.Until(condition, maxSeconds);

    /// <summary>Scaled seconds, as the scheduled calls and sequences count them.</summary>
    public double Now => Clock.Time;

    /// <summary>Steps until the condition holds and returns the scaled time it first held at.</summary>
    public double TimeWhen(Func<bool> condition, float maxSeconds = 60f)
    {
        // Failing here keeps a wait that ran out from being returned as a measured time. The
        // result is exact to one frame.
        Assert.True(Until(condition, maxSeconds), "the awaited state never came");
        return Now;
    }

    /// <summary>Drives the bus along +z by its body's velocity and stops it once its centre reaches z.</summary>
    public void DriveTo(float z, float speed = 10f)
    {
        BusBody.Velocity = new Vector3(0, 0, speed);
        // The check comes once per frame, so the bus can stop a little past z: up to about 0.17 at
        // speed 10 and 1/60 s per frame. The 30 s limit means a slow drive to the drop at z 90
        // needs a speed above 3.
        Assert.True(Until(() => Bus.Placement.Position.Z >= z, 30f), "the bus did not get there");
        BusBody.Velocity = Vector3.Zero;
    }

    /// <summary>Puts the standing bus at a point of the road, as a tow would: no speed, no driving.</summary>
    public void PlaceBus(Vector3 position)
    {
        // Without this the body would carry its old speed on from the new place.
        BusBody.Velocity = Vector3.Zero;
        Bus.Placement.Position = position;
    }

    /// <summary>A hazard trigger at a point of the road, added to the running level.</summary>
    public SceneObject AddHazard(Vector3 position)
    {
        var hazard = Runtime.ActiveScene!.CreateObject("Hazard");
        hazard.Placement.Position = position;
        var v = hazard.AddComponent<Volume>();
        // Covers 2 to either side in x and 1 in z: a hazard at (20, 0, 10) spans x 18 to 22 and z
        // 9 to 11.
        v.Size = new Vector3(4, 1, 2);
        // A trigger reports contact without blocking, so a body can drive through it.
        v.IsTrigger = true;
        hazard.AddComponent<FAIL>();
        return hazard;
    }

    public void Dispose() => Host.Dispose();

    private void Build(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Placement.Position = new Vector3(0, 0, 50);
        // Centred on z 50, this gives x -40 to 40 and z -30 to 130, which takes in the start, both
        // zones, the waiting passengers and the drop-off point.
        ground.AddComponent<WalkSurface>().Size = new Vector2(80, 160);
        ground.IsStatic = true;

        // Order matters: the buses take the marker arrays made with the levels, the passengers
        // take the buses and their scripts, and the manager takes the buses and spawn points. Run
        // earlier, a builder would hand over empty arrays or null entries.
        BuildLevels(scene);
        BuildBuses(scene);
        BuildPassengers(scene);
        BuildManager(scene);

        var timer = scene.CreateObject("Countdown");
        TimerLabel = timer.AddComponent<Label>();
        Timer = timer.AddComponent<Timer>();
        Timer.TimerText = TimerLabel;

        var loader = scene.CreateObject("MissionLoader");
        Loader = loader.AddComponent<MissionLoader>();
        // Needs BuildLevels to have run; before that Levels is still the empty array.
        Loader.levels = Levels;
    }

    private void BuildLevels(Scene scene)
    {
        int n = _levelCount;
        Levels = new SceneObject[n];
        PickupZones = new SceneObject[n];
        DropZones = new SceneObject[n];
        PickupMarkers = new SceneObject[n];
        DarkPickupMarkers = new SceneObject[n];
        DropMarkers = new SceneObject[n];
        DarkDropMarkers = new SceneObject[n];
        SpawnPoints = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            var content = scene.CreateObject($"Level{i}");
            // Zones and markers are children of this object, so they stay out of play until the
            // level is switched on.
            content.SetActive(false);
            Levels[i] = content;
            PickupZones[i] = Zone(scene, content, "PickupZone", "Pickup", PickupCentre);
            DropZones[i] = Zone(scene, content, "DropZone", "Drop", DropCentre);
            // The lit pickup marker alone starts shown; its dark twin and both drop markers begin
            // hidden, as before any pickup.
            PickupMarkers[i] = Marker(scene, content, "PickupMarker", true);
            DarkPickupMarkers[i] = Marker(scene, content, "PickupMarkerDark", false);
            DropMarkers[i] = Marker(scene, content, "DropMarker", false);
            DarkDropMarkers[i] = Marker(scene, content, "DropMarkerDark", false);

            // Not a child of the level content, so the spawn point does not depend on the level
            // being active.
            var spawn = scene.CreateObject($"Spawn{i}");
            // Each level gets its own x and rotation, so a test can tell which spawn point was
            // used: level 1 has x 0.5, level 0 has x 0.
            spawn.Placement.Position = new Vector3(i * 0.5f, 0, 0);
            spawn.Placement.Rotation = Euler.ToQuaternion(0, i, 0);
            SpawnPoints[i] = spawn;
        }
    }

    private static SceneObject Zone(Scene scene, SceneObject parent, string name, string tag, Vector3 centre)
    {
        var zone = scene.CreateObject(name, parent);
        zone.Tag = tag;
        zone.Placement.Position = centre;
        var v = zone.AddComponent<Volume>();
        v.Size = ZoneSize;
        // As a trigger the zone notices the bus without stopping it.
        v.IsTrigger = true;
        return zone;
    }

    private static SceneObject Marker(Scene scene, SceneObject parent, string name, bool shown)
    {
        var marker = scene.CreateObject(name, parent);
        marker.SetActive(shown);
        return marker;
    }

    private void BuildBuses(Scene scene)
    {
        for (int i = 0; i < BusCount; i++)
        {
            var bus = scene.CreateObject($"Bus{i}");
            bus.Tag = "Player";
            // Both buses start switched off, so neither is in play until one is activated.
            bus.SetActive(false);
            var body = bus.AddComponent<Body>();
            // Keeps contacts from turning the bus, so a velocity along z drives it straight.
            body.FreezeRotation = true;
            body.Mass = 8000;
            var hull = bus.AddComponent<Volume>();
            // Left solid, unlike the zones. The bus reaches 5 ahead of and behind its centre, so
            // it touches a trigger before its centre gets there.
            hull.Size = new Vector3(2.5f, 3, 10);

            bus.CreateChild("Cube").Placement.LocalPosition = new Vector3(0, 0, -2);

            var door = bus.CreateChild("BusDoor");
            door.Tag = "door";
            door.Placement.LocalPosition = DoorLocal;
            var doorVolume = door.AddComponent<Volume>();
            doorVolume.Size = new Vector3(1.2f, 1, 1.2f);
            doorVolume.IsTrigger = true;
            // The boarding trigger moves with the bus as its child but starts off, so passengers
            // cannot meet it before the door is opened.
            door.SetActive(false);
            BusDoors[i] = door;

            var panel = bus.CreateChild("DoorPanel");
            // BusDoorTests repeats this position as its Rest value; change the two together.
            panel.Placement.LocalPosition = new Vector3(1.3f, 1, 3);
            var slide = panel.AddComponent<OpenDoor>();
            slide.direction = OpenDoor.OpenDirection.z;
            slide.openDistance = 1.2f;
            slide.openSpeed = 2f;
            DoorPanels[i] = slide;

            var closeButton = bus.CreateChild("CloseDoorButton");
            closeButton.SetActive(false);

            var script = bus.AddComponent<PlayerScriptVontar>();
            script.closeDoorbtn = closeButton;
            script.BusDoor = door;
            // Both bus scripts receive the same marker arrays, whose entries are in level order.
            script._pickup = PickupMarkers;
            script._blackpickup = DarkPickupMarkers;
            script._drop = DropMarkers;
            script._blackdrop = DarkDropMarkers;
            Buses[i] = bus;
            BusScripts[i] = script;
        }
    }

    private void BuildPassengers(Scene scene)
    {
        // Nearest first: PassengerScript2, then PassengerScript, then PassengerScript1, so slots fill 0, 2, 1.
        var waiting = new[] { new Vector3(8, 0, 36), new Vector3(6, 0, 25), new Vector3(5, 0, 33) };
        // With the bus centred in the pickup zone the door is at x 1.8, z 33. The three then stand
        // about 6.9, 9.0 and 3.2 away, which gives the order 2, 0, 1.
        for (int i = 0; i < 3; i++)
        {
            var p = scene.CreateObject($"Passenger{i}");
            p.Placement.Position = waiting[i];
            var agent = p.AddComponent<NavAgent>();
            agent.Speed = 4f;
            // Small against the 1.2 wide door trigger, so a passenger who has arrived stands well
            // inside it.
            agent.StoppingDistance = 0.05f;
            p.AddComponent<AnimationParameters>();
            p.AddComponent<Body>().IsKinematic = true;
            var v = p.AddComponent<Volume>();
            v.Shape = VolumeShape.Circle;
            v.Radius = 0.3f;
            // Passengers are kinematic triggers, so they register contacts without pushing the bus
            // or being pushed by it.
            v.IsTrigger = true;
            Passengers[i] = p;
        }
        // Added outside the loop because each passenger carries a different script type.
        Passenger0 = Passengers[0].AddComponent<PassengerScript>();
        Passenger0.cars = Buses;
        Passenger1 = Passengers[1].AddComponent<PassengerScript1>();
        Passenger1.cars = Buses;
        Passenger2 = Passengers[2].AddComponent<PassengerScript2>();
        Passenger2.cars = Buses;
        // Each bus script gets its own copy of the array, so a slot changed by one script alters
        // neither the other's list nor the fixture's Passengers. The passenger objects themselves
        // are shared.
        foreach (var script in BusScripts) script.PassengerArray = (SceneObject[])Passengers.Clone();

        DropOff = scene.CreateObject("arived");
        DropOff.Tag = "DropDest1";
        DropOff.Placement.Position = DropOffPoint;
        var dest = DropOff.AddComponent<Volume>();
        // Reaches 0.75 to either side of the drop-off point, so a passenger has to walk up to it
        // to touch it.
        dest.Size = new Vector3(1.5f, 1, 1.5f);
        dest.IsTrigger = true;
    }

    private void BuildManager(Scene scene)
    {
        var root = scene.CreateObject("GameManager");
        var ui = scene.CreateObject("Canvas");
        var cams = scene.CreateObject("Cameras");
        // The object is created active and then switched off, so a test sees a panel as shown only
        // after something has activated it.
        SceneObject Hidden(string name, SceneObject parent) { var o = scene.CreateObject(name, parent); o.SetActive(false); return o; }
        // One hidden object per bus, named with its index, such as BusCamera0 and BusCamera1, to
        // match the arrays that are indexed by bus.
        SceneObject[] PerBus(string name, SceneObject parent) =>
            Enumerable.Range(0, BusCount).Select(i => Hidden($"{name}{i}", parent)).ToArray();
        AudioSource Sound(string name, string clip, bool loop = false)
        {
            var s = scene.CreateObject(name, root).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            return s;
        }

        var gm = root.AddComponent<GameManager>();
        Gm = gm;
        var a = scene.CreateObject("CamA", cams);
        var b = Hidden("CamB", cams);
        var c = Hidden("CamC", cams);
        // CamA stands at both ends and is the one camera of the set that starts on; the
        // endless-cycle test needs both facts.
        CameraSet = new[] { a, b, c, a };
        var d = scene.CreateObject("CamD", cams);
        // Three distinct cameras with the first one on, for the case where the wrap leaves the
        // last one showing.
        CameraSet1 = new[] { d, Hidden("CamE", cams), Hidden("CamF", cams) };
        gm.CamerasDrive = CameraSet;
        gm.CamerasDrive1 = CameraSet1;
        gm.CamerasDrive2 = new[] { scene.CreateObject("CamG", cams), Hidden("CamH", cams), Hidden("CamI", cams) };
        gm.CamerasDriveButton = PerBus("CamButton", ui);
        gm.CamerasPanel = PerBus("CamPanel", ui);
        // The array BuildBuses filled, in the same order as the per-bus cameras and panels.
        gm.cars = Buses;
        gm.psngr1 = PerBus("Figures1_", cams);
        gm.psngr2 = PerBus("Figures2_", cams);
        gm.psngr3 = PerBus("Figures3_", cams);
        gm.spawnPoints = SpawnPoints;
        gm.pickupPanel = Hidden("PickupPanel", ui);
        gm.dropPanel = Hidden("DropPanel", ui);
        gm.adsfailedPanel = Hidden("AdsFailedPanel", ui);
        gm.adssuccessPanel = Hidden("AdsSuccessPanel", ui);
        gm.CoinCount = scene.CreateObject("CoinCount", ui).AddComponent<Label>();
        gm.gameOverPanel = Hidden("GameOverPanel", ui);
        gm.gameSuccessPanel = Hidden("GameSuccessPanel", ui);
        gm.pusePanel = Hidden("PausePanel", ui);
        gm.cam1 = scene.CreateObject("DrivingCamera", cams);
        gm.camras = PerBus("BusCamera", cams);
        gm.driverViewCam = PerBus("DriverView", cams);
        gm.driveControlls = Hidden("DriveControls", ui);
        // Unlike the panels, the start button and the waiting text begin visible.
        gm._startBtn = scene.CreateObject("StartButton", ui);
        gm.waitngpasangerText = scene.CreateObject("WaitingText", ui);
        gm.tapsound = Sound("Tap", "tap");
        gm.opendoorsund = Sound("DoorOpen", "door_open");
        gm.closedoorsound = Sound("DoorClose", "door_close");
        gm.startBtnSound = Sound("StartChime", "start_chime");
        gm._busSound = Sound("Engine", "engine", loop: true);
        gm.music1 = Sound("Music1", "music1", loop: true);
        gm.music2 = Sound("Music2", "music2", loop: true);
        gm.music3 = Sound("Music3", "music3", loop: true);
        gm.music4 = Sound("Music4", "music4", loop: true);
        gm.text = Enumerable.Range(0, 4).Select(i => Hidden($"ParkText{i}", ui)).ToArray();
        // There is one guide panel, whatever the level count.
        gm.guidPanles = new[] { Hidden("Guide0", ui) };

        var warning = scene.CreateObject("TimerSound", root);
        warning.AddComponent<WarningSound>();
        WarningSource = warning.AddComponent<AudioSource>();
        WarningSource.Clip = "warning";
        WarningSource.Loop = true;
        // Switching the object on is enough to start the clip, so the warning's sound follows the
        // object's active state.
        WarningSource.PlayOnActivate = true;
        gm.timerSound = warning;

        gm.CounterImg = Hidden("CounterImg", ui);
        gm.cube = scene.CreateObject("LevelCube");
        // Entry 0 starts as the one visible button, because the music test finds the button to
        // press by looking for the active entry.
        gm.MusicControlBtn = new[] { scene.CreateObject("Music0", ui), Hidden("Music1", ui), Hidden("Music2", ui), Hidden("Music3", ui) };
    }
}
