/*
 * Runs the engine end to end on a small scale. One test lets a Recorder note the order of its
 * lifecycle methods, a delayed call and a sequence; the other checks that an object's component
 * list is live, ordered and free of allocation.
 */
using Busline.Engine;

namespace Busline.Engine.Tests.Core;

public class SmokeTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add("create");
        /// <summary>
        /// StartSequence runs Seq to its first wait on the spot, which puts "seq0" between "first"
        /// and "frame".
        /// </summary>
        protected internal override void OnFirstFrame() { Calls.Add("first"); Schedule(nameof(Later), 1f); StartSequence(Seq()); }
        protected internal override void OnFrame() => Calls.Add("frame");
        private void Later() => Calls.Add("later@" + Time.Time.ToString("0.00"));
        private System.Collections.IEnumerator Seq()
        {
            Calls.Add("seq0");
            yield return Wait.ForSeconds(0.5f);
            Calls.Add("seq1");
        }
    }

    [Fact]
    public void A_scene_starts_its_scripts_and_runs_their_calls()
    {
        var rt = new Runtime();
        Recorder? rec = null;
        rt.Scenes.Add("one", s => { rec = s.CreateObject("o").AddComponent<Recorder>(); });
        rt.Start();
        var host = new HeadlessHost(rt, 0.1f);
        host.Frames(12);
        Assert.Equal(new[] { "create", "first", "seq0", "frame" }, rec!.Calls.Take(4));
        Assert.Contains("seq1", rec.Calls);
        // The first frame has already moved the clock to 0.1 s when Later is scheduled, so it is
        // due at 1.1 s, and twelve frames reach 1.2 s.
        Assert.Contains(rec.Calls, c => c.StartsWith("later@1.1"));
    }

    [Fact]
    public void An_objects_components_are_a_live_view_in_attach_order_that_allocates_nothing_to_walk()
    {
        using var rt = new Runtime();
        rt.Scenes.Add("s", _ => { });
        rt.Start();
        var o = rt.ActiveScene!.CreateObject("o");
        var view = o.Components;
        Assert.Empty(view);
        var parts = new Component[] { o.AddComponent<Recorder>(), o.AddComponent<Visual>(), o.AddComponent<Visual>() };
        // Taken before the attachments, the view shows them: engine loops read it while scripts may attach.
        Assert.Equal(parts, view);
        Assert.Same(parts[2], view[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => view[3]);
        Assert.Equal(2, o.Components.OfType<Visual>().Count());
        int seen = 0;
        // The counter covers this thread alone, but whatever stands between the two readings
        // counts, so nothing that allocates may be added there.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in o.Components) if (c is Visual) seen++;
        for (int i = 0; i < view.Count; i++) if (view[i] is Recorder) seen++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two visuals from the foreach and one recorder from the indexed loop show that both loops
        // saw the components.
        Assert.Equal(3, seen);
        o.Runtime.DestroyNow(o);
        Assert.All(o.Components, c => Assert.True(c.IsDestroyed));
    }
}
