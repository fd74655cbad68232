using Busline.Desktop.Cli;
using Busline.Game.Autopilot;

namespace Busline.Desktop.Autopilot;

internal static class AutopilotRun
{
    /// <summary><c>--autopilot [--levels N]</c>: the game plays itself, in a window or headless, and reports to <paramref name="report"/>.</summary>
    public static AutopilotDriver Create(DesktopOptions options, TextWriter report)
    {
        var pilot = new AutopilotOptions();
        if (options.Levels is { } n) pilot = pilot with { Levels = n };
        return new AutopilotDriver(pilot, report);
    }
}
