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

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                runtime.Step(1f / 60f);
                keeper.AfterFrame();
            }
        }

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

        // A long level: the C heap alone is trimmed now and then, the clean-up is not run again.
        Assert.Equal(0, keeper.Trims);
        Frames(3 * MemoryKeeper.TrimFrames);
        Assert.Equal(2, keeper.Releases);
        Assert.Equal(3, keeper.Trims);
    }
}
