using Busline.Desktop.Cli;
using Busline.Engine;
using Busline.Game.Autopilot;

namespace Busline.Desktop;

/// <summary>
/// Extension points for other folders of this program. Each is a partial method: a folder that needs one
/// implements it in its own file (<c>public static partial class ProgramHooks { static partial void ... }</c>),
/// and without an implementation the call simply is not there.
/// </summary>
public static partial class ProgramHooks
{
    /// <summary>
    /// Runs once the runtime exists and the scenes are registered, before the first scene starts: the place to
    /// add runtime services (the simulated ad networks, set up from <see cref="DesktopOptions.Ads"/>) and
    /// overlay drawers (<see cref="Overlays.OverlayRegistry"/>).
    /// </summary>
    static partial void RuntimeCreated(Runtime runtime, DesktopOptions options);

    /// <summary>Offers a driver that plays the game for <c>--autopilot</c>; leaving it null means there is none.</summary>
    static partial void CreateAutopilot(Runtime runtime, DesktopOptions options, ref IFrameDriver? driver);

    internal static void OnRuntimeCreated(Runtime runtime, DesktopOptions options) => RuntimeCreated(runtime, options);

    internal static IFrameDriver? Autopilot(Runtime runtime, DesktopOptions options)
    {
        IFrameDriver? driver = null;
        CreateAutopilot(runtime, options, ref driver);
        return driver;
    }
}
