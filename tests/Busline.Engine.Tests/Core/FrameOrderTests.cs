/*
 * Checks the order and timing in which the runtime calls behaviours, from creation and first frame
 * through physics, UI, per-frame and after-frame steps to destruction and the preferences flush.
 * The order tests build a scene with Fixture.Run, which starts the runtime without stepping it,
 * give recorders one shared Journal, then step the HeadlessHost and compare the entries. Clearing
 * the journal between phases limits an expectation to the calls made since.
 */
using System.Collections;
using System.Numerics;

namespace Busline.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>One behaviour that touches every stage of a frame.</summary>
    private sealed class Everything : Recorder
    {
        /// <summary>
        /// Set by the test once the runtime exists, and before the first step, because OnAfterFrame
        /// reads it in every frame.
        /// </summary>
        public PreferenceStore? Store;
        public SceneObject? Victim;
        /// <summary>
        /// Starts at -1 so that an after-frame step that never ran cannot pass for a count of zero
        /// writes.
        /// </summary>
        public int WritesSeenAfterFrame = -1;

        protected internal override void OnFirstFrame()
        {
            base.OnFirstFrame();
            // Frame time 0.02: this first frame is at 0.02, the next one at 0.04.
            Schedule(nameof(Call), 0.015f);
            StartSequence(Seconds());
            StartSequence(Frames());
        }

        protected internal override void OnFrame()
        {
            base.OnFrame();
            if (Runtime.FrameCount != 2) return;
            Store!.SetInt("frame", 2);
            // Destruction requested here waits for the end of the frame, so victim.destroyed is
            // expected after e.after.
            Destroy(Victim!);
        }

        protected internal override void OnAfterFrame()
        {
            base.OnAfterFrame();
            // Taken after SetInt in the same frame, so a zero shows that the change has not been
            // written out yet.
            WritesSeenAfterFrame = Store!.Writes;
        }

        private void Call() => Journal.Add("call");

        private IEnumerator Seconds()
        {
            // Due at 0.02 + 0.018 = 0.038, so it is still waiting at 0.02 and resumes at 0.04. A
            // wait above 0.02 would move the entry to a third frame.
            yield return Wait.ForSeconds(0.018f);
            Journal.Add("seq.seconds");
        }

        private IEnumerator Frames()
        {
            yield return null;
            Journal.Add("seq.frame");
        }

        public void Clicked() => Journal.Add("button");
    }

    private sealed class Victim : Behaviour
    {
        public Journal Journal = new();
        protected internal override void Destroyed() => Journal.Add("victim.destroyed");
    }

    [Fact]
    public void A_frame_runs_physics_ui_frame_calls_sequences_after_frame_then_destruction_and_the_flush()
    {
        var dir = Directory.CreateTempSubdirectory("busline-order-");
        var journal = new Journal();
        Everything? e = null;
        Button? button = null;
        var host = Fixture.Run(s =>
        {
            var o = s.CreateObject("everything");
            e = o.AddComponent<Everything>();
            e.Journal = journal;
            e.Label = "e";
            e.LogPhysics = true;
            var v = s.CreateObject("victim");
            v.AddComponent<Victim>().Journal = journal;
            e.Victim = v;
            button = s.CreateObject("button").AddComponent<Button>();
            button.At(0, 0, 0, 0, 200, 100);
            button.Bind(e, nameof(Everything.Clicked));
        }, 0.02f, new RuntimeOptions { DataFolder = dir.FullName });
        var rt = host.Runtime;
        e!.Store = rt.Prefs;

        host.Frame();
        // At 0.02 the call due at 0.035 and both sequences are still pending, so none of them
        // shows up yet.
        Assert.Equal(new[] { "e.create", "e.first", "e.physics", "e.frame", "e.after" }, journal.Entries);

        journal.Clear();
        // A click quicker than a frame: down and up before the step.
        rt.Input.SetMousePosition(new Vector2(50, 50));
        rt.Input.SetMouseButton(0, true);
        rt.Input.SetMouseButton(0, false);
        host.Frame();
        // All three delayed entries fall due by 0.04 and come after e.frame and before e.after.
        // The button's handler runs between the press and the release, ahead of the frame calls.
        Assert.Equal(new[]
        {
            "e.physics", "e.ui:Press", "button", "e.ui:Release", "e.frame", "call", "seq.seconds", "seq.frame", "e.after",
            "victim.destroyed",
        }, journal.Entries);
        Assert.Equal(0, e.WritesSeenAfterFrame);
        // The flush comes after the after-frame step: the count was 0 there and is 1 once the
        // frame has ended.
        Assert.Equal(1, rt.Prefs.Writes);
        Assert.True(e.Victim!.IsDestroyed);
        rt.Dispose();
        dir.Delete(true);
    }

    [Fact]
    public void Creation_and_first_frame_run_once_at_the_first_activation_and_inactive_objects_get_no_calls()
    {
        var journal = new Journal();
        SceneObject? parent = null, child = null;
        var host = Fixture.Run(s =>
        {
            parent = s.CreateObject("parent");
            parent.SetActive(false);
            // The child's own flag stays on; it is inactive only through its parent, so activating
            // the parent is enough to create it.
            child = parent.CreateChild("child");
            var r = child.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "c";
        });
        host.Frames(3);
        Assert.Empty(journal.Entries);

        parent!.SetActive(true);
        // Creation comes with the activation itself; the first frame waits for the next step.
        Assert.Equal(new[] { "c.create" }, journal.Entries);
        host.Frame();
        Assert.Equal(new[] { "c.create", "c.first", "c.frame", "c.after" }, journal.Entries);

        journal.Clear();
        child!.SetActive(false);
        host.Frames(2);
        Assert.Empty(journal.Entries);
        // The reverse case: the child's own flag goes on again but the parent is off, so it still
        // gets no calls.
        parent.SetActive(false);
        child.SetActive(true);
        host.Frame();
        Assert.Empty(journal.Entries);

        parent.SetActive(true);
        host.Frame();
        // No second c.create or c.first: reactivation resumes the per-frame calls only.
        Assert.Equal(new[] { "c.frame", "c.after" }, journal.Entries);
    }

    [Fact]
    public void An_object_deactivated_between_creation_and_its_first_frame_gets_the_first_frame_when_active_again()
    {
        var journal = new Journal();
        SceneObject? o = null;
        var host = Fixture.Run(s =>
        {
            o = s.CreateObject("o");
            var r = o.AddComponent<Recorder>();
            r.Journal = journal;
            // Turns the object off inside its own creation step, leaving creation done and the
            // first frame still owed.
            r.OnCreateDo = self => self.Owner.SetActive(false);
        });
        host.Frames(2);
        Assert.Equal(new[] { "r.create" }, journal.Entries);
        o!.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "r.create", "r.first", "r.frame", "r.after" }, journal.Entries);
    }

    [Fact]
    public void Objects_activated_by_a_first_frame_step_get_their_first_frame_in_the_same_pass()
    {
        var journal = new Journal();
        var host = Fixture.Run(s =>
        {
            // b is made before a but activated later, and the expected journal puts its calls
            // after a's.
            var b = s.CreateObject("b");
            b.SetActive(false);
            var rb = b.AddComponent<Recorder>();
            rb.Journal = journal;
            rb.Label = "b";
            var a = s.CreateObject("a").AddComponent<Recorder>();
            a.Journal = journal;
            a.Label = "a";
            a.OnFirstDo = _ => b.SetActive(true);
        });
        host.Frame();
        // b.create follows a.first at once because SetActive creates b on the spot; b.first then
        // precedes a.frame, so b misses no stage of this frame.
        Assert.Equal(new[] { "a.create", "a.first", "b.create", "b.first", "a.frame", "b.frame", "a.after", "b.after" }, journal.Entries);
    }

    [Fact]
    public void A_behaviour_added_during_a_frame_starts_at_the_next_frame_before_its_first_per_frame_step()
    {
        var journal = new Journal();
        var host = Fixture.Run(s =>
        {
            var a = s.CreateObject("a").AddComponent<Recorder>();
            a.Journal = journal;
            a.Label = "a";
            a.OnFrameDo = self =>
            {
                if (self.Runtime.FrameCount != 1) return;
                var n = self.Owner.AddComponent<Recorder>();
                // Assigned after AddComponent has returned, yet in time to record n.create,
                // because creation waits for the next frame here.
                n.Journal = journal;
                n.Label = "n";
            };
        });
        host.Frame();
        journal.Clear();
        host.Frame();
        Assert.Equal(new[] { "n.create", "n.first", "a.frame", "n.frame", "a.after", "n.after" }, journal.Entries);
    }

    [Fact]
    public void A_creation_step_that_destroys_its_object_does_not_make_the_siblings_miss_theirs()
    {
        var journal = new Journal();
        var host = Fixture.Run(s =>
        {
            var root = s.CreateObject("root");
            foreach (var name in new[] { "a", "b", "c" })
            {
                var r = root.CreateChild(name).AddComponent<Recorder>();
                r.Journal = journal;
                r.Label = name;
                // Removes a child from root while the creation steps of its siblings are still to
                // come.
                if (name == "a") r.OnCreateDo = self => self.DestroyNow(self.Owner);
            }
        });
        host.Frame();
        Assert.Contains("b.create", journal.Entries);
        Assert.Contains("c.create", journal.Entries);
        Assert.DoesNotContain("a.first", journal.Entries);
        Assert.Equal(2, journal.Entries.Count(x => x.EndsWith(".frame")));
    }

    [Fact]
    public void Only_types_that_override_an_entry_point_are_called_for_it()
    {
        var host = Fixture.Run(s => s.CreateObject("idle").AddComponent<Idle>());
        host.Frames(5);
        var idle = host.Runtime.ActiveScene!.Roots[0].GetComponent<Idle>()!;
        Assert.Equal(EntryPoints.None, idle.Entry);
    }

    /// <summary>
    /// Has to stay empty: an override here would add an entry point and the check for None would
    /// fail.
    /// </summary>
    private sealed class Idle : Behaviour { }

    [Fact]
    public void Nothing_can_be_attached_to_a_destroyed_object()
    {
        var host = Fixture.Run(_ => { });
        var o = host.Runtime.ActiveScene!.CreateObject("gone");
        host.Runtime.DestroyNow(o);
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<Recorder>());
    }

    private sealed class Broken : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame()
        {
            // Counted before the throw, so the test can tell that the step keeps being called
            // after earlier failures.
            Frames++;
            throw new NullReferenceException("no panel");
        }
    }

    [Fact]
    public void A_script_that_fails_every_frame_keeps_the_game_going_and_the_log_short()
    {
        var rt = new Runtime(new RuntimeOptions { ErrorPolicy = ScriptErrorPolicy.LogAndContinue });
        Broken? b = null;
        rt.Scenes.Add("s", s =>
        {
            b = s.CreateObject("broken").AddComponent<Broken>();
            s.CreateObject("fine").AddComponent<Recorder>();
        });
        rt.Start();
        new HeadlessHost(rt).Frames(100);
        Assert.Equal(100, b!.Frames);
        Assert.Equal(100, rt.ScriptErrorCount);
        // The error counter follows all 100 failures while the log stops at six lines, the last
        // ending with the notice about repeats.
        Assert.Equal(6, rt.Log.Lines.Count);
        Assert.Equal(5, rt.Log.Count("script error in Broken on broken: NullReferenceException: no panel"));
        Assert.EndsWith("(repeated; further repeats are not logged)", rt.Log.Lines[^1]);
    }
}
