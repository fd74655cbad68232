/*
 * Plays one level several times with the autopilot in a headless runtime and turns the fastest run
 * into lines of text. Play builds a fresh runtime, steps it at a fixed frame length until the
 * pilot reports that it has finished or a step limit is reached, and sorts each frame's time and
 * allocations into buckets. The results travel in one Figures record, so all the printed numbers
 * come from the same run. Run is an iterator: nothing is played until a caller enumerates it, and
 * all the playing is done before the first line comes out.
 */
using System.Diagnostics;
using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Autopilot;
using Busline.Game.City;
using Busline.Game.Scenes;
using Busline.Vehicle;
using Pilot = Busline.Game.Autopilot.Autopilot;

namespace Busline.Bench;

/// <summary>
/// The autopilot playing the game headless at 1/60 s: game seconds per wall-clock second while it plays a level
/// (and so how long a 60 s level takes), the whole run from the splash with the scene builds, and what a steady
/// frame allocates while it drives the bus through the city, split between the autopilot and the game's step.
/// </summary>
public static class AutopilotBench
{
    private const float Frame = 1f / 60f;
    private const int BenchLevel = 1;
    private const int Runs = 5;
    /// <summary>Faster than this the bus is cruising: the frames between the stops, not the start or the hold.</summary>
    private const float CruisingSpeed = 4f;

    public static IEnumerable<string> Run()
    {
        Play(BenchLevel); // the first run pays for compiling everything
        // The fastest of a few runs: the machine's other work only ever slows a run down.
        var r = Play(BenchLevel);
        // Starts at 1 because r already holds the first measured run: with Runs at 5 the level is
        // played six times, the warm-up included.
        for (int i = 1; i < Runs; i++)
        {
            var next = Play(BenchLevel);
            // Runs compete on wall time inside the level alone, and the winner is kept whole.
            // Mixing the best figures of different runs would break sums such as the pilot's share
            // of the level's ticks.
            if (next.LevelTicks < r.LevelTicks) r = next;
        }
        double levelMs = r.LevelTicks * 1000.0 / Stopwatch.Frequency;
        // Game seconds over wall seconds. A level of 60 game s played in 80 ms gives 60 / 0.08 =
        // 750, and the line below turns that back into 60 / 750 * 1000 = 80 ms.
        double rate = r.LevelSeconds / (levelMs / 1000.0);
        yield return $"autopilot: level {BenchLevel} ({(r.Won ? "won" : "NOT won")}) plays {r.LevelSeconds:F1} game s in {levelMs:F1} ms: " +
                     $"{rate:F0} game s per wall s, a 60 s level in {60.0 / rate * 1000.0:F1} ms (goal <= 100 ms); " +
                     $"the autopilot's own share {r.LevelPilotTicks * 100.0 / Math.Max(1, r.LevelTicks):F1} %";
        yield return $"autopilot: in the level, {r.MovingFrames} frames with the bus under the autopilot's control average " +
                     $"{Micros(r.MovingTicks, r.MovingFrames):F1} µs (the autopilot {Micros(r.MovingPilotTicks, r.MovingFrames):F1}), " +
                     $"{r.StandingFrames} frames at the start, the stops and the end average " +
                     $"{Micros(r.StandingTicks, r.StandingFrames):F1} µs (the autopilot {Micros(r.StandingPilotTicks, r.StandingFrames):F1}); the slowest frame {r.SlowestTicks * 1000.0 / Stopwatch.Frequency:F2} ms, " +
                     $"{r.SlowestAt:F2} s into the level";
        yield return $"autopilot: the whole run from the splash ({r.TotalSeconds:F1} game s, with the five scene builds) " +
                     $"takes {r.TotalTicks * 1000.0 / Stopwatch.Frequency:F1} ms";
        // DrivingBytes spans the pilot and the step together, so the game step's part is what
        // remains after PilotBytes is taken off.
        yield return $"autopilot: steady driving frame in the city allocates {r.DrivingBytes / (double)Math.Max(1, r.DrivingFrames):F1} bytes " +
                     $"({r.DrivingBytes} over {r.DrivingFrames} frames above {CruisingSpeed} m/s; goal 0): " +
                     $"autopilot {r.PilotBytes} bytes, game step {r.DrivingBytes - r.PilotBytes} bytes, " +
                     $"{r.DrivingTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, r.DrivingFrames):F1} µs a frame";
    }

    /// <summary>
    /// Mean microseconds a frame: at 10,000,000 ticks a second, 5,000 ticks over 10 frames are 500
    /// µs in all, so 50. Math.Max turns a bucket with no frames into 0 instead of a division by
    /// zero.
    /// </summary>
    private static double Micros(long ticks, int frames) => ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames);

    /// <summary>
    /// Ticks are raw Stopwatch ticks, to be divided by Stopwatch.Frequency. The Moving and Standing
    /// frames together make up the frames of the level, while the Driving ones are chosen by speed
    /// and overlap with them.
    /// </summary>
    private sealed record Figures(bool Won, float TotalSeconds, long TotalTicks, float LevelSeconds, long LevelTicks, long LevelPilotTicks,
        int DrivingFrames, long DrivingBytes, long PilotBytes, long DrivingTicks,
        int MovingFrames, long MovingTicks, int StandingFrames, long StandingTicks, long SlowestTicks, float SlowestAt,
        long MovingPilotTicks, long StandingPilotTicks);

    private static Figures Play(int level)
    {
        GameStatics.Reset();
        using var runtime = new Runtime();
        runtime.Prefs.SetInt(PrefKeys.OL, level);
        SimulatedAds.For(runtime);
        GameScenes.Register(runtime);
        var pilot = new Pilot(new AutopilotOptions { Levels = 1 });
        // Taken after the set-up and before Start, so the total covers the start-up and the scene
        // loads but not the registration above.
        long start = Stopwatch.GetTimestamp();
        runtime.Start();
        float total = 0, levelSeconds = 0;
        long levelTicks = 0, levelPilotTicks = 0, drivingTicks = 0, drivingBytes = 0, pilotBytes = 0;
        int drivingFrames = 0, drivingAllFrames = 0, standingFrames = 0;
        long drivingAllTicks = 0, standingTicks = 0, slowest = 0, drivingPilotTicks = 0, standingPilotTicks = 0;
        float slowestAt = 0;
        VehicleController? bus = null;
        // Upper bound on steps, so a pilot that never finishes cannot hang the bench: a countdown
        // of 60 s allows 260 game s, about 15,600 steps.
        int limit = (int)((LevelTable.All[level].CountdownSeconds + 200f) / Frame);
        for (int i = 0; i < limit && !pilot.State.Finished; i++)
        {
            // Gameplay frames once the scene runs: the background build of the scene is not play.
            bool playing = runtime.ActiveScene?.BuildIndex == SceneIds.Gameplay;
            // The bus is looked up only when there is none yet or the one held is no longer alive,
            // which keeps the search out of the steady frames.
            if (playing && (bus == null || !Component.Alive(bus)))
                bus = runtime.FindWithTag("Player")?.GetComponent<VehicleController>();
            // Both flags are read before the step, so a frame is filed by the state it began in.
            // Cruising asks for speed and feeds the allocation figures; driving asks for a body
            // that is not kinematic, whatever its speed, and feeds the time split.
            bool cruising = playing && bus != null && bus.Speed > CruisingSpeed && bus.Controls is { IsActive: true };
            bool driving = playing && bus != null && bus.Controls is { IsActive: true } && bus.Body is { IsKinematic: false };

            // The readings nest: t0 and t1 enclose the byte counters, so the frame's time includes
            // the small cost of reading them. The counter covers this thread only.
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            pilot.BeforeStep(runtime);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            long tp = Stopwatch.GetTimestamp();
            runtime.Step(Frame);
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = Stopwatch.GetTimestamp();
            total += Frame;
            if (playing)
            {
                levelSeconds += Frame;
                levelTicks += t1 - t0;
                // levelSeconds has already been advanced, so the slowest frame is placed by its
                // end, in game time.
                if (t1 - t0 > slowest) { slowest = t1 - t0; slowestAt = levelSeconds; }
                if (driving) { drivingAllFrames++; drivingAllTicks += t1 - t0; drivingPilotTicks += tp - t0; }
                else { standingFrames++; standingTicks += t1 - t0; standingPilotTicks += tp - t0; }
                levelPilotTicks += tp - t0;
            }
            if (cruising)
            {
                drivingFrames++;
                drivingBytes += b2 - b0;
                pilotBytes += b1 - b0;
                drivingTicks += t1 - t0;
            }
        }
        // Read before the runtime is disposed on return, so the teardown is not in the total.
        long totalTicks = Stopwatch.GetTimestamp() - start;
        bool won = pilot.State.Succeeded;
        return new Figures(won, total, totalTicks, levelSeconds, levelTicks, levelPilotTicks, drivingFrames, drivingBytes, pilotBytes, drivingTicks,
            drivingAllFrames, drivingAllTicks, standingFrames, standingTicks, slowest, slowestAt,
            drivingPilotTicks, standingPilotTicks);
    }
}
