/*
 * Measures a bus driven headless and yields the figures as text lines. Run is an iterator, so each
 * measurement happens only when its line is asked for, and in that order. SteadyDriving, Handling
 * and Turn each build a private Drive, a runtime holding one bus and its controls, while
 * GameplayDriving starts the registered gameplay scene instead. Input is set before a host frame
 * is stepped, and results are read from the bus or the allocation counter afterwards. No runtime
 * is shared between measurements, so one cannot carry speed or position into the next.
 */
using System.Diagnostics;
using System.Numerics;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Scenes;
using Busline.Vehicle;

namespace Busline.Bench;

/// <summary>
/// Driving a bus: what a steady frame allocates and costs with the keyboard and an on-screen pedal held and the
/// steering swinging, and the handling figures of each bus (top speed, 0-50 km/h, turning circle, stopping
/// distance from 50 km/h) as the physics plays them, and a table of a junction turn on the keyboard per bus.
/// </summary>
public static class VehicleBench
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Speeds are in metres per second here: 50 / 3.6 is about 13.89.
    /// </summary>
    private const float FiftyKmh = 50f / 3.6f;

    public static IEnumerable<string> Run()
    {
        var (bytes, frames, micros) = SteadyDriving();
        yield return $"vehicle: steady driving frame allocates {bytes / (double)frames:F1} bytes " +
                     $"({bytes} over {frames} frames; goal 0), {micros:F1} µs a frame (bus, controls, physics, UI)";
        var (cityBytes, cityFrames, cityMicros) = GameplayDriving();
        // A negative byte count is GameplayDriving's signal that driving never began; its frame
        // count and time are then zeros and must not be printed as results.
        yield return cityBytes < 0
            ? "vehicle: driving in the gameplay scene: not measured, the driving controls never came up"
            : $"vehicle: driving in the gameplay scene (city, scripts, cameras) allocates {cityBytes / (double)cityFrames:F1} bytes a frame " +
              $"({cityBytes} over {cityFrames} frames), {cityMicros:F1} µs a frame";
        for (int i = 0; i < BusCatalog.Count; i++) yield return Handling(i);
        yield return "vehicle: 90° right turn into the near lane (11 m arc) on the keyboard; lock = full lock allowed at that speed,";
        yield return "vehicle: off = rear axle's farthest from the lane's centre, oncoming/kerb = least room to the centre line/kerb";
        yield return $"vehicle: {"bus",-16} {"km/h",5} {"in",5} {"min",5} {"lock°",6} {"peak°",6} {"off m",6} {"oncoming",9} {"kerb",6} {"exit",6}  lane kept";
        // Speed is the outer loop, so the table lists all buses at 25 km/h, then at 20, then at
        // 30.
        foreach (float kmh in (float[])[25f, 20f, 30f])
            for (int i = 0; i < BusCatalog.Count; i++) yield return Turn(i, kmh);
    }

    private static string Turn(int bus, float kmh)
    {
        using var d = new Drive(bus, 1f / 60f);
        var r = JunctionTurnTrial.Run(d.Host, d.Bus, kmh);
        return $"vehicle: {BusCatalog.Name(bus),-16} {r.Kmh,5:F0} {r.TurnInKmh,5:F1} {r.SlowestKmh,5:F1} {r.LockAtSpeed,6:F1} {r.PeakSteer,6:F1} " +
               $"{r.WorstOffLane,6:F2} {r.OncomingMargin,9:F2} {r.KerbMargin,6:F2} {r.ExitOffset,6:F2}  {(r.LaneKept ? "yes" : "NO")}";
    }

    /// <summary>The real gameplay scene of level 0: start the engine, then weave along the first street.</summary>
    private static (long bytes, int frames, double micros) GameplayDriving()
    {
        using var runtime = new Runtime();
        runtime.Device.NetworkOverride = false;
        GameScenes.Register(runtime);
        runtime.Start(SceneIds.Gameplay);
        var host = new HeadlessHost(runtime, Frame);
        host.Frame();
        var gm = Busline.Game.GameManager.gm;
        if (gm == null) return (-1, 0, 0);
        var start = gm._startBtn.GetComponent<Button>();
        if (start != null) runtime.Ui.Click(start);
        // Input has an effect worth timing only once the driving controls are active, so this
        // waits up to 5 s for them and otherwise gives up with the -1 marker.
        if (!host.Until(() => gm.driveControlls.ActiveSelf, 5f)) return (-1, 0, 0);
        var controls = gm.driveControlls.GetComponent<DriveControls>()!;
        runtime.Clock.TimeScale = 1;
        controls.External = new DriveInput(0, 0.6f, 0, false);
        // Two seconds under way keep the pull-off from standstill out of the measured frames.
        host.Seconds(2);

        const int frames = 600;
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // Integer division flips the steering every 60 frames: frames 0-59 give 0.3, 60-119
            // give -0.3, and so on.
            controls.External = new DriveInput(i / 60 % 2 == 0 ? 0.3f : -0.3f, 0.5f, 0, false);
            host.Frame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, frames, clock.Elapsed.TotalMilliseconds * 1000 / frames);
    }

    internal sealed class Drive : IDisposable
    {
        public Drive(int bus, float frame)
        {
            Runtime = new Runtime();
            // Rig and Controls are assigned inside this callback, so they hold null until the
            // scene is built. Callers use both straight after construction, which relies on Start
            // having run it.
            Runtime.Scenes.Add("Drive", scene =>
            {
                Rig = BusCatalog.BuildGameplayBus(scene, null, bus);
                Controls = DriveControls.Build(scene);
                Rig.Controller.Controls = Controls;
                var sound = Rig.Root.AddComponent<AudioSource>();
                sound.Clip = "engine";
                sound.Loop = true;
                Rig.Controller.EngineSound = sound;
            });
            Runtime.Start();
            Host = new HeadlessHost(Runtime, frame);
        }

        public Runtime Runtime { get; }
        public HeadlessHost Host { get; }
        public BusRig Rig { get; private set; } = null!;
        public DriveControls Controls { get; private set; } = null!;
        public VehicleController Bus => Rig.Controller;
        public Vector3 Position => Rig.Root.Placement.Position;
        public void Dispose() => Runtime.Dispose();
    }

    private static (long bytes, int frames, double micros) SteadyDriving()
    {
        using var d = new Drive(0, Frame);
        var input = d.Runtime.Input;
        var gas = d.Controls.Widgets.Gas;
        // The pointer is placed on the gas pedal's centre, converted from canvas to screen
        // coordinates, and the button stays down throughout, so the pedal is held while the keys
        // steer.
        input.SetMousePosition(d.Runtime.Ui.CanvasToScreen(d.Runtime.Ui.Layout(gas).Center));
        input.SetMouseButton(0, true);
        d.Host.Seconds(3);
        void Weave(int i)
        {
            // Swing the steering both ways and tap the brake now and then, as a driver weaving through town does.
            bool right = i / 90 % 2 == 0;
            // Steering changes side every 90 frames, 1.5 s at this frame length; the brake key is
            // down for frames 281-299 of each 300.
            input.SetKey(Key.D, right);
            input.SetKey(Key.A, !right);
            input.SetKey(Key.S, i % 300 > 280);
            d.Host.Frame();
        }
        // The same function is used for warm-up and measurement, so the timed loop runs code paths
        // that have already been exercised.
        WarmUp.Run(Weave);

        const int frames = 1200;
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Weave(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, frames, clock.Elapsed.TotalMilliseconds * 1000 / frames);
    }

    private static string Handling(int bus)
    {
        float top, zeroToFifty, radius, stop;
        // Each trial gets a new Drive stepped at the physics step, so adding that step to t once
        // per frame keeps time.
        using (var d = new Drive(bus, Clock.PhysicsStep))
        {
            d.Controls.External = new DriveInput(0, 1, 0, false);
            float t = 0;
            // NaN marks "not reached yet": only the first crossing is stored, and a bus that never
            // gets to 50 km/h reports NaN.
            zeroToFifty = float.NaN;
            for (int i = 0; i < 3000; i++)
            {
                d.Host.Frame();
                t += Clock.PhysicsStep;
                if (float.IsNaN(zeroToFifty) && d.Bus.Speed >= FiftyKmh) zeroToFifty = t;
            }
            top = d.Bus.Speed;
        }
        using (var d = new Drive(bus, Clock.PhysicsStep))
        {
            var points = new List<Vector2>();
            for (int i = 0; i < 1500; i++)
            {
                // Full steering with the throttle cut at 3 m/s holds a slow crawl, keeping the
                // circle close to the geometric one.
                d.Controls.External = new DriveInput(1, d.Bus.Speed < 3f ? 0.4f : 0f, 0, false);
                d.Host.Frame();
                var rear = d.Rig.Root.Placement.TransformPoint(new Vector3(0, 0, d.Bus.Tuning.RearAxleZ));
                // The first 400 steps are dropped as the bus settles into its circle; every tenth
                // step after that leaves 109 points, from 410 to 1490.
                if (i > 400 && i % 10 == 0) points.Add(new Vector2(rear.X, rear.Z));
            }
            radius = CircleFit.Fit(points).Radius;
        }
        using (var d = new Drive(bus, Clock.PhysicsStep))
        {
            d.Controls.External = new DriveInput(0, 1, 0, false);
            d.Host.Until(() => d.Bus.Speed >= FiftyKmh, 60);
            // Taken after 50 km/h is reached and before the brake goes on, so the run-up is not
            // counted.
            var from = d.Position;
            d.Controls.External = new DriveInput(0, 0, 1, false);
            d.Host.Until(() => d.Bus.Speed < 0.05f, 20);
            stop = Vector3.Distance(from, d.Position);
        }
        var tuning = BusCatalog.Handling(bus);
        // This is the rear axle's radius by plain steering geometry, comparable with the fit
        // because that also tracks the rear axle. A 6 m wheelbase at 45° lock would give 6 m.
        float ideal = tuning.Wheelbase / MathF.Tan(tuning.MaxSteerAngle * MathF.PI / 180f);
        return $"vehicle: {BusCatalog.Name(bus),-16} top {top:F1} m/s ({top * 3.6f:F0} km/h), 0-50 km/h {zeroToFifty:F1} s, " +
               $"turning radius {radius:F2} m (wheelbase/tan(lock) {ideal:F2} m), stop from 50 km/h {stop:F1} m";
    }
}
