using Busline.Desktop.Cli;
using Busline.Engine;
using Busline.Game.Autopilot;

namespace Busline.Desktop;

public static partial class ProgramHooks
{
    /// <summary><c>--autopilot [--levels N]</c>: the game plays itself, in a window or headless.</summary>
    static partial void CreateAutopilot(Runtime runtime, DesktopOptions options, ref IFrameDriver? driver)
    {
        var pilot = new AutopilotOptions();
        if (options.Levels is { } n) pilot = pilot with { Levels = n };
        driver = new AutopilotDriver(pilot, Console.Out);
    }
}
