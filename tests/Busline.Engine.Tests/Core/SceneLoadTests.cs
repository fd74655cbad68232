/*
 * Exercises how scenes replace one another: direct and background loads, kept-alive objects,
 * destruction, finds, and what a left scene still holds in memory. The tests register builders on
 * a Runtime, start it and drive it through a HeadlessHost. A load or a deferred destruction
 * completes inside a later Frame call, so where host.Frame() stands between the steps and the
 * asserts is part of what is tested. Ticker is the probe that counts its own frames and named
 * calls.
 */
namespace Busline.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Ticker : Behaviour
    {
        public int Calls, Frames;
        public bool KeepOnCreate;
        /// <summary>
        /// The flag is set after AddComponent has returned, so this depends on OnCreate coming
        /// later than the attachment, once the builder has had its chance to set it.
        /// </summary>
        protected internal override void OnCreate() { if (KeepOnCreate) Runtime.KeepAlive(Owner); }
        protected internal override void OnFrame() => Frames++;
        private void Call() => Calls++;
    }

    /// <summary>A scene built in four stretches of 50 objects; the progress it yields is the share built so far.</summary>
    private static IEnumerable<float> Big(Scene s)
    {
        for (int part = 1; part <= 4; part++)
        {
            for (int i = 0; i < 50; i++) s.CreateObject($"o{part}.{i}");
            // The yielded values are 0.25, 0.5 and 0.75; the fourth stretch yields nothing, and
            // the end of the iterator marks the scene as built.
            if (part < 4) yield return part / 4f;
        }
    }

    /// <summary>
    /// Registration order gives the index: 0 is "first" and 1 is "big", which the tests that load
    /// by number rely on.
    /// </summary>
    private static Runtime TwoScenes(Action<Scene>? first = null)
    {
        var rt = new Runtime();
        rt.Scenes.Add("first", first ?? (s => s.CreateObject("old").AddComponent<Ticker>()));
        rt.Scenes.Add("big", Big);
        rt.Start();
        return rt;
    }

    [Fact]
    public void A_background_load_builds_one_stretch_per_frame_reports_it_and_replaces_the_scene_at_the_next_frame()
    {
        var rt = TwoScenes();
        var host = new HeadlessHost(rt);
        host.Frame();
        var old = rt.ActiveScene!;
        var load = rt.Scenes.LoadInBackground("big");
        var seen = new List<(float progress, int built, bool done, string scene)>();
        // This sample is taken before a frame runs and already shows 50 objects, because
        // LoadInBackground builds the first stretch inside the call.
        seen.Add((load.Progress, BuiltSoFar(load), load.IsDone, rt.ActiveScene!.Name));
        for (int i = 0; i < 5; i++)
        {
            host.Frame();
            seen.Add((load.Progress, BuiltSoFar(load), load.IsDone, rt.ActiveScene!.Name));
        }
        // Building makes up nine tenths of the progress: a yielded 0.25 is reported as 0.225 and a
        // finished build as 0.9. The last tenth comes with the swap, so the 200 objects are ready
        // one frame before "big" becomes the active scene.
        var expected = new[] { 0.225f, 0.45f, 0.675f, 0.9f, 1f, 1f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i].progress, 5);
        Assert.Equal(new[] { 50, 100, 150, 200, 200, 200 }, seen.Select(x => x.built));
        Assert.Equal(new[] { "first", "first", "first", "first", "big", "big" }, seen.Select(x => x.scene));
        Assert.True(load.IsDone);
        Assert.True(old.IsUnloaded);
        Assert.True(old.Roots.Count == 0);
    }

    private static int BuiltSoFar(SceneLoad load) => load.Scene.ObjectCount;

    [Fact]
    public void A_load_started_in_a_frozen_scene_still_finishes()
    {
        var rt = TwoScenes();
        var host = new HeadlessHost(rt);
        host.Frame();
        // With scaled time stopped, the load can finish only if its stretches are paced by frames
        // and not by the scene's clock.
        rt.Clock.TimeScale = 0;
        var load = rt.Scenes.LoadInBackground(1);
        Assert.True(host.Until(() => load.IsDone, 1f));
        Assert.Equal("big", rt.ActiveScene!.Name);
    }

    [Fact]
    public void A_newer_background_load_throws_the_half_built_scene_away()
    {
        var rt = TwoScenes();
        var host = new HeadlessHost(rt);
        host.Frame();
        var first = rt.Scenes.LoadInBackground("big");
        host.Frame();
        // Taken before the second load so that the dropped scene can still be checked; it is
        // unloaded inside that call, with no frame in between.
        var half = first.Scene;
        var second = rt.Scenes.LoadInBackground("big");
        Assert.True(half.IsUnloaded);
        Assert.True(host.Until(() => second.IsDone, 1f));
        Assert.False(first.IsDone);
        Assert.Same(second.Scene, rt.ActiveScene);
    }

    [Fact]
    public void A_direct_load_lets_the_old_scene_finish_its_frame_and_ends_its_calls()
    {
        Ticker? t = null;
        var rt = TwoScenes(s => t = s.CreateObject("old").AddComponent<Ticker>());
        var host = new HeadlessHost(rt);
        host.Frame();
        t!.Schedule("Call", 0.05f);
        rt.Scenes.Load("big");
        // Read after Load and before the frame, so the +1 below proves that the old scene gets one
        // more OnFrame after the load was asked for, and is destroyed within the same Frame call.
        int frames = t.Frames;
        host.Frame();
        Assert.Equal(frames + 1, t.Frames);
        Assert.True(t.IsDestroyed);
        Assert.Equal("big", rt.ActiveScene!.Name);
        host.Seconds(0.5f);
        Assert.Equal(0, t.Calls);
        Assert.Throws<ArgumentException>(() => rt.Scenes.Load("nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Scenes.Load(7));
    }

    [Fact]
    public void Kept_alive_objects_survive_loads_with_their_calls_whether_kept_by_a_script_or_by_the_builder()
    {
        Ticker? firstByScript = null, firstByBuilder = null;
        var rt = TwoScenes(s =>
        {
            // Keeping a child alive has to detach it from its parent, which would otherwise take
            // it down with the scene; the Parent check below covers this.
            var a = s.CreateObject("a").CreateChild("kept-by-script");
            var t = a.AddComponent<Ticker>();
            t.KeepOnCreate = true;
            var b = s.CreateObject("kept-by-builder");
            var u = b.AddComponent<Ticker>();
            s.Runtime.KeepAlive(b);
            // The builder runs again when scene 0 is reloaded, and ??= holds on to the pair from
            // the first run.
            firstByScript ??= t;
            firstByBuilder ??= u;
        });
        var host = new HeadlessHost(rt, 0.02f);
        host.Frame();
        var byScript = firstByScript!;
        var byBuilder = firstByBuilder!;
        Assert.True(byBuilder.Frames > 0);
        Assert.Null(byScript.Owner.Parent);
        byScript.Schedule("Call", 0.5f);
        byBuilder.ScheduleRepeating("Call", 0.1f, 0.1f);
        rt.Scenes.Load(1);
        host.Frame();
        rt.Scenes.Load(0);
        // With the frame before it, this makes 1.02 s: the single call due at 0.5 s comes once,
        // and the repeat due at 0.1, 0.2 and so on comes about ten times, with one either way left
        // for rounding.
        host.Seconds(1f);
        Assert.False(byScript.IsDestroyed);
        Assert.Equal(1, byScript.Calls);
        Assert.InRange(byBuilder.Calls, 9, 11);
        Assert.Same(byScript.Owner, rt.FindByName("kept-by-script"));
        // The reloaded first scene kept two more; the old ones are still there too.
        Assert.Equal(4, rt.Persistent.Roots.Count);
    }

    [Fact]
    public void Deferred_destruction_waits_for_the_end_of_the_frame_and_immediate_destruction_does_not()
    {
        var rt = TwoScenes(s =>
        {
            var p = s.CreateObject("parent");
            p.CreateChild("child").AddComponent<Ticker>();
            s.CreateObject("now").AddComponent<Ticker>();
        });
        var host = new HeadlessHost(rt);
        host.Frame();
        var parent = rt.FindByName("parent")!;
        var child = parent.FindChild("child")!;
        var now = rt.FindByName("now")!;

        // Destroy only queues the object, so finds still return it until the frame ends.
        // DestroyNow finishes inside the call and takes the object out of the scene's roots as
        // well.
        rt.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.Same(parent, rt.FindByName("parent"));
        rt.DestroyNow(now);
        Assert.True(now.IsDestroyed);
        Assert.Null(rt.FindByName("now"));
        Assert.DoesNotContain(now, rt.ActiveScene!.Roots);

        var ticker = child.GetComponent<Ticker>()!;
        int childFrames = ticker.Frames;
        host.Frame();
        // The child of a queued parent still gets this frame's OnFrame, and then goes down with
        // the parent.
        Assert.Equal(childFrames + 1, ticker.Frames);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(rt.FindByName("child"));
        Assert.False(Component.Alive(now.Components[0]));
    }

    [Fact]
    public void Finds_see_active_objects_of_the_running_scene_then_the_kept_alive_ones()
    {
        var rt = TwoScenes(s =>
        {
            var a = s.CreateObject("a");
            a.Tag = "Player";
            var hidden = s.CreateObject("hidden");
            hidden.Tag = "Player";
            hidden.SetActive(false);
            var deep = s.CreateObject("root").CreateChild("mid").CreateChild("deep");
            deep.Tag = "Player";
            var kept = s.CreateObject("kept");
            kept.Tag = "Player";
            s.Runtime.KeepAlive(kept);
        });
        new HeadlessHost(rt).Frame();
        Assert.Equal("a", rt.FindWithTag("Player")!.Name);
        Assert.Equal(new[] { "a", "deep", "kept" }, rt.FindAllWithTag("Player").Select(o => o.Name));
        Assert.Null(rt.FindByName("hidden"));
        Assert.NotNull(rt.FindByName("deep"));
        // FindChild looks below the direct children too: "deep" is a grandchild of "root".
        Assert.NotNull(rt.ActiveScene!.Roots.First(r => r.Name == "root").FindChild("deep"));
        Assert.Null(rt.FindWithTag("Nobody"));
    }

    [Fact]
    public void A_script_of_a_left_scene_still_held_keeps_only_its_own_object_not_the_rest_of_the_scene()
    {
        // A game keeps its running manager in a static field until the next level's manager replaces it: what it
        // holds after its scene is left must not be the whole scene (a city of objects) or the scene's walkable grid,
        // which the runtime's fixed ground would otherwise name as its borrower until the next grid is built.
        var rt = new Runtime();
        rt.Scenes.Add("level", s =>
        {
            var city = s.CreateObject("City");
            city.IsStatic = true;
            var ground = city.CreateChild("Ground");
            ground.IsStatic = true;
            ground.AddComponent<WalkSurface>().Size = new System.Numerics.Vector2(40, 40);
            for (int i = 0; i < 50; i++) city.CreateChild($"House{i}").IsStatic = true;
            var manager = city.CreateChild("Manager");
            manager.Placement.LocalPosition = new System.Numerics.Vector3(3, 0, 4);
            manager.CreateChild("Panel");
            manager.AddComponent<Ticker>();
            s.CreateObject("Walker").AddComponent<NavAgent>();
        });
        rt.Scenes.Add("menu", s => s.CreateObject("Button"));
        rt.Start();
        var host = new HeadlessHost(rt);
        host.Frame();
        var (held, house, grid) = LeaveHoldingTheManager(rt, host);

        for (int i = 0; i < 3; i++) GC.Collect();
        Assert.False(house.IsAlive, "a house of the left scene is still referenced");
        Assert.False(grid.IsAlive, "the left scene's walkable grid is still referenced");
        // What the script sees of its own object is as it was, only destroyed.
        Assert.True(held.IsDestroyed && held.Owner.IsDestroyed);
        // The parent can still be asked for its name, yet it no longer leads to its other
        // children, or the house would have survived the collection.
        Assert.Equal("City", held.Owner.Parent!.Name);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), held.Placement.Position);
        Assert.Null(held.Owner.FindChild("Panel"));
        Assert.Null(held.Owner.GetComponentInParents<WalkSurface>());
    }

    /// <summary>
    /// Kept out of line so that the locals and temporaries pointing into the scene are gone with
    /// this stack frame before the caller collects. Inlined, they could stay alive in the caller,
    /// and the scene would seem to be held.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (Ticker Held, WeakReference House, WeakReference Grid) LeaveHoldingTheManager(Runtime rt, HeadlessHost host)
    {
        var scene = rt.ActiveScene!;
        Assert.True(scene.Navigation.WalkableCells > 0);
        var held = scene.FindAll<Ticker>().Single();
        // The name has to match one of House0 to House49, since a weak reference to null also
        // reads as not alive.
        var house = new WeakReference(scene.Roots[0].FindChild("House7"));
        var grid = new WeakReference(scene.Navigation);
        rt.Scenes.Load("menu");
        host.Frame();
        Assert.Equal("menu", rt.ActiveScene!.Name);
        return (held, house, grid);
    }
}
