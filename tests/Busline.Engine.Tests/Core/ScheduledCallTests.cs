/*
 * Checks calls to script methods by name after a delay: due times, order, repeats, cancelling,
 * refused arguments, faults, and the end of pending calls with their object or scene. Setup builds
 * a scene with one Caller and runs a first frame; a test then schedules, lets the HeadlessHost run
 * simulated seconds and compares what the Caller's methods wrote to its Calls list. Time moves in
 * whole frames, so a call comes at the first frame that reaches its due time.
 */
using System.Collections;

namespace Busline.Engine.Tests.Core;

public class ScheduledCallTests
{
    private sealed class Caller : Behaviour
    {
        public readonly List<(string what, double at)> Calls = new();
        public bool CancelSelfOnThird;

        private void Private() => Calls.Add(("private", Time.Time));
        public void Public() => Calls.Add(("public", Time.Time));
        private void Tick()
        {
            Calls.Add(("tick", Time.Time));
            // The entry is added before the count, so the third tick counts itself and cancels the
            // repeat from inside its own call.
            if (CancelSelfOnThird && Calls.Count(c => c.what == "tick") == 3) CancelScheduled(nameof(Tick));
        }
        private void First() => Calls.Add(("first", Time.Time));
        private void Second() => Calls.Add(("second", Time.Time));
        private IEnumerator Routine()
        {
            Calls.Add(("routine.start", Time.Time));
            yield return Wait.ForSeconds(0.5f);
            Calls.Add(("routine.end", Time.Time));
        }
        public void WithArgument(int x) => Calls.Add(("arg" + x, Time.Time));
    }

    private static (HeadlessHost host, Caller caller) Setup(float frameTime = 0.01f)
    {
        Caller? c = null;
        var host = Fixture.Run(s => c = s.CreateObject("caller").AddComponent<Caller>(), frameTime);
        host.Frame();
        return (host, c!);
    }

    [Fact]
    public void A_call_by_name_reaches_private_methods_once_at_its_time()
    {
        var (host, c) = Setup();
        double t0 = host.Runtime.Clock.Time;
        // The method is private to the nested class and so out of reach of nameof here, hence the
        // plain string.
        c.Schedule("Private", 0.5f);
        c.Schedule(nameof(Caller.Public), 0.25f);
        Assert.True(c.IsScheduled("Private"));
        host.Seconds(1f);
        Assert.Equal(new[] { "public", "private" }, c.Calls.Select(x => x.what));
        // The upper bound is the due time plus one frame of 0.01 s and a little for rounding.
        Assert.InRange(c.Calls[0].at - t0, 0.25, 0.25 + 0.0101);
        Assert.InRange(c.Calls[1].at - t0, 0.5, 0.5 + 0.0101);
        Assert.False(c.IsScheduled("Private"));
    }

    [Fact]
    public void Calls_due_together_run_in_the_order_they_were_scheduled()
    {
        var (host, c) = Setup();
        // One method may be pending more than once. The names alternate, so running the calls
        // grouped by name would fail the expected order.
        c.Schedule("Second", 0.1f);
        c.Schedule("First", 0.1f);
        c.Schedule("Second", 0.1f);
        host.Seconds(0.2f);
        Assert.Equal(new[] { "second", "first", "second" }, c.Calls.Select(x => x.what));
    }

    [Fact]
    public void A_repeating_call_keeps_its_rhythm_until_it_cancels_itself()
    {
        var (host, c) = Setup(0.01f);
        c.CancelSelfOnThird = true;
        double t0 = host.Runtime.Clock.Time;
        c.ScheduleRepeating("Tick", 0.1f, 0.25f);
        host.Seconds(2f);
        var ticks = c.Calls.Where(x => x.what == "tick").Select(x => x.at - t0).ToArray();
        // Without the cancel, 2 s would hold eight ticks, the last due at 1.85 s.
        Assert.Equal(3, ticks.Length);
        // The windows open at 0.1, 0.35 and 0.6 s and are equally narrow, so the lateness of one
        // tick must not be carried into the next.
        for (int i = 0; i < 3; i++) Assert.InRange(ticks[i], 0.1 + 0.25 * i, 0.1 + 0.25 * i + 0.0101);
        Assert.False(c.IsScheduled("Tick"));
    }

    [Fact]
    public void Cancel_all_drops_every_pending_call_and_cancel_by_name_only_that_method()
    {
        var (host, c) = Setup();
        c.Schedule("First", 0.1f);
        c.Schedule("Second", 0.2f);
        c.ScheduleRepeating("Tick", 0.1f, 0.1f);
        c.CancelScheduled("First");
        Assert.False(c.IsScheduled("First"));
        Assert.True(c.IsScheduled("Second"));
        host.Seconds(0.25f);
        Assert.DoesNotContain(c.Calls, x => x.what == "first");
        Assert.Contains(c.Calls, x => x.what == "second");

        c.Schedule("First", 0.1f);
        c.CancelScheduled();
        Assert.False(c.IsScheduled("First"));
        Assert.False(c.IsScheduled("Tick"));
        int before = c.Calls.Count;
        host.Seconds(1f);
        Assert.Equal(before, c.Calls.Count);

        // Scheduling again after a cancel works as before.
        c.Schedule("First", 0.1f);
        host.Seconds(0.2f);
        Assert.Equal("first", c.Calls[^1].what);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("WithArgument")] // takes a parameter: not callable by name
    [InlineData("first")]        // names are case-sensitive
    public void A_name_that_is_not_a_parameterless_method_fails_at_the_scheduling_call(string name)
    {
        // Cancelling and asking look the name up just as scheduling does, so a misspelt name
        // throws there too instead of reading as nothing pending.
        var (_, c) = Setup();
        Assert.Throws<MissingMethodException>(() => c.Schedule(name, 1f));
        Assert.Throws<MissingMethodException>(() => c.ScheduleRepeating(name, 1f, 1f));
        Assert.Throws<MissingMethodException>(() => c.CancelScheduled(name));
        Assert.Throws<MissingMethodException>(() => c.IsScheduled(name));
    }

    [Fact]
    public void Delays_and_intervals_that_are_not_numbers_are_refused_and_the_rest_keeps_running()
    {
        var (host, c) = Setup();
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Schedule("First", float.NaN));
        // It is the interval of zero that is refused; a repeat may start with a delay of zero, as
        // the faulty-call test does.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.ScheduleRepeating("Tick", 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.ScheduleRepeating("Tick", 0f, float.NaN));
        c.Schedule("Second", 0.05f);
        host.Seconds(0.1f);
        // The absence of a tick shows that the refused repeats left no entry behind.
        Assert.Equal(new[] { "second" }, c.Calls.Select(x => x.what));
    }

    [Fact]
    public void A_routine_called_by_name_runs_as_a_sequence()
    {
        var (host, c) = Setup();
        c.Schedule("Routine", 0.1f);
        // The routine starts at 0.1 s and waits 0.5 s, so at 0.2 s just its start is logged, and
        // by 0.7 s its end, due at 0.6 s, has followed.
        host.Seconds(0.2f);
        Assert.Equal(new[] { "routine.start" }, c.Calls.Select(x => x.what));
        host.Seconds(0.5f);
        Assert.Equal(new[] { "routine.start", "routine.end" }, c.Calls.Select(x => x.what));
    }

    [Fact]
    public void Pending_calls_end_with_their_object_and_with_their_scene()
    {
        var (host, c) = Setup();
        c.Schedule("First", 0.1f);
        // The destruction completes in the next frame, 0.01 s on, well before the call is due at
        // 0.1 s.
        host.Runtime.Destroy(c.Owner);
        host.Frame();
        Assert.True(c.IsDestroyed);
        Assert.False(c.IsScheduled("First"));
        host.Seconds(0.2f);
        Assert.Empty(c.Calls);

        var rt = host.Runtime;
        var next = rt.ActiveScene!.CreateObject("next").AddComponent<Caller>();
        host.Frame();
        next.Schedule("First", 0.1f);
        // Scene 0 is built anew and its builder schedules nothing, so the zero count below means
        // that the left scene's call is gone from the scheduler too, not merely silenced.
        rt.Scenes.Load(0);
        host.Seconds(0.3f);
        Assert.True(next.IsDestroyed);
        Assert.Empty(next.Calls);
        Assert.Equal(0, rt.Scheduler.PendingEntries);
    }

    [Fact]
    public void Many_cancelled_calls_are_swept_from_the_heap_instead_of_lingering_until_due()
    {
        var (host, c) = Setup();
        for (int i = 0; i < 10_000; i++) c.Schedule("First", 100f + i);
        c.CancelScheduled();
        // Cancelling marks the entries dead but leaves them in the heap, where the earliest would
        // not come due for 100 s. After the next frame just the one new call remains, which is not
        // due before 0.05 s.
        Assert.Equal(10_000, host.Runtime.Scheduler.DeadEntries);
        c.Schedule("Second", 0.05f);
        host.Frame();
        Assert.Equal(1, host.Runtime.Scheduler.PendingEntries);
        host.Seconds(0.1f);
        Assert.Equal(new[] { "second" }, c.Calls.Select(x => x.what));
    }

    [Fact]
    public void A_faulty_call_is_reported_and_the_game_goes_on_when_asked_to()
    {
        var rt = new Runtime(new RuntimeOptions { ErrorPolicy = ScriptErrorPolicy.LogAndContinue });
        Faulty? f = null;
        rt.Scenes.Add("s", s => f = s.CreateObject("faulty").AddComponent<Faulty>());
        rt.Start();
        var host = new HeadlessHost(rt, 0.01f);
        host.Frame();
        // Both calls are due at once with Boom in front, so the ticks prove that a fault stops
        // neither the call behind it nor the later frames.
        f!.Schedule("Boom", 0f);
        f.ScheduleRepeating("Tick", 0f, 0.05f);
        host.Seconds(0.2f);
        Assert.Equal(1, rt.ScriptErrorCount);
        Assert.Contains("script error in Faulty on faulty: InvalidOperationException: boom", rt.Log.Lines);
        // Ticks are due at 0, 0.05, 0.1, 0.15 and perhaps 0.2 s; the range leaves room for frame
        // rounding.
        Assert.InRange(f.Ticks, 3, 5);
    }

    private sealed class Faulty : Behaviour
    {
        public int Ticks;
        private void Boom() => throw new InvalidOperationException("boom");
        private void Tick() => Ticks++;
    }
}
