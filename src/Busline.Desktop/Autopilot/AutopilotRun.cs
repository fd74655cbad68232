using Busline.Desktop.Cli;
using Busline.Game.Autopilot;

namespace Busline.Desktop.Autopilot;

internal static class AutopilotRun
{
    /// <summary><c>--autopilot [--levels N] [--driver pilot|person] [--bus N]</c>: the game plays itself, in a window or headless, and reports to <paramref name="report"/>.</summary>
    public static AutopilotDriver Create(DesktopOptions options, TextWriter report)
    {
        var pilot = new AutopilotOptions();
        if (options.Levels is { } n) pilot = pilot with { Levels = n };
        if (options.Driver is { } driver) pilot = pilot with { Driver = driver };
        if (options.Bus is { } bus) pilot = pilot with { BusIndex = bus };
        return new AutopilotDriver(pilot, report);
    }
}
