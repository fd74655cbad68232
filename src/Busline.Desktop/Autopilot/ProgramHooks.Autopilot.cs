using Busline.Desktop.Autopilot;
using Busline.Desktop.Cli;
using Busline.Engine;

namespace Busline.Desktop;

public static partial class ProgramHooks
{
    /// <summary><c>--autopilot [--levels N]</c>: the game plays itself, in a window or headless.</summary>
    static partial void CreateAutopilot(Runtime runtime, DesktopOptions options, ref IFrameDriver? driver)
    {
        driver = AutopilotDriver.Create(options, Console.Out);
    }
}
