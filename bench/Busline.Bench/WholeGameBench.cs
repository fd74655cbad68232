using System.Diagnostics;
using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Autopilot;
using Busline.Game.Scenes;
using Pilot = Busline.Game.Autopilot.Autopilot;

namespace Busline.Bench;

/// <summary>
/// The whole game headless at 1/60 s, as a player has it (the splash first, so the ad object runs): what a steady
/// frame allocates in each of the five scenes; the managed heap and the process's peak while the autopilot plays
/// three levels from a fresh store; and the managed heap over a hundred gameplay retries.
/// </summary>
public static class WholeGameBench
{
    private const float Frame = 1f / 60f;
    private const int Warm = 240;
    private const int Measured = 1200;

    public static IEnumerable<string> Run()
    {
        foreach (var line in SteadyFrames()) yield return line;
        yield return FirstFrames();
        yield return ThreeLevels();
        yield return Retries();
    }

    /// <summary>Each scene reached from the splash and left idle, then the gameplay scene with the bus driving on the up key.</summary>
    private static IEnumerable<string> SteadyFrames()
    {
        foreach (int index in new[] { SceneIds.Splash, SceneIds.MainMenu, SceneIds.BusSelection, SceneIds.LevelSelection, SceneIds.Gameplay })
        {
            using var runtime = Fresh();
            runtime.Start();
            int frames = index == SceneIds.Splash ? 40 : Measured;
            if (index != SceneIds.Splash)
            {
                Steps(runtime, 90);
                runtime.Scenes.Load(index);
                Steps(runtime, Warm);
            }
            else Steps(runtime, 5);
            var (bytes, ms) = Measure(runtime, frames);
            yield return $"wholegame: {runtime.ActiveScene!.Name,-16} steady frame allocates {bytes / (double)frames,8:F1} bytes, " +
                         $"{ms * 1000.0 / frames,7:F1} µs ({frames} frames{(index == SceneIds.Splash ? ", all the splash has" : "")})";
        }

        using (var runtime = Fresh())
        {
            runtime.Start(SceneIds.Gameplay);
            Steps(runtime, 5);
            runtime.Ui.Click(GameManager.gm._startBtn.GetComponent<Button>()!);
            Steps(runtime, 200);
            runtime.Input.SetKey(Key.Up, true);
            Steps(runtime, 120);
            var (bytes, ms) = Measure(runtime, 300);
            runtime.Input.SetKey(Key.Up, false);
            yield return $"wholegame: {"Gameplay, driving",-16} steady frame allocates {bytes / 300.0,8:F1} bytes, {ms * 1000.0 / 300,7:F1} µs (300 frames on the up key)";
        }
    }

    /// <summary>
    /// A gameplay load as Retry makes it: the frame that builds the scene, then the slowest of its first second of
    /// frames (the selected level's content comes on and the walkable grid is made for it), best of five loads.
    /// </summary>
    private static string FirstFrames()
    {
        using var runtime = Fresh();
        runtime.Device.NetworkOverride = false;
        runtime.Start(SceneIds.Gameplay);
        Steps(runtime, 60);
        double build = double.MaxValue, slowest = double.MaxValue;
        int slowestAt = 0;
        for (int load = 0; load < 6; load++)
        {
            runtime.Scenes.Load(SceneIds.Gameplay);
            var clock = Stopwatch.StartNew();
            runtime.Step(Frame);
            double b = clock.Elapsed.TotalMilliseconds;
            double worst = 0;
            int at = 0;
            for (int i = 1; i <= 60; i++)
            {
                clock.Restart();
                runtime.Step(Frame);
                double ms = clock.Elapsed.TotalMilliseconds;
                if (ms > worst) { worst = ms; at = i; }
            }
            if (load == 0) continue; // the first pays for compiling
            build = Math.Min(build, b);
            if (worst < slowest) { slowest = worst; slowestAt = at; }
        }
        return $"wholegame: a gameplay load: the frame that builds the scene {build:F1} ms, then the slowest of the next 60 frames " +
               $"{slowest:F1} ms (frame {slowestAt}; best of 5 loads)";
    }

    private static string ThreeLevels()
    {
        using var runtime = Fresh();
        var pilot = new Pilot(new AutopilotOptions { Levels = 3 });
        var clock = Stopwatch.StartNew();
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        long peakHeap = 0;
        int frames = 0;
        runtime.Start();
        for (; frames < 60 * 60 * 20 && !pilot.State.Finished; frames++)
        {
            pilot.BeforeStep(runtime);
            runtime.Step(Frame);
            if (frames % 60 == 0) peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(forceFullCollection: false));
        }
        double wall = clock.Elapsed.TotalSeconds;
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        using var self = Process.GetCurrentProcess();
        return $"wholegame: the autopilot from the splash, 3 levels ({pilot.State.LevelsWon} won): {frames * Frame:F0} game s in {wall:F2} s " +
               $"({frames * Frame / wall:F0} game s per wall s); managed heap (garbage not yet collected included) at most {peakHeap / 1048576.0:F1} MiB, " +
               $"{allocated / 1048576.0:F1} MiB allocated in all; the process's peak working set so far {self.PeakWorkingSet64 / 1048576.0:F0} MiB";
    }

    private static string Retries()
    {
        using var runtime = Fresh();
        runtime.Device.NetworkOverride = false;
        runtime.Start(SceneIds.Gameplay);
        Steps(runtime, 5);
        long first = 0, tenth = 0;
        for (int i = 1; i <= 100; i++)
        {
            GameManager.gm.Retry();
            Steps(runtime, 30);
            if (i == 1) first = Settled();
            if (i == 10) tenth = Settled();
        }
        long last = Settled();
        return $"wholegame: 100 gameplay retries: managed heap {first / 1048576.0:F2} MiB after the first, {tenth / 1048576.0:F2} after the tenth, " +
               $"{last / 1048576.0:F2} after the last (goal: within 5 MiB of the first)";
    }

    private static (long Bytes, double Ms) Measure(Runtime runtime, int frames)
    {
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(runtime, frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before, clock.Elapsed.TotalMilliseconds);
    }

    private static void Steps(Runtime runtime, int n)
    {
        for (int i = 0; i < n; i++) runtime.Step(Frame);
    }

    private static long Settled()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static readonly string LogFolder = Path.Combine(Path.GetTempPath(), "busline-bench-wholegame");

    /// <summary>
    /// A runtime as the program makes it, minus the window: scenes, simulated ad networks, errors logged, and the log
    /// in a file (a log kept in memory would grow by itself and count in the figures).
    /// </summary>
    private static Runtime Fresh() => Fresh(LogFolder);

    /// <summary>As <see cref="Fresh()"/>, logging into a folder of the caller's.</summary>
    internal static Runtime Fresh(string logFolder)
    {
        GameStatics.Reset();
        var runtime = new Runtime(new RuntimeOptions
        {
            ErrorPolicy = ScriptErrorPolicy.LogAndContinue,
            Log = Log.ToFolder(logFolder, alsoStderr: false),
        });
        SimulatedAds.For(runtime);
        GameScenes.Register(runtime);
        return runtime;
    }
}
