using Busline.Desktop.App;
using Busline.Engine;

namespace Busline.Desktop.Tests.App;

public class FocusWatcherTests
{
    [Fact]
    public void Losing_the_focus_suspends_the_game_and_getting_it_back_resumes_it()
    {
        var runtime = new Runtime();
        var w = new FocusWatcher(runtime, enabled: true);
        w.Update(true);
        w.Update(false);
        Assert.True(runtime.IsSuspended);
        w.Update(false);
        w.Update(true);
        Assert.False(runtime.IsSuspended);
    }

    [Fact]
    public void Its_own_resume_leaves_another_suspension_in_place()
    {
        var runtime = new Runtime();
        var w = new FocusWatcher(runtime, enabled: true);
        w.Update(true);
        runtime.Suspend(); // a full-screen ad
        w.Update(false);
        w.Update(true);
        Assert.True(runtime.IsSuspended);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_window_that_never_had_the_focus_or_runs_in_the_background_plays_on(bool enabled, bool firstFocus)
    {
        var runtime = new Runtime();
        var w = new FocusWatcher(runtime, enabled);
        w.Update(firstFocus);
        if (!enabled) w.Update(!firstFocus);
        Assert.False(runtime.IsSuspended);
    }
}
