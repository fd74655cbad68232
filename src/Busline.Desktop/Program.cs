using System.Runtime.InteropServices;
using Busline.Desktop.App;
using Busline.Desktop.Autopilot;
using Busline.Desktop.Cli;
using Busline.Desktop.Inspect;
using Busline.Game.Autopilot;

namespace Busline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"busline: {parsed.Error}");
            return CommandLine.UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.Write(CommandLine.HelpText());
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(CommandLine.VersionText());
            return 0;
        }
        DesktopOptions.Current = options;

        // Ctrl+C, a closing terminal or a polite kill end the loop at the next frame; the runtime is then
        // disposed, so the store is flushed and the log closed, instead of the process vanishing mid-frame.
        bool stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; stop = true; });

        using var host = GameHost.Create(options);
        var runtime = host.Runtime;
        if (!SceneChoice.TryResolve(runtime.Scenes, options.StartScene, out int start, out string? error))
        {
            Console.Error.WriteLine($"busline: {error}");
            return CommandLine.UsageExitCode;
        }
        IFrameDriver? driver = options.Autopilot ? AutopilotRun.Create(options, Console.Out) : null;
        FrameStatsWriter? stats = null;
        if (options.FrameStatsPath != null)
        {
            stats = FrameStatsWriter.Open(options.FrameStatsPath, runtime, out string? statsError);
            if (stats == null)
            {
                Console.Error.WriteLine($"busline: {statsError}");
                return 1;
            }
        }
        int code;
        using (stats)
        {
            code = options.Headless
                ? HeadlessLoop.Run(host, options, start, driver, () => stop, stats)
                : WindowLoop.Run(host, options, start, driver, () => stop, stats);
        }
        if (options.DumpScenePath != null)
        {
            try
            {
                SceneDump.Write(runtime, options.DumpScenePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"busline: --dump-scene: cannot write {options.DumpScenePath}: {ex.Message}");
                return code == 0 ? 1 : code;
            }
        }
        return code;
    }
}
