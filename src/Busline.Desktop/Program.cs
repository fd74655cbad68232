/*
 * Runs the program from command line to exit code. Requests for help, the version or the icon are
 * answered first and return without creating a game host. Otherwise the start scene is resolved,
 * the data folder is locked and the host is created, and then either the headless or the window
 * loop plays the game. The loop's result becomes the exit code unless a scene dump requested for
 * afterwards fails.
 */
using Busline.Desktop.App;
using Busline.Desktop.Autopilot;
using Busline.Desktop.Cli;
using Busline.Desktop.Diagnostics;
using Busline.Engine;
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
        if (options.WriteIconPath is { } icon) return Install.IconFile.Write(icon);
        DesktopOptions.Current = options;

        // Everything the command line names is checked before anything is opened or written: a rejected one
        // leaves the log, the store and every other file as they were.
        if (!SceneChoice.TryResolve(SceneChoice.GameScenes(), options.StartScene, out int start, out string? error))
        {
            Console.Error.WriteLine($"busline: {error}");
            return CommandLine.UsageExitCode;
        }

        _ = NativeHeap.Configure();
        using var signals = StopSignals.Listen();
        // One running copy per data folder: two would each save their own progress over the other's.
        string dataFolder = DataFolders.Data(options.DataDir);
        // The using declarations are disposed in reverse order, so the folder stays locked until
        // the host has been disposed.
        using var folderLock = FolderLock.TryTake(dataFolder, out bool heldElsewhere);
        if (heldElsewhere) return RefusedCopy.Refuse(options, dataFolder, signals);

        using var host = GameHost.Create(options);
        var runtime = host.Runtime;
        if (signals.Note != null) runtime.Log.Write(signals.Note);
        IFrameDriver? driver = options.Autopilot ? AutopilotRun.Create(options, Console.Out) : null;
        FrameStatsWriter? stats = null;
        if (options.FrameStatsPath != null)
        {
            // A failure here returns after the host exists; the using declarations still dispose
            // it and release the lock.
            stats = FrameStatsWriter.Open(options.FrameStatsPath, runtime, out string? statsError);
            if (stats == null)
            {
                Console.Error.WriteLine($"busline: {statsError}");
                return 1;
            }
        }
        int code;
        // Null is allowed here when no statistics were asked for. Otherwise the writer is closed
        // as soon as the loop ends, before any scene dump.
        using (stats)
        {
            // The lambda reads the stop flag afresh at each call, so a signal arriving during the
            // loop can be seen.
            code = options.Headless
                ? HeadlessLoop.Run(host, options, start, driver, () => signals.Requested, stats)
                : WindowLoop.Run(host, options, start, driver, () => signals.Requested, stats);
        }
        // The host is still alive here, so the dump can read the runtime as the loop left it.
        if (options.DumpScenePath != null)
        {
            try
            {
                SceneDump.Write(runtime, options.DumpScenePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"busline: --dump-scene: cannot write {options.DumpScenePath}: {ex.Message}");
                // A failed dump turns a 0 into 1, but a non-zero code from the loop is kept.
                return code == 0 ? 1 : code;
            }
        }
        return code;
    }
}
