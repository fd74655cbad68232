/*
 * Times a runtime frame under the load of a bus waiting in a drop zone and yields the results as
 * text lines. Run compares scenarios in pairs through Median: scheduled calls alone against an
 * empty scene, and the full stop scene with the bus inside the zone against the same scene with it
 * outside, so each reported cost is a difference of two medians. Each repetition builds a fresh
 * runtime, takes one untimed step, times HoldFrames steps and disposes the runtime, so pending
 * calls do not carry over.
 */
using System.Diagnostics;
using System.Numerics;
using Busline.Engine;
using Busline.Game;

namespace Busline.Bench;

/// <summary>
/// The bus holding the drop zone for 7 s at 50 physics steps a second: every stay step schedules four parking
/// calls (1, 3, 5 and 7 s ahead), so several hundred are pending. Measures what that scheduled-call traffic costs a
/// frame, alone and as part of the whole stop-zone logic.
/// </summary>
public static class MissionBench
{
    private const float Step = Clock.PhysicsStep;
    /// <summary>
    /// 345 steps of 0.02 s make 6.9 s, and the untimed first step brings it to 6.92 s, so calls
    /// scheduled 7 s ahead do not come due while the clock runs.
    /// </summary>
    private const int HoldFrames = 345; // just short of the 7 s completion
    private const int Runs = 25;

    public static IEnumerable<string> Run()
    {
        // Both results are thrown away: these short rounds get the scheduler and stop-zone code
        // compiled before the rounds that count.
        Traffic(3);
        Hold(true, 3);
        var (traffic, pending) = Traffic(Runs);
        var empty = Empty(Runs);
        var (hold, stays) = Hold(true, Runs);
        var (away, _) = Hold(false, Runs);

        yield return $"mission: scheduled-call traffic of a 7 s drop-zone hold, alone: {Ms(traffic - empty)} a frame " +
                     $"(frame {Ms(traffic)}, empty frame {Ms(empty)}, {pending} calls pending at the end; goal well under 0.1 ms)";
        // Zero means the log holds no line of the hold, so subtracting the two frames would
        // compare scenes that both do nothing in the zone.
        if (stays == 0)
        {
            yield return "mission: whole drop-zone hold: not measured, the physics produced no trigger stays";
            yield break;
        }
        yield return $"mission: whole drop-zone hold (stays, markers, texts, log lines, scheduled calls): {Ms(hold - away)} a frame " +
                     $"(frame {Ms(hold)}, bus outside the zone {Ms(away)}, {stays} stay steps a run)";
    }

    private static string Ms(double seconds) => $"{seconds * 1000:F4} ms";

    /// <summary>Median seconds a frame of an idle runtime.</summary>
    private static double Empty(int runs) => Median(runs, () =>
    {
        var rt = new Runtime();
        rt.Scenes.Add("empty", s => s.CreateObject("nothing"));
        rt.Start();
        // Taken before Median starts its clock, so the work of the first frame stays out of the
        // average.
        rt.Step(Step);
        return (rt, 0);
    }).seconds;

    /// <summary>
    /// The count is read after the last step: of the 1, 3, 5 and 7 s calls about 50, 150, 250 and
    /// 346 are then still waiting, near 800 in all.
    /// </summary>
    private static (double seconds, int pending) Traffic(int runs) => Median(runs, () =>
    {
        var rt = new Runtime();
        rt.Scenes.Add("traffic", s => s.CreateObject("bus").AddComponent<ParkingTraffic>());
        rt.Start();
        rt.Step(Step);
        return (rt, 0);
    }, rt => rt.Scheduler.PendingEntries);

    private static (double seconds, int stays) Hold(bool inZone, int runs) => Median(runs, () =>
    {
        var rt = new Runtime();
        rt.Prefs.SetInt(PrefKeys.LS, 1);
        rt.Scenes.Add("drop zone", s => BuildStop(s, inZone));
        rt.Start();
        rt.Step(Step);
        return (rt, 0);
    }, rt => rt.Log.Count("drop = true"));

    /// <summary>
    /// Averages the seconds per frame within a run, then takes the middle run, index 12 of 25 once
    /// sorted, so one disturbed run cannot shift the result. The extra figure is the last run's,
    /// not a sum, and is read before the runtime is disposed.
    /// </summary>
    private static (double seconds, int extra) Median(int runs, Func<(Runtime, int)> make, Func<Runtime, int>? after = null)
    {
        var times = new List<double>();
        int extra = 0;
        for (int r = 0; r < runs; r++)
        {
            var (rt, _) = make();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < HoldFrames; i++) rt.Step(Step);
            sw.Stop();
            times.Add(sw.Elapsed.TotalSeconds / HoldFrames);
            if (after != null) extra = after(rt);
            rt.Dispose();
        }
        times.Sort();
        return (times[times.Count / 2], extra);
    }

    private static void BuildStop(Scene scene, bool inZone)
    {
        // Objects start inactive unless the caller passes true; those made directly through the
        // scene, such as the zone and the sounds, skip this switch.
        SceneObject Obj(string name, bool active = false) { var o = scene.CreateObject(name); o.SetActive(active); return o; }
        SceneObject[] Many(string name, int n, bool active = false) => Enumerable.Range(0, n).Select(i => Obj(name + i, active)).ToArray();
        AudioSource Sound(string name) => scene.CreateObject(name).AddComponent<AudioSource>();

        var zone = scene.CreateObject("DropZone");
        zone.Tag = "Drop";
        zone.Placement.Position = new Vector3(0, 0, 90);
        var trigger = zone.AddComponent<Volume>();
        trigger.Size = new Vector3(8, 1, 16);
        trigger.IsTrigger = true;

        var bus = Obj("Bus");
        bus.Tag = "Player";
        bus.AddComponent<Body>().FreezeRotation = true;
        bus.AddComponent<Volume>().Size = new Vector3(2.5f, 3, 10);
        var stop = bus.AddComponent<PlayerScriptVontar>();
        stop.closeDoorbtn = Obj("CloseDoor");
        stop.BusDoor = Obj("BusDoor");
        stop.PassengerArray = Many("Passenger", 3);
        stop._pickup = Many("Pickup", 2, true);
        stop._blackpickup = Many("PickupDark", 2);
        stop._drop = Many("Drop", 2);
        stop._blackdrop = Many("DropDark", 2);

        var spawn = Many("Spawn", 2);
        // Only this spawn point is positioned, and Hold stores 1 to match its index. Outside the
        // zone it lies 50 m short of the zone's centre, too far for the 10 m bus to touch the 16 m
        // trigger.
        spawn[1].Placement.Position = inZone ? zone.Placement.Position : new Vector3(0, 0, 40);

        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        gm.CamerasPanel = Many("CamPanel", 1);
        gm.CamerasDriveButton = Many("CamButton", 1);
        gm.cars = new[] { bus };
        gm.spawnPoints = spawn;
        gm.camras = Many("BusCamera", 1);
        gm.driverViewCam = Many("DriverView", 1);
        gm.psngr1 = Many("Figures1_", 1);
        gm.psngr2 = Many("Figures2_", 1);
        gm.psngr3 = Many("Figures3_", 1);
        gm.pickupPanel = Obj("PickupPanel");
        gm.dropPanel = Obj("DropPanel");
        gm.adsfailedPanel = Obj("AdsFailed");
        gm.adssuccessPanel = Obj("AdsSuccess");
        gm.gameOverPanel = Obj("GameOver");
        gm.gameSuccessPanel = Obj("Success");
        gm.pusePanel = Obj("Pause");
        gm.CoinCount = scene.CreateObject("Coins").AddComponent<Label>();
        gm.cam1 = Obj("DrivingCamera", true);
        gm.driveControlls = Obj("Controls", true);
        gm._startBtn = Obj("Start");
        gm.waitngpasangerText = Obj("Waiting", true);
        gm.text = Many("Text", 4);
        gm.guidPanles = Many("Guide", 1);
        gm.timerSound = Obj("Warning");
        gm.CounterImg = Obj("CounterImg");
        gm.cube = Obj("Cube", true);
        gm.MusicControlBtn = Many("Music", 4);
        gm.tapsound = Sound("tap");
        gm.opendoorsund = Sound("open");
        gm.closedoorsound = Sound("close");
        gm.startBtnSound = Sound("start");
        gm._busSound = Sound("engine");
        gm.music1 = Sound("m1");
        gm.music2 = Sound("m2");
        gm.music3 = Sound("m3");
        gm.music4 = Sound("m4");
    }

    /// <summary>The scheduled-call pattern of a bus holding the drop zone, without physics or scene changes.</summary>
    private sealed class ParkingTraffic : Behaviour
    {
        /// <summary>
        /// Nothing cancels the earlier calls, so each step adds four more and the queue keeps
        /// growing until the first ones fall due after 1 s. The targets only bump a counter, which
        /// leaves the scheduler as the cost.
        /// </summary>
        protected override void OnPhysicsStep()
        {
            Schedule(nameof(Text1), 1f);
            Schedule(nameof(Text2), 3f);
            Schedule(nameof(Text3), 5f);
            Schedule(nameof(Text4), 7f);
        }

        private void Text1() => Calls++;
        private void Text2() => Calls++;
        private void Text3() => Calls++;
        private void Text4() => Calls++;

        private int Calls { get; set; }
    }
}
