using Busline.Desktop.App;
using Busline.Engine;

namespace Busline.Desktop.Tests.App;

/// <summary>The window's load budget ends a frame's share on what it allocated as well as on time, and collects between shares.</summary>
public class FrameLoadBudgetTests
{
    /// <summary>Forty quick stretches of a megabyte each, all of it kept, as a scene being built keeps its objects.</summary>
    private static IEnumerable<float> HeavyStretches(Scene s, List<byte[]> kept)
    {
        for (int part = 1; part <= 40; part++)
        {
            s.CreateObject($"part{part}");
            kept.Add(new byte[1 << 20]);
            yield return ILoadBudget.Slice;
        }
    }

    [Fact]
    public void A_load_that_allocates_much_in_little_time_spreads_over_frames_and_collects_between_them_and_builds_the_same_scene()
    {
        var kept = new List<byte[]>();
        using var rt = new Runtime();
        rt.Scenes.Add("menu", s => s.CreateObject("menu"));
        rt.Scenes.Add("heavy", s => HeavyStretches(s, kept));
        rt.Start();
        rt.LoadBudget = new FrameLoadBudget();
        int collections = GC.CollectionCount(0);
        rt.Scenes.LoadInBackground("heavy");
        int frames = 0;
        while (rt.ActiveScene!.Name == "menu" && frames < 200)
        {
            rt.Step(1f / 60f);
            frames++;
        }
        collections = GC.CollectionCount(0) - collections;

        // Time alone would have let the forty stretches (well under a millisecond each) through in a frame or two.
        Assert.InRange(frames, (int)(40 * (1L << 20) / FrameLoadBudget.AllocationShare), 199);
        Assert.True(collections >= 40 * (1L << 20) / FrameLoadBudget.CollectAfter / 2, $"{collections} collections");
        Assert.Equal(40, rt.ActiveScene.ObjectCount);
        Assert.Equal(40, kept.Count);
    }
}
