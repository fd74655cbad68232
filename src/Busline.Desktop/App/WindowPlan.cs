using Busline.Desktop.Cli;
using Busline.Game;

namespace Busline.Desktop.App;

/// <summary>
/// The window this run opens: the player's settings, with the command line's flags over them for this run only.
/// <see cref="Remember"/> says whether the window's size and place are written back at exit: not when a flag
/// chose them, nor in a run driven by automation.
/// </summary>
internal sealed record WindowPlan(int Width, int Height, int? X, int? Y, bool Fullscreen, MsaaMode Msaa, bool Remember)
{
    public static WindowPlan From(DesktopOptions o, GameSettings s)
    {
        bool sized = o.IsGiven("--window");
        bool automated = o.ScreenshotPath != null || o.Autopilot || o.AfterFrames != null;
        return new WindowPlan(
            sized ? o.Width : s.WindowWidth,
            sized ? o.Height : s.WindowHeight,
            sized || automated ? null : s.WindowX,
            sized || automated ? null : s.WindowY,
            o.Fullscreen || (!sized && !automated && s.Fullscreen),
            o.IsGiven("--msaa") ? o.Msaa : s.Multisampling switch { "on" => MsaaMode.On, "off" => MsaaMode.Off, _ => MsaaMode.Auto },
            !sized && !o.IsGiven("--fullscreen") && !automated);
    }
}
