/*
 * Measures the gameplay scene without a window and yields the results as report lines. Run is an
 * iterator, so each measurement happens only when the caller asks for its line. Direct builds come
 * first, then a background build stepped frame by frame, then a played level. There a small speed
 * controller steers the bus, and Measure runs it inside the frames it counts. Each stage of the
 * level starts from the game state the one before it reached, so their order matters.
 */
using System.Diagnostics;
using Busline.Engine;
using Busline.Game;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Vehicle;

namespace Busline.Bench;

/// <summary>
/// The gameplay scene: how long it takes to build (at once, and spread over frames behind the loading screen), and
/// what a steady frame allocates and costs in level 1 while the bus drives down the street, holds in the pickup
/// bay with the parking countdown running, and stands while the passengers walk aboard.
/// </summary>
public static class GameplayBench
{
    private const float Frame = 1f / 60f;

    public static IEnumerable<string> Run()
    {
        var builds = new List<double>();
        for (int i = 0; i < 6; i++) builds.Add(BuildOnce(out _));
        BuildOnce(out int objects);
        yield return $"gameplay: scene build {Median(builds.Skip(1)):F1} ms (median of 5; the first, with the code still cold, " +
                     $"{builds[0]:F1} ms), {objects} objects";

        var (stretches, longest, total) = BackgroundBuild();
        yield return $"gameplay: behind the loading screen the build runs in {stretches} stretches, one a frame; " +
                     $"longest {longest:F1} ms, all {total:F1} ms";

        foreach (var line in Level1()) yield return line;
    }

    /// <summary>
    /// Only Start is timed: registration comes before the clock, and the reading is taken before
    /// the objects are counted and the runtime is disposed.
    /// </summary>
    private static double BuildOnce(out int objects)
    {
        var runtime = new Runtime();
        runtime.Device.NetworkOverride = false;
        GameScenes.Register(runtime);
        var clock = Stopwatch.StartNew();
        runtime.Start(SceneIds.Gameplay);
        double ms = clock.Elapsed.TotalMilliseconds;
        objects = runtime.ActiveScene!.ObjectCount;
        runtime.Dispose();
        return ms;
    }

    private static (int stretches, double longest, double total) BackgroundBuild()
    {
        var runtime = new Runtime();
        runtime.Device.NetworkOverride = false;
        GameScenes.Register(runtime);
        runtime.Scenes.Add("bench-empty", s => s.CreateObject("nothing"));
        runtime.Start(runtime.Scenes.IndexOf("bench-empty"));
        runtime.Step(Frame);
        var load = runtime.Scenes.LoadInBackground(SceneIds.Gameplay);
        // Counting starts at 1, and each step that leaves the load unfinished adds one. The
        // finishing step breaks out before its time is added, so a load done in its fourth step
        // reports 4 stretches from three timed steps.
        int stretches = 1;
        double longest = 0, total = 0;
        while (!load.IsDone && stretches < 1000)
        {
            var clock = Stopwatch.StartNew();
            runtime.Step(Frame);
            double ms = clock.Elapsed.TotalMilliseconds;
            if (load.IsDone) break;
            longest = Math.Max(longest, ms);
            total += ms;
            stretches++;
        }
        runtime.Dispose();
        return (stretches, longest, total);
    }

    /// <summary>Level 1's pickup lies straight down the street from its start, so a plain straight drive reaches it.</summary>
    private static IEnumerable<string> Level1()
    {
        // The runtimes above are never unloaded, so their scripts still count as alive: the statics must not
        // keep pointing there.
        GameStatics.Reset();
        var runtime = new Runtime();
        runtime.Device.NetworkOverride = false;
        runtime.Prefs.SetInt(PrefKeys.LS, 1);
        runtime.Prefs.SetInt(PrefKeys.OL, 1);
        GameScenes.Register(runtime);
        runtime.Start(SceneIds.Gameplay);
        var host = new HeadlessHost(runtime, Frame);
        host.Frame();
        var gm = GameManager.gm;
        runtime.Ui.Click(gm._startBtn.GetComponent<Button>()!);
        if (!host.Until(() => gm.driveControlls.ActiveSelf, 5f))
        {
            yield return "gameplay: steady frames not measured: the driving controls never came up";
            yield break;
        }
        var controls = gm.driveControlls.GetComponent<DriveControls>()!;
        var bus = gm.cars[0];
        var controller = bus.GetComponent<VehicleController>()!;
        var plan = LevelTable.All[1];
        // Distance left along the bay's forward direction: a sideways offset does not count, and
        // the value turns negative once the bus is past.
        float Remaining() => System.Numerics.Vector2.Dot(plan.Pickup.Pose.Ground - new System.Numerics.Vector2(bus.Placement.Position.X, bus.Placement.Position.Z),
            plan.Pickup.Pose.Forward);
        void Drive()
        {
            // The speed from which a deceleration of 1.2 still stops the bus in the distance left
            // (v² = 2 · 1.2 · d): 15 left gives √36 = 6, and the cap of 8 holds from about 26.7
            // up. Max keeps a negative distance out of the root, which would give NaN.
            float wanted = MathF.Min(8f, MathF.Sqrt(2.4f * MathF.Max(Remaining(), 0f)));
            float v = controller.Speed;
            // Between full drive and full stop the input follows the speed error: at a wanted 8, a
            // speed of 7 gives 0.75 and 8 gives 0.25, while anything above 8.4 brakes.
            controls.External = Remaining() < 0.5f || v > wanted + 0.4f
                ? new DriveInput(0, 0, 1, false)
                : new DriveInput(0, Math.Clamp((wanted - v) * 0.5f + 0.25f, 0f, 1f), 0, false);
        }

        for (int i = 0; i < 120; i++) { Drive(); host.Frame(); }
        yield return Measure("driving down the street", host, 300, Drive);
        // The condition also drives, so the bus keeps getting fresh input while the host waits.
        if (!host.Until(() => { Drive(); return gm.CounterImg.ActiveSelf; }, 40f))
        {
            yield return "gameplay: the bus never held in the pickup bay; stop frames not measured";
            yield break;
        }
        yield return Measure("holding in the pickup bay (parking countdown)", host, 120, Drive);
        if (!host.Until(() => { Drive(); return gm.pickupPanel.ActiveSelf; }, 10f)) yield break;
        // Takes the scripted input away; the boarding measurement passes an empty action, so
        // nothing sets it again.
        controls.External = null;
        runtime.Ui.Click(gm.pickupPanel.FindChild("OpenDoorButton")!.GetComponent<Button>()!);
        host.Frames(30);
        yield return Measure("boarding (doors opening, passengers walking)", host, 120, () => { });
        runtime.Dispose();
    }

    /// <summary>
    /// The byte counter covers this thread only and includes what the input action allocates. The
    /// report string is built after both readings, so it does not count itself.
    /// </summary>
    private static string Measure(string what, HeadlessHost host, int frames, Action input)
    {
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { input(); host.Frame(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double micros = clock.Elapsed.TotalMilliseconds * 1000 / frames;
        return $"gameplay: {what}: {bytes / (double)frames:F1} bytes a frame ({bytes} over {frames} frames; goal 0), {micros:F0} µs a frame";
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even; an empty sequence throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}
