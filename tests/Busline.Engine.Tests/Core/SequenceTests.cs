/*
 * Checks sequences, script routines that pause at a yield and are resumed by the runtime once the
 * wait is over. StartSequence runs the routine to its first wait inside the call; later steps come
 * while the HeadlessHost runs frames. Runner supplies the routines, most tests compare its Log
 * after a stretch of simulated time, and the sequence handles tell whether a routine has ended.
 */
using System.Collections;

namespace Busline.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Steps(string name, float wait)
        {
            Log.Add(name + ".0");
            yield return Wait.ForSeconds(wait);
            Log.Add(name + ".1");
            yield return Wait.ForSeconds(wait);
            Log.Add(name + ".2");
        }

        public IEnumerator Frames(string name, int count)
        {
            for (int i = 0; i < count; i++)
            {
                Log.Add($"{name}@{Runtime.FrameCount}");
                // Null and Wait.NextFrame both mean a wait of one frame; alternating them covers
                // the two forms in one run.
                yield return i % 2 == 0 ? null : Wait.NextFrame;
            }
        }

        public IEnumerator Bad()
        {
            yield return 42;
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return Wait.ForSeconds(0.1f);
            }
        }
    }

    private static (HeadlessHost, Runner) Setup(float frameTime = 0.01f)
    {
        Runner? r = null;
        var host = Fixture.Run(s => r = s.CreateObject("runner").AddComponent<Runner>(), frameTime);
        host.Frame();
        return (host, r!);
    }

    [Fact]
    public void A_sequence_runs_at_once_to_its_first_wait_and_several_run_side_by_side()
    {
        var (host, r) = Setup();
        var a = r.StartSequence(r.Steps("a", 0.1f));
        Assert.Equal(new[] { "a.0" }, r.Log);
        host.Seconds(0.05f);
        r.StartSequence(r.Steps("b", 0.1f));
        Assert.Equal(new[] { "a.0", "b.0" }, r.Log);
        // The steps of a are due at 0.1 and 0.2 s, those of b, started 0.05 s later, at 0.15 and
        // 0.25 s, so they interleave.
        host.Seconds(0.3f);
        Assert.Equal(new[] { "a.0", "b.0", "a.1", "b.1", "a.2", "b.2" }, r.Log);
        Assert.True(a.IsFinished);
    }

    [Fact]
    public void A_frame_wait_resumes_at_the_next_frame_exactly_once()
    {
        var (host, r) = Setup();
        long f = host.Runtime.FrameCount;
        r.StartSequence(r.Frames("x", 4));
        // The first step needs no frame and the other three take one each; the frames left over
        // would show a surplus resume.
        host.Frames(6);
        Assert.Equal(new[] { $"x@{f}", $"x@{f + 1}", $"x@{f + 2}", $"x@{f + 3}" }, r.Log);
    }

    [Fact]
    public void A_sequence_ends_with_its_object_and_with_its_scene_but_not_with_deactivation()
    {
        var (host, r) = Setup();
        var s = r.StartSequence(r.Forever());
        host.Seconds(0.25f);
        // The ticks so far came at 0, 0.1 and 0.2 s.
        Assert.Equal(3, r.Log.Count);
        // Like a scheduled call, a running sequence is not held by switching its object off.
        r.Owner.SetActive(false);
        host.Seconds(0.35f);
        // By 0.6 s the ticks at 0.3, 0.4 and 0.5 s have been added; the one at 0.6 s falls on the
        // edge, hence 6 or 7.
        Assert.InRange(r.Log.Count, 6, 7);
        r.Owner.SetActive(true);
        int n = r.Log.Count;
        host.Runtime.DestroyNow(r.Owner);
        host.Seconds(0.5f);
        Assert.Equal(n, r.Log.Count);
        Assert.True(s.IsFinished);

        var other = host.Runtime.ActiveScene!.CreateObject("other").AddComponent<Runner>();
        host.Frame();
        var t = other.StartSequence(other.Forever());
        var u = other.StartSequence(other.Frames("f", 100));
        host.Runtime.Scenes.Load(0);
        host.Seconds(0.5f);
        // The one tick came from inside StartSequence, and the load ends the scene before the 0.1
        // s wait is over. Entries of the frame sequence are in the log too, but do not match
        // "tick".
        Assert.Single(other.Log, "tick");
        Assert.True(t.IsFinished);
        Assert.True(u.IsFinished);
        Assert.Equal(0, host.Runtime.Scheduler.FrameWaiters);
    }

    [Fact]
    public void A_stopped_sequence_does_not_resume()
    {
        var (host, r) = Setup();
        var s = r.StartSequence(r.Steps("a", 0.1f));
        s.Stop();
        host.Seconds(0.5f);
        Assert.Equal(new[] { "a.0" }, r.Log);
    }

    [Fact]
    public void Yielding_something_that_is_not_a_wait_is_a_script_fault()
    {
        var (host, r) = Setup();
        // The first step runs inside StartSequence, so the bad yield throws straight to its
        // caller.
        Assert.Throws<InvalidOperationException>(() => r.StartSequence(r.Bad()));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.ForSeconds(float.NaN));
        host.Frame();
    }

    [Fact]
    public void A_destroyed_behaviour_cannot_start_a_sequence()
    {
        var (host, r) = Setup();
        host.Runtime.DestroyNow(r.Owner);
        // Calling Forever only creates the iterator and runs none of its body; the exception comes
        // from StartSequence.
        Assert.Throws<InvalidOperationException>(() => r.StartSequence(r.Forever()));
    }
}
