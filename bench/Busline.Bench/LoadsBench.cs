using System.Diagnostics;
using Busline.AdNetworks;
using Busline.Desktop.App;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Scenes;

namespace Busline.Bench;

/// <summary>
/// Gameplay loads behind the loading bar as a player makes them from the level selection, with the window's own
/// load budget: for each of levels 1 to 3, the loading frames, the longest single stretch of load work, the frames
/// whose load work went past the budget, the collections the budget makes where a window would present the frame
/// (beside the present, off the game's thread), and the frame time of the first gameplay frames. Headless: the scene
/// preparation is the window's (physics, walkable grid) minus the renderer's scenery bake, which needs a window.
/// </summary>
public static class LoadsBench
{
    private const float Frame = 1f / 60f;
    // BUSLINE_BENCH_LOADS_DETAIL=1 lists every loading frame's stretches.
    private static readonly bool Detail = Environment.GetEnvironmentVariable("BUSLINE_BENCH_LOADS_DETAIL") == "1";

    public static IEnumerable<string> Run()
    {
        // Twice: the first round pays for compiling and for painting the city's walkable grid once per run.
        for (int round = 1; round <= 2; round++)
        {
            using var runtime = Fresh();
            var frameBudget = new FrameLoadBudget();
            var budget = new TimedBudget(frameBudget);
            runtime.LoadBudget = budget;
            var start = Stopwatch.StartNew();
            runtime.Start(SceneIds.LevelSelection);
            // The level selection is a direct load, built in one go (the menus' city behind it included).
            yield return $"loads: round {round}: the level selection built directly in {start.Elapsed.TotalMilliseconds:F1} ms";
            Steps(runtime, 10);
            for (int level = 0; level < 3; level++)
            {
                var select = runtime.ActiveScene!.FindAll<LevelLoad>().Single();
                // The click starts the load, which builds its first stretch at once, in the frame of the click.
                int collections = GC.CollectionCount(1);
                var clock = Stopwatch.StartNew();
                select.LevelSelction(level);
                double click = clock.Elapsed.TotalMilliseconds;
                budget.Frames.Clear();
                int frames = 0, beside = 0;
                double slowest = 0, besideMs = 0;
                while (runtime.ActiveScene!.Name != SceneIds.GameplayName && frames < 3000)
                {
                    budget.FrameBegan();
                    clock.Restart();
                    runtime.Step(Frame);
                    budget.FrameEnded();
                    if (runtime.ActiveScene!.Name != SceneIds.GameplayName) slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds);
                    frames++;
                    // Where a window presents the frame: the budget collects beside it, off the game's thread.
                    int before = GC.CollectionCount(0);
                    long presented = Stopwatch.GetTimestamp();
                    frameBudget.BeforePresent();
                    frameBudget.AfterPresent();
                    besideMs += Stopwatch.GetElapsedTime(presented).TotalMilliseconds;
                    beside += GC.CollectionCount(0) - before;
                }
                // The frame that swapped the scene in ran its first creation steps: the first gameplay frames follow.
                var takeover = clock.Elapsed.TotalMilliseconds;
                collections = GC.CollectionCount(1) - collections;
                var loading = budget.Frames.Where(f => f.Stretches > 0).ToList();
                var after = new double[3];
                for (int i = 0; i < after.Length; i++)
                {
                    clock.Restart();
                    runtime.Step(Frame);
                    after[i] = clock.Elapsed.TotalMilliseconds;
                }
                double longest = loading.Count == 0 ? 0 : loading.Max(f => f.Longest);
                var over = loading.Where(f => f.Work > FrameLoadBudget.Share.TotalMilliseconds).Select(f => f.Work).ToList();
                yield return $"loads: round {round} level {level + 1}: {frames} loading frames ({loading.Count} with load work, " +
                             $"{loading.Sum(f => f.Stretches)} stretches), longest stretch {longest:F1} ms, " +
                             $"{over.Count} frames over {FrameLoadBudget.Share.TotalMilliseconds:F0} ms" +
                             (over.Count > 0 ? $" ({string.Join(", ", over.Select(w => w.ToString("F1")))})" : "") +
                             $", load work {loading.Sum(f => f.Work):F0} ms in all, the click's own stretch {click:F1} ms, slowest loading frame {slowest:F1} ms, {collections} gen-1+ collections; " +
                             $"{beside} collections where a window presents, {besideMs:F0} ms in all; take-over frame {takeover:F1} ms, " +
                             $"first gameplay frames {string.Join(" / ", after.Select(a => a.ToString("F1")))} ms" +
                             $" (walkable grid built {runtime.ActiveScene!.Navigation.BuildCount}x)";
                if (Detail)
                {
                    foreach (var f in loading)
                        yield return $"  frame: {f.Work,6:F1} ms in {f.Stretches} stretches: {string.Join(" ", f.Each.Select(e => e.ToString("F1")))}";
                }
                runtime.Scenes.Load(SceneIds.LevelSelection);
                var back = Stopwatch.StartNew();
                runtime.Step(Frame);
                yield return $"loads: round {round}: back to the level selection, a direct load, in a frame of {back.Elapsed.TotalMilliseconds:F1} ms";
                Steps(runtime, 9);
            }
        }
    }

    /// <summary>The load work of one frame: from the budget's start to the end of its last stretch.</summary>
    private sealed class FrameWork
    {
        public readonly List<double> Each = new();
        public int Stretches;
        public double Longest;
        public double Work;
    }

    /// <summary>
    /// The window's budget, timing the stretches it lets through: a stretch ends where the budget is asked again;
    /// the stretch that finishes a load asks nothing, so it is taken to end with the frame's step (nothing but the
    /// audio and the input come after the load in a frame).
    /// </summary>
    private sealed class TimedBudget(ILoadBudget inner) : ILoadBudget
    {
        public readonly List<FrameWork> Frames = new();
        private FrameWork? _frame;
        private long _began, _last;
        private bool _stopped;

        public void FrameBegan() => _frame = null;

        public void FrameEnded()
        {
            if (_frame == null) return;
            long now = Stopwatch.GetTimestamp();
            if (!_stopped)
            {
                _frame.Stretches++;
                _frame.Longest = Math.Max(_frame.Longest, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
                _frame.Each.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
                _last = now;
            }
            _frame.Work = Stopwatch.GetElapsedTime(_began, _last).TotalMilliseconds;
        }

        public void Begin() => Began(inner.Begin);

        public void BeginSceneLoad() => Began(inner.BeginSceneLoad);

        /// <summary>A scene load's frame is timed from before the inner budget begins: its collection is load work.</summary>
        private void Began(Action begin)
        {
            _began = Stopwatch.GetTimestamp();
            begin();
            _frame = new FrameWork();
            Frames.Add(_frame);
            _last = Stopwatch.GetTimestamp();
            _stopped = false;
        }

        public void SceneLoadStarted(int buildIndex) => inner.SceneLoadStarted(buildIndex);

        /// <summary>A share that ends with its collection has no stretch to time.</summary>
        public bool HasTimeForFirstStretch
        {
            get
            {
                bool room = inner.HasTimeForFirstStretch;
                _stopped = !room;
                return room;
            }
        }

        public bool HasTimeLeft
        {
            get
            {
                long now = Stopwatch.GetTimestamp();
                if (_frame != null)
                {
                    _frame.Stretches++;
                    _frame.Longest = Math.Max(_frame.Longest, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
                    _frame.Each.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
                }
                _last = now;
                bool left = inner.HasTimeLeft;
                _stopped = !left;
                return left;
            }
        }
    }

    private static void Steps(Runtime runtime, int n)
    {
        for (int i = 0; i < n; i++) runtime.Step(Frame);
    }

    private static readonly string LogFolder = Path.Combine(Path.GetTempPath(), "busline-bench-loads");

    private static Runtime Fresh() => WholeGameBench.Fresh(LogFolder);
}
