using System.Diagnostics;
using Busline.Desktop.App;
using Busline.Engine;

namespace Busline.Desktop.Tests.App;

/// <summary>The window's load budget ends a frame's share on what it allocated as well as on time, and collects between shares.</summary>
public class FrameLoadBudgetTests
{
    /// <summary>Forty quick stretches of a megabyte each, all of it kept, as a scene being built keeps its objects.</summary>
    private static IEnumerable<float> HeavyStretches(Scene s, List<byte[]> kept)
    {
        for (int part = 1; part <= 40; part++)
        {
            s.CreateObject($"part{part}");
            kept.Add(new byte[1 << 20]);
            yield return ILoadBudget.Slice;
        }
    }

    [Fact]
    public void A_load_that_allocates_much_in_little_time_spreads_over_frames_and_collects_between_them_and_builds_the_same_scene()
    {
        var kept = new List<byte[]>();
        using var rt = new Runtime();
        rt.Scenes.Add("menu", s => s.CreateObject("menu"));
        rt.Scenes.Add("heavy", s => HeavyStretches(s, kept));
        rt.Start();
        rt.LoadBudget = new FrameLoadBudget();
        int collections = GC.CollectionCount(0);
        rt.Scenes.LoadInBackground("heavy");
        int frames = 0;
        while (rt.ActiveScene!.Name == "menu" && frames < 200)
        {
            rt.Step(1f / 60f);
            frames++;
        }
        collections = GC.CollectionCount(0) - collections;

        // Time alone would have let the forty stretches (well under a millisecond each) through in a frame or two.
        Assert.InRange(frames, (int)(40 * (1L << 20) / FrameLoadBudget.AllocationShare), 199);
        Assert.True(collections >= 40 * (1L << 20) / FrameLoadBudget.CollectAfter / 2, $"{collections} collections");
        Assert.Equal(40, rt.ActiveScene.ObjectCount);
        Assert.Equal(40, kept.Count);
    }

    /// <summary>A clock the stretches move on by as long as they are said to take; a frame's work is how far it moved.</summary>
    private sealed class FakeClock
    {
        public long Ticks;
        public void Take(double ms) => Ticks += (long)(ms * Stopwatch.Frequency / 1000);
        public double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    }

    private static IEnumerable<float> Timed(Scene s, FakeClock clock, double[] lengths, int megabytesEach, List<byte[]> kept)
    {
        for (int i = 0; i < lengths.Length; i++)
        {
            s.CreateObject($"part{i}");
            for (int m = 0; m < megabytesEach; m++) kept.Add(new byte[1 << 20]);
            clock.Take(lengths[i]);
            yield return ILoadBudget.Slice;
        }
    }

    /// <summary>Steps until the named scene runs; the clock's advance in each frame.</summary>
    private static List<double> LoadFrames(Runtime rt, FakeClock clock, string scene)
    {
        rt.Scenes.LoadInBackground(scene);
        var frames = new List<double>();
        while (rt.ActiveScene!.Name != scene && frames.Count < 500)
        {
            long before = clock.Ticks;
            rt.Step(1f / 60f);
            frames.Add(clock.Ms(clock.Ticks - before));
        }
        return frames;
    }

    [Fact]
    public void A_stretch_that_ran_long_in_the_last_load_of_a_scene_waits_for_the_next_frame_in_the_next_load()
    {
        var clock = new FakeClock();
        var kept = new List<byte[]>();
        double[] lengths = [1, 1, 1, 1, 5, 1, 1, 1, 1, 5, 1, 1];
        using var rt = new Runtime();
        rt.Scenes.Add("menu", s => Timed(s, clock, [1, 1], 0, kept));
        rt.Scenes.Add("level", s => Timed(s, clock, lengths, 0, kept));
        rt.Start();
        rt.LoadBudget = new FrameLoadBudget(() => clock.Ticks, () => { });

        var first = LoadFrames(rt, clock, "level");
        LoadFrames(rt, clock, "menu");
        var second = LoadFrames(rt, clock, "level");

        // Four short stretches gave no sign of the long one after them.
        Assert.Contains(first, ms => ms > 8);
        Assert.All(second, ms => Assert.True(ms <= 7, $"a frame's load work of {ms} ms: {string.Join(" ", second)}"));
        Assert.Equal(lengths.Length, rt.ActiveScene!.ObjectCount);
    }

    [Fact]
    public void A_share_whose_collection_leaves_no_room_for_a_stretch_ends_with_it_and_the_load_goes_on_next_frame()
    {
        var clock = new FakeClock();
        var kept = new List<byte[]>();
        int collections = 0;
        using var rt = new Runtime();
        rt.Scenes.Add("menu", s => s.CreateObject("menu"));
        // Two megabytes and two milliseconds a stretch: a share ends after two, and the next begins with a collection.
        rt.Scenes.Add("level", s => Timed(s, clock, Enumerable.Repeat(2.0, 12).ToArray(), 2, kept));
        rt.Start();
        rt.LoadBudget = new FrameLoadBudget(() => clock.Ticks, () =>
        {
            collections++;
            clock.Take(6);
        });

        var frames = LoadFrames(rt, clock, "level");

        Assert.True(collections >= 3, $"{collections} collections");
        Assert.All(frames, ms => Assert.True(ms <= 7, $"a frame's load work of {ms} ms: {string.Join(" ", frames)}"));
        Assert.Equal(12, rt.ActiveScene!.ObjectCount);
        Assert.Equal(24, kept.Count);
    }

    /// <summary>Steps a window's frames, presenting each, until the named scene runs; the frames stepped.</summary>
    private static int LoadPresenting(Runtime rt, FrameLoadBudget budget, string scene, Action? present = null)
    {
        rt.Scenes.LoadInBackground(scene);
        int frames = 0;
        while (rt.ActiveScene!.Name != scene && frames < 500)
        {
            rt.Step(1f / 60f);
            budget.BeforePresent();
            present?.Invoke();
            budget.AfterPresent();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_loads_collections_run_beside_the_present_and_no_share_begins_with_one()
    {
        var kept = new List<byte[]>();
        int inShare = 0, beside = 0, pending = 0;
        bool presenting = false;
        using var rt = new Runtime();
        rt.Scenes.Add("menu", s => s.CreateObject("menu"));
        rt.Scenes.Add("heavy", s => HeavyStretches(s, kept));
        rt.Start();
        Task? running = null;
        var budget = new FrameLoadBudget(Stopwatch.GetTimestamp, () =>
        {
            if (presenting) beside++;
            else inShare++;
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }, work =>
        {
            // Runs while the frame is presented, as the collector's thread would, and must be waited for after it.
            pending++;
            running = new Task(work);
            return running;
        });
        rt.LoadBudget = budget;

        int frames = LoadPresenting(rt, budget, "heavy", () =>
        {
            if (running is { Status: TaskStatus.Created } t)
            {
                presenting = true;
                t.RunSynchronously();
                presenting = false;
            }
        });
        // Menu frames after the load have no share and collect nothing.
        for (int i = 0; i < 5; i++)
        {
            rt.Step(1f / 60f);
            budget.BeforePresent();
            budget.AfterPresent();
        }

        Assert.Equal(40, rt.ActiveScene!.ObjectCount);
        Assert.Equal(0, inShare);
        Assert.Equal(pending, beside);
        // Forty megabytes, at most three a share, so a dozen shares or more, nearly every one collected after.
        Assert.True(beside >= 40 * (1L << 20) / FrameLoadBudget.AllocationShare / 2, $"{beside} collections beside the present in {frames} frames");
    }

    [Fact]
    public void The_collector_thread_collects_beside_the_presents_of_two_loads_at_once_and_both_finish()
    {
        var kept = new List<byte[]>();
        var runtimes = new List<Runtime>();
        var budgets = new List<FrameLoadBudget>();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var rt = new Runtime();
                runtimes.Add(rt);
                rt.Scenes.Add("menu", s => s.CreateObject("menu"));
                rt.Scenes.Add("heavy", s => HeavyStretches(s, kept));
                rt.Start();
                var budget = new FrameLoadBudget();
                budgets.Add(budget);
                rt.LoadBudget = budget;
                rt.Scenes.LoadInBackground("heavy");
            }
            int collections = GC.CollectionCount(0);

            // Both hand a collection over before either waits for its own: each must be run, none lost.
            for (int frame = 0; frame < 500 && runtimes.Any(r => r.ActiveScene!.Name != "heavy"); frame++)
            {
                foreach (var rt in runtimes) rt.Step(1f / 60f);
                foreach (var b in budgets) b.BeforePresent();
                foreach (var b in budgets) b.AfterPresent();
            }

            Assert.All(runtimes, rt => Assert.Equal(40, rt.ActiveScene!.ObjectCount));
            Assert.True(GC.CollectionCount(0) - collections >= 2 * 40 * (1L << 20) / FrameLoadBudget.AllocationShare / 2, $"{GC.CollectionCount(0) - collections} collections");
        }
        finally
        {
            foreach (var rt in runtimes) rt.Dispose();
        }
    }
}
