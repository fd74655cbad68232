using System.Collections;

namespace Busline.Engine.Tests.Core;

/// <summary>
/// The scheduler's two ordering rules: what falls due together runs in the order it was scheduled (calls and
/// sequence waits alike), and whatever is scheduled while due calls run waits for the next frame, so a call that
/// schedules itself at once, or a repeat shorter than a frame, runs once a frame instead of looping in one.
/// </summary>
public class SchedulerOrderTests
{
    // A sixteenth of a second: every time below is a sum of exact binary fractions, so "due together" is exact.
    private const float Frame = 1f / 16f;

    private sealed class Recorder : Behaviour
    {
        public readonly List<(string what, long frame)> Log = new();
        private void Note(string what) => Log.Add((what, Runtime.FrameCount));

        private void A() => Note("A");
        private void B() => Note("B");
        private void C() => Note("C");
        private void D() => Note("D");
        private void E() => Note("E");
        // Bounded, so that a scheduler that ran them all in one pass fails the test instead of never ending the frame.
        private void Again()
        {
            Note("again");
            if (Log.Count < 10) Schedule(nameof(Again), 0f);
        }
        private void Chain() { Note("chain"); Schedule(nameof(A), 0f); }

        public IEnumerator Waiting(float seconds)
        {
            yield return Wait.ForSeconds(seconds);
            Note("seq");
        }

        public IEnumerator ZeroWaits()
        {
            for (int i = 0; i < 10; i++)
            {
                Note("step");
                yield return Wait.ForSeconds(0f);
            }
        }
    }

    private static (HeadlessHost host, Recorder r) Setup()
    {
        Recorder? r = null;
        var host = Fixture.Run(s => r = s.CreateObject("recorder").AddComponent<Recorder>(), Frame);
        host.Frame();
        return (host, r!);
    }

    /// <summary>
    /// Each word is scheduled in turn, all due at 0.25 s: a method name, or "seq" for a sequence waiting as long.
    /// The orders are neither sorted nor palindromes, so neither name order nor reversed order passes by luck.
    /// </summary>
    [Theory]
    [InlineData("A B C D E")]
    [InlineData("C A E B D")]
    [InlineData("E D A C B")]
    [InlineData("B seq A E seq C")]
    [InlineData("seq D A")]
    public void What_falls_due_together_runs_in_the_order_it_was_scheduled(string order)
    {
        var (host, r) = Setup();
        var words = order.Split(' ');
        foreach (var w in words)
        {
            if (w == "seq") r.StartSequence(r.Waiting(0.25f));
            else r.Schedule(w, 0.25f);
        }
        host.Seconds(0.5f);
        Assert.Equal(words, r.Log.Select(x => x.what));
        Assert.Single(r.Log.Select(x => x.frame).Distinct());
    }

    [Fact]
    public void A_repeat_comes_due_behind_what_was_scheduled_before_it_came_round()
    {
        var (host, r) = Setup();
        r.ScheduleRepeating("A", 0.25f, 0.25f);
        r.Schedule("B", 0.5f);          // scheduled before A's second turn was: runs first at 0.5 s
        host.Seconds(0.3f);
        r.Schedule("C", 0.25f - Frame); // now 0.3125 s: due at 0.5 s, after A's second turn was scheduled
        host.Seconds(0.25f);
        Assert.Equal(new[] { "A", "B", "A", "C" }, r.Log.Select(x => x.what));
    }

    [Fact]
    public void A_call_scheduled_at_once_by_a_running_call_runs_in_the_next_frame()
    {
        var (host, r) = Setup();
        r.Schedule("Chain", 0.25f);
        host.Seconds(0.5f);
        Assert.Equal(new[] { "chain", "A" }, r.Log.Select(x => x.what));
        Assert.Equal(r.Log[0].frame + 1, r.Log[1].frame);
    }

    [Fact]
    public void A_call_that_schedules_itself_at_once_runs_once_a_frame()
    {
        var (host, r) = Setup();
        r.Schedule("Again", 0f);
        for (int i = 0; i < 5; i++) host.Frame();
        var frames = r.Log.Select(x => x.frame).ToList();
        Assert.Equal(5, frames.Count);
        Assert.Equal(frames.Distinct(), frames);
    }

    [Fact]
    public void A_repeat_shorter_than_a_frame_runs_once_a_frame_without_catching_up()
    {
        var (host, r) = Setup();
        r.ScheduleRepeating("A", 0f, Frame / 8);
        for (int i = 0; i < 6; i++) host.Frame();
        Assert.Equal(Enumerable.Range(0, 6).Select(i => r.Log[0].frame + i), r.Log.Select(x => x.frame));
    }

    [Fact]
    public void A_sequence_that_waits_no_time_takes_one_step_a_frame()
    {
        var (host, r) = Setup();
        r.StartSequence(r.ZeroWaits());   // the first step runs at once, inside this call
        for (int i = 0; i < 4; i++) host.Frame();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => r.Log[0].frame + i), r.Log.Select(x => x.frame));
    }
}
