using Busline.Desktop.App;
using Busline.Engine;

namespace Busline.Desktop.Tests.App;

/// <summary>The old scene's memory is handed back once per new scene, after the new one has settled, never in its first frames.</summary>
public class MemoryKeeperTests
{
    [Fact]
    public void One_clean_up_starts_per_new_scene_once_it_has_run_its_settling_frames()
    {
        var runtime = new Runtime();
        runtime.Scenes.Add("first", s => s.CreateObject("A"));
        runtime.Scenes.Add("second", s => s.CreateObject("B"));
        // Run at once, so the test does not depend on how soon a worker thread gets to it.
        var keeper = new MemoryKeeper(runtime, work => { work(); return Task.CompletedTask; });
        runtime.Start();

        void Frames(int n) => Step(runtime, keeper, n);

        Frames(MemoryKeeper.SettleFrames - 1);
        Assert.Equal(0, keeper.Releases);
        Frames(1);
        Assert.Equal(1, keeper.Releases);
        Frames(3 * MemoryKeeper.SettleFrames);
        Assert.Equal(1, keeper.Releases);

        runtime.Scenes.Load("second");
        Frames(2);
        Assert.Equal(1, keeper.Releases);
        Frames(2 * MemoryKeeper.SettleFrames);
        Assert.Equal(2, keeper.Releases);
        // Scenes entered at once (the menus) are swept in the background: the thread is never held for them.
        Assert.Equal(0, keeper.Compactions);

        // A long level: the C heap alone is trimmed now and then, the clean-up is not run again.
        Assert.Equal(0, keeper.Trims);
        Frames(3 * MemoryKeeper.TrimFrames);
        Assert.Equal(2, keeper.Releases);
        Assert.Equal(3, keeper.Trims);
    }

    [Fact]
    public void No_clean_up_starts_while_a_scene_loads_in_the_background()
    {
        var runtime = new Runtime();
        runtime.Scenes.Add("first", s => s.CreateObject("A"));
        // Without a frame budget a background load builds one stretch a frame: this one takes 100 frames.
        runtime.Scenes.Add("slow", Slow);
        var keeper = new MemoryKeeper(runtime, work => { work(); return Task.CompletedTask; });
        runtime.Start();

        void Frames(int n) => Step(runtime, keeper, n);

        Frames(MemoryKeeper.SettleFrames - 5);
        runtime.Scenes.LoadInBackground("slow");
        Frames(90);
        Assert.True(runtime.IsLoading);
        Assert.Equal(0, keeper.Releases);
        int waited = 0;
        while (runtime.ActiveScene!.Name != "slow" && waited++ < 50) Frames(1);
        Assert.False(runtime.IsLoading);
        // The first scene's clean-up is not made up for: the new scene's comes after its own settling frames.
        Frames(MemoryKeeper.SettleFrames - 2);
        Assert.Equal(0, keeper.Releases);
        Frames(1);
        Assert.Equal(1, keeper.Releases);
        // A scene that loaded behind a bar (a level) is the one whose clean-up compacts.
        Assert.Equal(1, keeper.Compactions);
    }

    [Fact]
    public void A_trim_asked_for_runs_at_the_next_frame_that_is_not_loading_and_only_once()
    {
        var runtime = new Runtime();
        runtime.Scenes.Add("first", s => s.CreateObject("A"));
        runtime.Scenes.Add("slow", Slow);
        var keeper = new MemoryKeeper(runtime, work => { work(); return Task.CompletedTask; });
        runtime.Start();

        void Frames(int n) => Step(runtime, keeper, n);

        // Asked for before the new scene's clean-up: that clean-up's own trim answers it.
        keeper.TrimSoon();
        Frames(MemoryKeeper.SettleFrames + 5);
        Assert.Equal((1, 0), (keeper.Releases, keeper.Trims));

        keeper.TrimSoon();
        Frames(1);
        Assert.Equal(1, keeper.Trims);
        Frames(5);
        Assert.Equal(1, keeper.Trims);

        // Not while a scene loads behind a bar: once it is in, with its own clean-up still to come, that one trims.
        runtime.Scenes.LoadInBackground("slow");
        Frames(1);
        keeper.TrimSoon();
        Frames(20);
        Assert.True(runtime.IsLoading);
        Assert.Equal(1, keeper.Trims);
        while (runtime.IsLoading) Frames(1);
        Frames(2 * MemoryKeeper.SettleFrames);
        Assert.Equal((2, 1), (keeper.Releases, keeper.Trims));
    }

    private static IEnumerable<float> Slow(Scene scene)
    {
        for (int i = 1; i <= 100; i++)
        {
            scene.CreateObject("part");
            yield return i / 100f;
        }
    }

    private static void Step(Runtime runtime, MemoryKeeper keeper, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            runtime.Step(1f / 60f);
            keeper.AfterFrame();
        }
    }
}
