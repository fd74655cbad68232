/*
 * Measures the engine on scenes made up for the purpose and yields the results as rows of a
 * Markdown table. Steady times single frames of a large scene, Hold and CancelAll time the
 * scheduler, and OccasionalPaths counts bytes for work that does not happen every frame. Each of
 * them builds its own runtime, warms it up or steps it past its start, and only then begins to
 * measure. The small Behaviour classes are the load, and BuildScene puts together the big scene
 * that Steady and OccasionalPaths share.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// What the engine itself costs: a steady frame of a scene of 2,000 objects with 500 behaviours, 50 of which have a
/// per-frame step (alone, and with a UI being dragged over, sounds playing, a repeating call and sequences); the
/// bytes such frames allocate; the scheduled-call traffic of a 7 s hold; and cancelling 100,000 pending calls.
/// </summary>
public static class EngineBench
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Objects counts the roots and their children but not the extras. PerFrame is the part of
    /// Behaviours that gets a Spinner; the others are Idle.
    /// </summary>
    private const int Objects = 2000, Behaviours = 500, PerFrame = 50;

    public static IEnumerable<string> Run()
    {
        // All the measuring happens here, before the first row is yielded, so a slow consumer of
        // the rows cannot disturb the timings.
        var bare = Steady(withExtras: false, frames: 20_000);
        var busy = Steady(withExtras: true, frames: 20_000);
        var hold = Hold();
        var (cancelSmall, cancelBig, sweepFrame, quietFrame) = CancelAll();
        var (reorderBytes, findBytes) = OccasionalPaths();

        yield return "| engine | figure | goal |";
        yield return "|---|---|---|";
        yield return $"| steady frame, {Objects} objects, {Behaviours} behaviours, {PerFrame} per-frame: mean | {Us(bare.mean)} | ≤ 170 µs |";
        yield return $"| same, median / 99th percentile | {Us(bare.median)} / {Us(bare.p99)} | |";
        yield return $"| same, allocated per steady frame | {bare.bytesPerFrame:F2} bytes ({bare.bytes} over {bare.frames} frames) | 0 |";
        yield return $"| with 40 widgets dragged over, 3 sounds, a repeating call, 2 sequences: mean | {Us(busy.mean)} | |";
        yield return $"| same, allocated per steady frame | {busy.bytesPerFrame:F2} bytes ({busy.bytes} over {busy.frames} frames) | 0 |";
        yield return $"| 7 s hold, 4 calls scheduled per physics step: frame mean | {Us(hold.frameMean)} ({hold.pending} pending at the end) | |";
        yield return $"| same, cancel-all of the {hold.pending} pending | {Us(hold.cancel)} | |";
        yield return $"| same, the next frame / a quiet frame | {Us(hold.sweepFrame)} / {Us(hold.quietFrame)} | |";
        yield return $"| cancel-all with 1,000 / 100,000 pending | {Us(cancelSmall)} / {Us(cancelBig)} | flat: no scan |";
        yield return $"| frame after cancelling 100,000 (sweep, once) / a quiet frame | {Us(sweepFrame)} / {Us(quietFrame)} | |";
        yield return $"| a widget shown, re-layered and hidden, then the widgets read: allocated | {reorderBytes:F1} bytes a time | 0 |";
        yield return $"| FindWithTag + FindByName in the 2,000-object scene: allocated | {findBytes:F1} bytes a pair | 0 |";
    }

    /// <summary>
    /// Takes seconds: 0.00017 becomes "170.00 µs".
    /// </summary>
    private static string Us(double seconds) => $"{seconds * 1e6:F2} µs";

    /// <summary>A script with no entry points at all: it must cost nothing per frame.</summary>
    private sealed class Idle : Behaviour
    {
    }

    /// <summary>
    /// The least a per-frame script can do. At 60 frames a second the angle grows by 1.5 degrees a
    /// frame, so one subtraction is enough to bring it back, from 361.5 to 1.5.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        private float _angle;
        protected override void OnFrame()
        {
            _angle += 90f * Time.DeltaTime;
            if (_angle > 360f) _angle -= 360f;
        }
    }

    /// <summary>
    /// Keeps a repeating call, two sequences and UI events going at once. The counters give each of
    /// them a visible effect at no cost in allocations.
    /// </summary>
    private sealed class Extras : Behaviour
    {
        public int Calls, Events, Steps;
        protected override void OnFirstFrame()
        {
            ScheduleRepeating(nameof(Tick), 0.1f, 0.1f);
            StartSequence(EveryFrame());
            StartSequence(EveryHalfSecond());
        }

        protected override void OnUiEvent(UiEvent e) => Events++;
        private void Tick() => Calls++;

        private IEnumerator EveryFrame()
        {
            while (true) { Steps++; yield return null; }
        }

        private IEnumerator EveryHalfSecond()
        {
            // Made once and yielded again on each turn. A new wait inside the loop would allocate
            // every half second and show up in the bytes of the steady frame.
            var wait = Wait.ForSeconds(0.5f);
            while (true) { Steps++; yield return wait; }
        }
    }

    /// <summary>
    /// Lays out rows of one root and nine children, so 200 rows make the 2,000 objects, named from
    /// root0 to o199.8. The first 500 children get a behaviour, which ends in row 55, and the first
    /// 50 of those get a Spinner. With extras, 85 more objects come on top: the script's, the
    /// canvas, 40 buttons with a label each and 3 sounds.
    /// </summary>
    internal static void BuildScene(Scene s, bool withExtras)
    {
        int made = 0, behaviours = 0;
        for (int r = 0; made < Objects; r++)
        {
            var root = s.CreateObject("root" + r);
            root.Placement.Position = new Vector3(r, 0, 0);
            made++;
            var parent = root;
            for (int c = 0; c < 9 && made < Objects; c++, made++)
            {
                // Children 0, 3 and 6 hang from the root and each of the others from the one
                // before, so a row is three chains of three and positions pass through several
                // levels of parents.
                var child = (c % 3 == 0 ? root : parent).CreateChild($"o{r}.{c}");
                child.Placement.LocalPosition = new Vector3(0, c, 1);
                parent = child;
                if (behaviours < Behaviours)
                {
                    if (behaviours < PerFrame) child.AddComponent<Spinner>();
                    else child.AddComponent<Idle>();
                    behaviours++;
                }
            }
        }
        if (!withExtras) return;
        s.CreateObject("extras").AddComponent<Extras>();
        var canvas = s.CreateObject("canvas").AddComponent<Panel>();
        canvas.Stretch();
        canvas.BlocksPointer = false;
        for (int i = 0; i < 40; i++)
        {
            var b = canvas.Owner.CreateChild("button" + i).AddComponent<Button>();
            // Eight columns by five rows: button 39 is in column 7 and row 4, at x 20 + 7 * 150 =
            // 1070 and y 20 + 4 * 80 = 340.
            b.At(0, 0, 20 + (i % 8) * 150, 20 + (i / 8) * 80, 140, 64);
            // Twelve keys go round the 40 buttons, so buttons 0, 12, 24 and 36 share F1.
            b.Shortcut = Key.F1 + (i % 12);
            b.Owner.CreateChild("Text").AddComponent<Label>().Stretch(4);
        }
        foreach (var clip in new[] { "engine", "menu_music", "warning" })
        {
            var a = s.CreateObject(clip).AddComponent<AudioSource>();
            a.Clip = clip;
            a.Loop = true;
            a.PlayOnActivate = true;
        }
    }

    /// <summary>
    /// Times each frame on its own for the median and the 99th percentile, and takes the allocated
    /// bytes over the whole loop.
    /// </summary>
    private static (double mean, double median, double p99, long bytes, int frames, double bytesPerFrame) Steady(bool withExtras, int frames)
    {
        var rt = new Runtime(new RuntimeOptions { ErrorPolicy = ScriptErrorPolicy.LogAndContinue });
        rt.Scenes.Add("steady", s => BuildScene(s, withExtras));
        rt.Start();
        var input = rt.Input;
        if (withExtras)
        {
            input.SetMousePosition(new Vector2(300, 300));
            // Pressed once and not released, so the pointer moves in StepOnce are a drag.
            input.SetMouseButton(0, true);
        }
        // Allocated before the byte counter is first read, or the array itself would be counted
        // against the frames.
        var times = new double[frames];
        WarmUp.Run(i => StepOnce(rt, withExtras, i));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            StepOnce(rt, withExtras, i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        // Read before the sort and the averages, whose own allocations must stay out of the
        // figure.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Indexes into the sorted times: of 20,000 frames the median is at 10,000 and the 99th
        // percentile at 19,800.
        return (times.Average(), times[frames / 2], times[frames * 99 / 100], bytes, frames, bytes / (double)frames);
    }

    /// <summary>
    /// One frame, the same for the warm-up and the measured loop, so that both go through the same
    /// code. The pointer moves 0.05 radians a frame, a full circle in about 126 frames.
    /// </summary>
    internal static void StepOnce(Runtime rt, bool withExtras, int i)
    {
        if (withExtras)
        {
            // A finger dragging in a circle while the renderer asks for the widgets, as a real frame does.
            float a = i * 0.05f;
            rt.Input.SetMousePosition(new Vector2(640 + 200 * MathF.Cos(a), 360 + 200 * MathF.Sin(a)));
            _ = rt.Ui.VisibleWidgets().Count;
        }
        rt.Step(Frame);
    }

    /// <summary>Schedules four calls every physics step, due after the hold ends, like a stop zone's parking countdown.</summary>
    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// Cleared before the cancel is timed; otherwise the next steps would schedule again and
        /// the quiet frame would not be quiet.
        /// </summary>
        public bool Holding = true;
        protected override void OnPhysicsStep()
        {
            if (!Holding) return;
            Schedule(nameof(Text1), 8f);
            Schedule(nameof(Text2), 9f);
            Schedule(nameof(Text3), 10f);
            Schedule(nameof(Text4), 11f);
        }

        private void Text1() { }
        private void Text2() { }
        private void Text3() { }
        private void Text4() { }
    }

    /// <summary>
    /// Each run has a fresh runtime and gives one value to each list; the medians over 30 runs are
    /// returned. The shortest delay is 8 s and the hold lasts 7 s, so no call falls due and the
    /// pending ones only pile up.
    /// </summary>
    private static (double frameMean, int pending, double cancel, double sweepFrame, double quietFrame) Hold()
    {
        const int runs = 30;
        var frame = new List<double>();
        var cancel = new List<double>();
        var sweep = new List<double>();
        var quiet = new List<double>();
        int pending = 0;
        for (int run = 0; run < runs; run++)
        {
            Holder? h = null;
            var rt = new Runtime();
            rt.Scenes.Add("hold", s => h = s.CreateObject("bus").AddComponent<Holder>());
            rt.Start();
            rt.Step(Clock.PhysicsStep);
            // Drops what the first step scheduled, so the hold begins without live calls. The
            // scene's builder has set h by now, as Start and one step have run.
            h!.CancelScheduled();
            long t0 = Stopwatch.GetTimestamp();
            // 350 steps over a 7 s hold are 0.02 s each. At one physics step a frame and four
            // calls each, about 1,400 calls are scheduled.
            for (int i = 0; i < 350; i++) rt.Step(Clock.PhysicsStep);
            frame.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds / 350);
            pending = rt.Scheduler.PendingEntries;
            h.Holding = false;
            t0 = Stopwatch.GetTimestamp();
            h.CancelScheduled();
            cancel.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
            t0 = Stopwatch.GetTimestamp();
            // The first step after the cancel is timed apart from the second, since the work left
            // over from cancelling falls in it.
            rt.Step(Clock.PhysicsStep);
            sweep.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
            t0 = Stopwatch.GetTimestamp();
            rt.Step(Clock.PhysicsStep);
            quiet.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
        }
        return (Median(frame), pending, Median(cancel), Median(sweep), Median(quiet));
    }

    /// <summary>Paths that are not every frame but frequent in play: the UI's drawing order rebuilt after a change, and finds.</summary>
    private static (double reorderBytes, double findBytes) OccasionalPaths()
    {
        var rt = new Runtime();
        rt.Scenes.Add("steady", s => BuildScene(s, withExtras: true));
        rt.Start();
        for (int i = 0; i < 10; i++) rt.Step(Frame);
        var dialog = rt.ActiveScene!.CreateObject("dialog").AddComponent<Panel>();
        const int times = 2000;
        // One time is a show with a new layer and then a hide, with the widgets read after each,
        // so that neither change goes unread. The layer alternates between 10 and 0, so it differs
        // from the previous call's every time.
        void Change(int i)
        {
            dialog.Owner.SetActive(true);
            dialog.Layer = i % 2 == 0 ? 10 : 0;
            _ = rt.Ui.VisibleWidgets().Count;
            dialog.Owner.SetActive(false);
            _ = rt.Ui.VisibleWidgets().Count;
        }
        // Warm-up for compiling and for lists that grow on first use. It makes an even number of
        // calls and so ends on layer 0, and the measured loop's first call changes the layer too.
        for (int i = 0; i < 50; i++) Change(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++) Change(i);
        double reorder = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)times;

        // BuildScene sets no tag, and o199.8 is the last of the 2,000 objects it makes.
        for (int i = 0; i < 50; i++) { rt.FindWithTag("Player"); rt.FindByName("o199.8"); }
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++) { rt.FindWithTag("Player"); rt.FindByName("o199.8"); }
        double find = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)times;
        return (reorder, find);
    }

    private sealed class Many : Behaviour
    {
        private void Call() { }
        public void Fill(int n)
        {
            // Due times run from 100 s up to about 200 s for 100,000 calls, far beyond the few
            // frames stepped here, so none fires before it is cancelled.
            for (int i = 0; i < n; i++) Schedule(nameof(Call), 100f + i * 0.001f);
        }
    }

    private static (double small, double big, double sweepFrame, double quietFrame) CancelAll()
    {
        // Measures one cancel of n calls, then the two frames after it. The step before Fill gets
        // the scene's first frame out of the way.
        double Once(int n, out double sweepFrame, out double quietFrame)
        {
            Many? m = null;
            var rt = new Runtime();
            rt.Scenes.Add("many", s => m = s.CreateObject("many").AddComponent<Many>());
            rt.Start();
            rt.Step(Frame);
            m!.Fill(n);
            // The heap's growth leaves large arrays behind; their collection is not the cancel's cost.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long t0 = Stopwatch.GetTimestamp();
            m.CancelScheduled();
            double cancel = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            t0 = Stopwatch.GetTimestamp();
            rt.Step(Frame);
            sweepFrame = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            t0 = Stopwatch.GetTimestamp();
            rt.Step(Frame);
            quietFrame = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            return cancel;
        }

        var small = new List<double>();
        var big = new List<double>();
        var sweep = new List<double>();
        var quiet = new List<double>();
        for (int i = 0; i < 15; i++)
        {
            // Only the cancel is kept for the small count; the sweep and quiet figures come from
            // the runs with 100,000 calls.
            small.Add(Once(1_000, out _, out _));
            big.Add(Once(100_000, out double s, out double q));
            sweep.Add(s);
            quiet.Add(q);
        }
        return (Median(small), Median(big), Median(sweep), Median(quiet));
    }

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place and needs at least one value. An even count gives the
        // upper of the two middle values: index 15 of 30.
        values.Sort();
        return values[values.Count / 2];
    }
}
