using Busline.Desktop.Cli;
using Busline.Desktop.Diagnostics;
using Busline.Engine;
using Busline.Game.Autopilot;

namespace Busline.Desktop.App;

/// <summary>No window: the runtime steps at a fixed 1/60 s as fast as it can, until the game quits, the frame count is reached or the driver is done.</summary>
internal static class HeadlessLoop
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameHost host, DesktopOptions options, int startScene, IFrameDriver? driver, Func<bool> interrupted, FrameStatsWriter? stats = null)
    {
        var runtime = host.Runtime;
        runtime.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        host.OpenSound(device: false);
        var memory = new MemoryKeeper(runtime);
        runtime.Start(startScene);
        long frames = 0;
        while (!runtime.QuitRequested && !interrupted())
        {
            if (driver != null && !driver.BeforeStep(runtime)) return driver.ExitCode;
            runtime.Step(FrameTime);
            stats?.EndFrame(null);
            memory.AfterFrame();
            frames++;
            if (options.AfterFrames is { } n && frames >= n) break;
        }
        runtime.Log.Write($"headless run ended after {frames} frames");
        // A driver stopped before it finished (quit, Ctrl-C, --after-frames) has not succeeded.
        return driver?.ExitCode ?? 0;
    }
}
