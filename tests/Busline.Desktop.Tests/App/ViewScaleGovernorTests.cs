/*
 * Feeds ViewScaleGovernor a fixed frame time for many frames and checks the scale it settles on.
 * The governor carries its scale from call to call, so the stepping test uses one instance
 * throughout and its phases must stay in order.
 */
using Busline.Desktop.App;

namespace Busline.Desktop.Tests.App;

public class ViewScaleGovernorTests
{
    /// <summary>
    /// Frame time comes in as milliseconds and goes to Update as seconds. With zero frames the
    /// current scale is returned.
    /// </summary>
    private static float After(ViewScaleGovernor g, string setting, double frameMs, int frames)
    {
        float scale = g.Scale;
        for (int i = 0; i < frames; i++) scale = g.Update(setting, frameMs / 1000);
        return scale;
    }

    [Theory]
    [InlineData("full", true, 40.0, 1f)]
    [InlineData("half", false, 5.0, 0.5f)]
    [InlineData("auto", false, 40.0, 1f)]
    [InlineData("auto", true, 12.0, 1f)]
    [InlineData("auto", true, 40.0, 0.5f)]
    public void The_setting_and_the_frame_time_choose_the_views_resolution(string setting, bool software, double frameMs, float expected)
    {
        Assert.Equal(expected, After(new ViewScaleGovernor(software), setting, frameMs, 600));
    }

    [Fact]
    public void Under_software_GL_auto_steps_down_while_frames_are_slow_and_back_up_when_they_are_quick()
    {
        var g = new ViewScaleGovernor(software: true);
        float first = After(g, "auto", 25, 60);
        Assert.InRange(first, 0.5f, 0.99f);
        Assert.True(After(g, "auto", 25, 60) < first, "a second slow second lowered it no further");
        Assert.Equal(0.5f, After(g, "auto", 25, 600));
        // Just under a frame's time: it stays where it is rather than hunting.
        Assert.Equal(0.5f, After(g, "auto", 14, 600));
        // 600 frames of 4 ms are 2.4 s, which must be enough to climb all the way from 0.5 to 1.
        Assert.Equal(1f, After(g, "auto", 4, 600));
    }
}
