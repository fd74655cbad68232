/*
 * Declares the flags as data: each entry of All joins a name, a help group and a description to a
 * reader, where the text needs one, and to a function that returns a changed copy of the options.
 * CommandLine registers the entries with the parser, applies them in list order and then runs
 * Rules on the finished options. Readers judge one value on its own and return either a value or
 * an error sentence. Anything that depends on a second flag or on an existing folder belongs in
 * Rules, where the first broken rule supplies the message.
 */
using Busline.Desktop.App;
using Busline.Engine;
using Busline.Game.Autopilot;
using Busline.Game.Scenes;

namespace Busline.Desktop.Cli;

/// <summary>
/// Every flag of the program, in the order of the help text. A new flag is one line here and one property on
/// <see cref="DesktopOptions"/>; a condition between flags is one line in <see cref="Rules"/>.
/// </summary>
[StartupOnly]
public static class DesktopFlags
{
    /// <summary>
    /// The groups that entries of All name in their second argument. An entry's group is
    /// independent of its place in the list: --driver and --bus stand after --write-icon but belong
    /// to Automation.
    /// </summary>
    public const string Window = "Window";
    public const string Data = "Data";
    public const string Game = "Game";
    public const string Automation = "Automation";
    public const string Install = "Install";

    /// <summary>
    /// List order is also the order in which CommandLine looks for repeated flags and missing
    /// values, so it decides which of two such mistakes is reported. Levels, Driver and Bus are
    /// tested against null in Rules, so an unset value must remain null there; a default number
    /// would make the rule fire on runs without --autopilot. The upper bound of --bus comes from
    /// the bus catalogue, in the help text and in the check alike, so both follow when the
    /// catalogue grows. Path flags store the full path their reader returns, not the typed text.
    /// </summary>
    public static readonly IReadOnlyList<Flag> All =
    [
        Flag.Value("--window", Window, "WxH", "window size in pixels (default 1280x720)", ReadWindowSize, (o, v) => o with { Width = v.Width, Height = v.Height }),
        Flag.Switch("--fullscreen", Window, "start in a fullscreen window (F11 or Alt+Enter toggles it)", o => o with { Fullscreen = true }),
        Flag.Choice<MsaaMode>("--msaa", Window, "multisampling; auto turns it off under software GL (default auto)", (o, v) => o with { Msaa = v }),
        Flag.Switch("--run-in-background", Window, "keep playing when the window loses focus", o => o with { RunInBackground = true }),
        Flag.Switch("--show-fps", Window, "draw the frame rate in a corner", o => o with { ShowFps = true }),

        Flag.Value<string>("--data-dir", Data, "DIR", "keep the preference store and the log in DIR (default: the XDG data and state folders)",
            text => ReadPath(text, "--data-dir needs a folder"), (o, v) => o with { DataDir = v }),
        Flag.Switch("--log-stderr", Data, "also write the log to standard error", o => o with { LogStderr = true }),

        Flag.Switch("--offline", Game, "behave as if there were no network", o => o with { Offline = true }),
        Flag.Choice<AdsMode>("--ads", Game, "how the simulated ad networks answer (default fill)", (o, v) => o with { Ads = v }),
        Flag.Choice<TrafficMode>("--traffic", Game, "traffic, signals and the crowd in the city (default on)", (o, v) => o with { Traffic = v }),
        Flag.Value<string>("--start-scene", Game, "NAME|N", "start in the scene with this name or build index: Splash, MainMenu, BusSelection, LevlelSelection or Gameplay",
            text => string.IsNullOrWhiteSpace(text) ? (null, "--start-scene needs a scene name or build index") : (text, null),
            (o, v) => o with { StartScene = v }),
        Flag.Choice<TimeOfDay>("--time-of-day", Game, "draw every level at this hour instead of its own (looks only)", (o, v) => o with { TimeOfDay = v }),
        Flag.Choice<Weather>("--weather", Game, "draw every level in this weather instead of its own (looks only: handling and timings stay)", (o, v) => o with { Weather = v }),

        Flag.Value("--screenshot", Automation, "FILE", "draw some frames, save a PNG to FILE and exit", ReadScreenshotPath, (o, v) => o with { ScreenshotPath = v }),
        Flag.Count("--after-frames", Automation, "N", "frames before the screenshot (default 30), or frames to run before exiting", 1, 10_000_000,
            (o, v) => o with { AfterFrames = v }),
        Flag.Switch("--headless", Automation, "no window: step the game at 1/60 s as fast as possible", o => o with { Headless = true }),
        Flag.Switch("--autopilot", Automation, "let the program play the game", o => o with { Autopilot = true }),
        Flag.Count("--levels", Automation, "N", "levels for the autopilot to play", 1, 1000, (o, v) => o with { Levels = v }),

        Flag.Value("--write-icon", Install, "FILE", "draw the program's icon into a PNG file and exit", ReadPngPath, (o, v) => o with { WriteIconPath = v }),
        Flag.Choice<DriverKind>("--driver", Automation,
            "who drives for the autopilot: pilot (default) or person (keyboard only, following the route line, reacting 250 ms late)",
            (o, v) => o with { Driver = v }),
        Flag.Count("--bus", Automation, "N", $"the bus the autopilot drives, as in the bus selection (0 = City Bus, up to {BusCatalog.Count - 1}); bought first when not owned",
            0, BusCatalog.Count - 1, (o, v) => o with { Bus = v }),
        Flag.Value<string>("--frame-stats", Automation, "FILE", "write one CSV row of figures per frame to FILE (times, memory, the player, the scene)",
            text => ReadPath(text, "--frame-stats needs a file name"), (o, v) => o with { FrameStatsPath = v }),
        Flag.Value<string>("--dump-scene", Automation, "FILE", "when the program ends, write the running scene's objects to FILE as JSON",
            text => ReadPath(text, "--dump-scene needs a file name"), (o, v) => o with { DumpScenePath = v }),
    ];

    /// <summary>Conditions between flags, checked once all are read: each gives the message when it is broken, else null.</summary>
    public static readonly IReadOnlyList<Func<DesktopOptions, string?>> Rules =
    [
        o => o.Headless && o.ScreenshotPath != null ? "--screenshot needs a window: it cannot be used with --headless" : null,
        o => o.Headless && o.Fullscreen ? "--fullscreen needs a window: it cannot be used with --headless" : null,
        o => o.Levels != null && !o.Autopilot ? "--levels only applies to --autopilot" : null,
        o => o.Driver != null && !o.Autopilot ? "--driver only applies to --autopilot" : null,
        o => o.Bus != null && !o.Autopilot ? "--bus only applies to --autopilot" : null,
        o => o.ScreenshotPath is { } shot && Path.GetDirectoryName(shot) is { } folder && !Directory.Exists(folder)
            ? $"--screenshot: the folder {Flag.Printable(folder)} does not exist"
            : null,
        o => o.WriteIconPath is { } icon && Path.GetDirectoryName(icon) is { } folder && !Directory.Exists(folder)
            ? $"--write-icon: the folder {Flag.Printable(folder)} does not exist"
            : null,
        o => o.FrameStatsPath is { } stats && Path.GetDirectoryName(stats) is { } folder && !Directory.Exists(folder)
            ? $"--frame-stats: the folder {Flag.Printable(folder)} does not exist"
            : null,
        o => o.DumpScenePath is { } dump && Path.GetDirectoryName(dump) is { } folder && !Directory.Exists(folder)
            ? $"--dump-scene: the folder {Flag.Printable(folder)} does not exist"
            : null,
    ];

    /// <summary>
    /// Reads both sides or neither: width from 320 to 16384 and height from 240 to 16384. 1280x720
    /// gives (1280, 720), while 100x720 fails on its width. On failure the value is only a default
    /// pair, so callers must look at the error first.
    /// </summary>
    private static ((int Width, int Height) Value, string? Error) ReadWindowSize(string text)
    {
        // Either case of the letter separates. Text such as 1x2x3 splits into three parts and is
        // refused by the length test, and 1280x leaves an empty second part for TryCount to judge.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && Flag.TryCount(parts[0], 320, 16384, out int w) && Flag.TryCount(parts[1], 240, 16384, out int h))
            return ((w, h), null);
        return (default, $"--window expects WIDTHxHEIGHT between 320x240 and 16384x16384, e.g. 1280x720; got '{Flag.Printable(text)}'");
    }

    /// <summary>
    /// Makes the path absolute against the current folder. The folder rules rely on this: for a
    /// bare shot.png, Path.GetDirectoryName would give an empty string, which Directory.Exists
    /// reports as missing, but on the full path it gives the current folder. For a root it gives
    /// null and those rules do not fire. A NUL character is refused here because Path.GetFullPath
    /// throws on it. Whether the folder exists is not checked at this point.
    /// </summary>
    private static (string? Value, string? Error) ReadPath(string text, string whenEmpty) =>
        string.IsNullOrWhiteSpace(text) || text.Contains('\0', StringComparison.Ordinal) ? (null, whenEmpty) : (Path.GetFullPath(text), null);

    /// <summary>
    /// This and ReadPngPath only fix the flag name, so that the shared check can name the flag the
    /// user typed.
    /// </summary>
    private static (string? Value, string? Error) ReadScreenshotPath(string text) => ReadPng("--screenshot", text);

    private static (string? Value, string? Error) ReadPngPath(string text) => ReadPng("--write-icon", text);

    /// <summary>
    /// Adds the .png condition to ReadPath and hands back the absolute path. Case does not matter,
    /// so shot.PNG is accepted, while shot.jpg is refused with the typed text in the message.
    /// </summary>
    private static (string? Value, string? Error) ReadPng(string flag, string text)
    {
        var (path, error) = ReadPath(text, $"{flag} needs a file name");
        // Empty text has to stop here, or it would be reported as a wrong ending instead of a
        // missing file name.
        if (error != null) return (null, error);
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return (null, $"{flag} saves a PNG: the file name must end in .png; got '{Flag.Printable(text)}'");
        return (path, null);
    }
}
