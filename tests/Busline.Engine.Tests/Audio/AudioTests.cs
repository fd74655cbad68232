/*
 * Drives the engine's audio through scenes and a headless host, with a backend that records
 * started clips and current sources. Make builds and starts a runtime, Source adds a sounding
 * object inside a scene builder, and each test then steps frames and compares the state of the
 * AudioSource with what the backend reports. Playing and audible are separate states here: a
 * paused source still plays but has volume 0. Clip lengths come from a table and time passes by
 * frames of a chosen length, so durations can be counted in frames.
 */
namespace Busline.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Lengths in seconds. Make gives a clip that is not listed 10 s, long enough to outlast the
    /// few frames of the tests that use one.
    /// </summary>
    private static readonly Dictionary<string, float> Lengths = new() { ["tap"] = 0.5f, ["door_open"] = 1f };

    /// <summary>
    /// Scenes are registered before Start, and the first one listed is the one that runs at the
    /// start.
    /// </summary>
    private static (Runtime rt, SilentAudioBackend backend) Make(params (string name, Action<Scene> build)[] scenes)
    {
        var backend = new SilentAudioBackend(clip => Lengths.TryGetValue(clip, out var l) ? l : 10f);
        var rt = new Runtime(new RuntimeOptions { AudioBackend = backend });
        foreach (var (name, build) in scenes) rt.Scenes.Add(name, build);
        rt.Start();
        return (rt, backend);
    }

    /// <summary>
    /// The object is named after its clip, which is how the tests find it again with FindByName.
    /// PlayOnActivate is set only after the component has been added, so a start cannot depend on
    /// the flag's value at that moment.
    /// </summary>
    private static AudioSource Source(Scene s, string clip, bool loop = false, bool onActivate = false, SceneObject? parent = null)
    {
        var o = parent == null ? s.CreateObject(clip) : parent.CreateChild(clip);
        var a = o.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Loop = loop;
        a.PlayOnActivate = onActivate;
        return a;
    }

    [Fact]
    public void The_global_pause_outlasts_a_scene_load_and_holds_sources_where_they_are()
    {
        var (rt, backend) = Make(
            ("menu", s => Source(s, "menu_music", loop: true, onActivate: true)),
            ("game", s => Source(s, "engine", loop: true, onActivate: true)));
        var host = new HeadlessHost(rt);
        host.Frame();
        var music = rt.FindByName("menu_music")!.GetComponent<AudioSource>()!;
        Assert.True(rt.Audio.IsAudible(music));
        Assert.Equal(1f, backend.VolumeOf(music));

        rt.Audio.GlobalPause = true;
        Assert.True(backend.Paused);
        host.Frame();
        Assert.True(music.IsPlaying);
        // The pause does not stop the source: IsPlaying stays true while volume and audibility
        // drop.
        Assert.False(rt.Audio.IsAudible(music));
        Assert.Equal(0f, backend.VolumeOf(music));

        rt.Scenes.Load("game");
        host.Frame();
        host.Frame();
        var engine = rt.FindByName("engine")!.GetComponent<AudioSource>()!;
        Assert.False(music.IsPlaying);
        Assert.True(rt.Audio.GlobalPause);
        Assert.True(engine.IsPlaying);
        Assert.False(rt.Audio.IsAudible(engine));
        // The new scene's source is started under the pause, silent, and the old scene's music is
        // gone from the backend.
        Assert.Equal(new[] { engine }, backend.Current);

        rt.Audio.GlobalPause = false;
        host.Frame();
        Assert.True(rt.Audio.IsAudible(engine));
        Assert.Equal(1f, backend.VolumeOf(engine));
    }

    [Fact]
    public void A_one_shot_ends_after_its_clip_but_not_while_the_pause_holds_it()
    {
        var (rt, backend) = Make(("s", s => Source(s, "tap")));
        var host = new HeadlessHost(rt, 0.05f);
        host.Frame();
        var tap = rt.FindByName("tap")!.GetComponent<AudioSource>()!;
        tap.Play();
        // At 0.05 s a frame the 0.5 s clip lasts 10 frames. Four run before the pause, the 40
        // paused ones (2 s) must not count, four more make 0.4 s and the tap still plays, and the
        // last three bring it to 0.55 s, past its end.
        host.Frames(4);
        rt.Audio.GlobalPause = true;
        host.Frames(40);
        Assert.True(tap.IsPlaying);
        rt.Audio.GlobalPause = false;
        host.Frames(4);
        Assert.True(tap.IsPlaying);
        host.Frames(3);
        Assert.False(tap.IsPlaying);
        Assert.Empty(backend.Current);
        // One entry only: lifting the pause resumes the clip and does not start it anew.
        Assert.Equal(new[] { "tap" }, backend.Started);
    }

    [Fact]
    public void A_source_stops_when_its_object_or_a_parent_goes_inactive_and_stays_stopped()
    {
        SceneObject? car = null;
        void Build(Scene s)
        {
            car = s.CreateObject("car");
            Source(s, "engine", loop: true, parent: car);
        }
        var (rt, backend) = Make(("s", Build));
        var host = new HeadlessHost(rt);
        host.Frame();
        var engine = car!.FindChild("engine")!.GetComponent<AudioSource>()!;
        engine.Play();
        host.Frame();
        Assert.True(engine.IsPlaying);

        // Checked without a frame in between, so the stop has to happen inside SetActive, and it
        // has to reach a source on a child object.
        car.SetActive(false);
        Assert.False(engine.IsPlaying);
        Assert.Empty(backend.Current);
        // The source was created without PlayOnActivate, so reactivation alone must not bring it
        // back.
        car.SetActive(true);
        host.Frame();
        Assert.False(engine.IsPlaying);

        engine.Owner.SetActive(false);
        int plays = engine.PlayCount;
        engine.Play(); // on an inactive object: counted, not played
        Assert.Equal(plays + 1, engine.PlayCount);
        Assert.False(engine.IsPlaying);

        engine.Owner.SetActive(true);
        engine.Play();
        // Only the parent is destroyed; the child's source must stop with it and leave the list of
        // playing sources.
        rt.DestroyNow(car);
        host.Frame();
        Assert.False(engine.IsPlaying);
        Assert.Empty(rt.Audio.Playing);
    }

    [Fact]
    public void Play_on_activate_starts_with_the_scene_and_again_at_each_activation()
    {
        SceneObject? warning = null;
        void Build(Scene s)
        {
            Source(s, "menu_music", loop: true, onActivate: true);
            var inactive = Source(s, "warning", loop: true, onActivate: true);
            warning = inactive.Owner;
            // Deactivated while the scene is still being built, so this source must not sound
            // although its object was active for a moment.
            warning.SetActive(false);
            // Set after the object was built active, as a builder may well do.
            var late = s.CreateObject("late").AddComponent<AudioSource>();
            late.Clip = "music1";
            late.Loop = true;
            late.PlayOnActivate = true;
        }
        var (rt, backend) = Make(("s", Build));
        var host = new HeadlessHost(rt);
        host.Frame();
        // Sorted because the order in which the sources of one scene start is not part of the
        // rule.
        Assert.Equal(new[] { "menu_music", "music1" }, backend.Started.OrderBy(x => x));

        warning!.SetActive(true);
        Assert.True(backend.IsPlaying("warning"));
        warning.SetActive(false);
        Assert.False(backend.IsPlaying("warning"));
        warning.SetActive(true);
        // Once for each of the two activations; the one during the build adds nothing.
        Assert.Equal(2, backend.Started.Count(c => c == "warning"));
    }

    [Fact]
    public void A_scene_built_in_the_background_starts_its_sounds_when_it_replaces_the_old_one()
    {
        // The yield splits the build into steps, with one source created before it and one after.
        static IEnumerable<float> Slow(Scene s)
        {
            Source(s, "music2", loop: true, onActivate: true);
            yield return 0.5f;
            Source(s, "music3", loop: true, onActivate: true);
        }
        var (rt, backend) = Make(("menu", _ => { }), ("level", s => { }));
        rt.Scenes.Add("slow", Slow);
        var host = new HeadlessHost(rt);
        host.Frame();
        var load = rt.Scenes.LoadInBackground("slow");
        host.Frame();
        // The old scene is still the running one, so nothing from the half-built scene may start
        // yet.
        Assert.Empty(backend.Started);
        Assert.True(host.Until(() => load.IsDone, 1f));
        host.Frame();
        Assert.Equal(new[] { "music2", "music3" }, backend.Started.OrderBy(x => x));
    }

    [Fact]
    public void Playing_again_starts_from_the_beginning()
    {
        var (rt, backend) = Make(("s", s => Source(s, "door_open")));
        var host = new HeadlessHost(rt, 0.1f);
        host.Frame();
        var door = rt.FindByName("door_open")!.GetComponent<AudioSource>()!;
        // The 1 s clip lasts 10 frames of 0.1 s. After 7 + 7 frames a clip that had merely
        // continued would be over at 1.4 s, while the restarted one is at 0.7 s; four more frames
        // take it to 1.1 s and end it.
        door.Play();
        host.Frames(7);
        door.Play();
        host.Frames(7);
        Assert.True(door.IsPlaying);
        Assert.Equal(new[] { "door_open", "door_open" }, backend.Started);
        Assert.Equal(2, door.PlayCount);
        host.Frames(4);
        Assert.False(door.IsPlaying);
    }
}
