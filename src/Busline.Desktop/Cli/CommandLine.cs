using System.Globalization;

namespace Busline.Desktop.Cli;

/// <summary>Reads the program's flags. Every mistake gives one clear sentence; nothing here touches the disk or the store.</summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    public const string Help = """
        Usage: busline [options]

        Window
          --window WxH            window size in pixels (default 1280x720)
          --fullscreen            start in a fullscreen window (F11 or Alt+Enter toggles it)
          --msaa auto|on|off      multisampling; auto turns it off under software GL (default auto)
          --run-in-background     keep playing when the window loses focus
          --show-fps              draw the frame rate in a corner

        Data
          --data-dir DIR          keep the preference store and the log in DIR
                                  (default: the XDG data and state folders)
          --log-stderr            also write the log to standard error

        Game
          --offline               behave as if there were no network
          --ads fill|nofill|slow  how the simulated ad networks answer (default fill)
          --start-scene NAME|N    start in the scene with this name or build index: Splash,
                                  MainMenu, BusSelection, LevlelSelection or Gameplay

        Automation
          --screenshot FILE       draw some frames, save a PNG to FILE and exit
          --after-frames N        frames before the screenshot (default 30), or frames to run before exiting
          --headless              no window: step the game at 1/60 s as fast as possible
          --autopilot             let the program play the game
          --levels N              levels for the autopilot to play

          --help                  show this text

        Exit codes: 0 done, 1 the program failed, 2 a bad command line.
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            if (!flag.StartsWith("--", StringComparison.Ordinal))
                return ParseResult.Failure($"unexpected argument '{Printable(arg)}': every option starts with -- (see --help)");
            if (!IsKnown(flag))
                return ParseResult.Failure($"unknown option '{Printable(flag)}' (see --help)");
            if (!seen.Add(flag))
                return ParseResult.Failure($"{flag} is given more than once");
            if (!TakesValue(flag) && inlineValue != null)
                return ParseResult.Failure($"{flag} takes no value");

            string? value = inlineValue;
            if (TakesValue(flag) && value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return ParseResult.Failure($"{flag} needs a value (see --help)");
                value = args[++i];
            }

            string? error = null;
            switch (flag)
            {
                case "--help": o = o with { ShowHelp = true }; break;
                case "--window":
                    if (TryWindowSize(value!, out int w, out int h)) o = o with { Width = w, Height = h };
                    else error = $"--window expects WIDTHxHEIGHT between 320x240 and 16384x16384, e.g. 1280x720; got '{Printable(value!)}'";
                    break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--msaa":
                    if (TryEnum(value!, out MsaaMode msaa, "auto", "on", "off")) o = o with { Msaa = msaa };
                    else error = $"--msaa expects auto, on or off; got '{Printable(value!)}'";
                    break;
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal)) error = "--data-dir needs a folder";
                    else o = o with { DataDir = Path.GetFullPath(value) };
                    break;
                case "--offline": o = o with { Offline = true }; break;
                case "--ads":
                    if (TryEnum(value!, out AdsMode ads, "fill", "nofill", "slow")) o = o with { Ads = ads };
                    else error = $"--ads expects fill, nofill or slow; got '{Printable(value!)}'";
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal)) error = "--screenshot needs a file name";
                    else if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) error = $"--screenshot saves a PNG: the file name must end in .png; got '{Printable(value)}'";
                    else o = o with { ScreenshotPath = Path.GetFullPath(value) };
                    break;
                case "--after-frames":
                    if (TryCount(value!, 1, 10_000_000, out int frames)) o = o with { AfterFrames = frames };
                    else error = $"--after-frames expects a whole number from 1 to 10000000; got '{Printable(value!)}'";
                    break;
                case "--headless": o = o with { Headless = true }; break;
                case "--log-stderr": o = o with { LogStderr = true }; break;
                case "--run-in-background": o = o with { RunInBackground = true }; break;
                case "--show-fps": o = o with { ShowFps = true }; break;
                case "--start-scene":
                    if (string.IsNullOrWhiteSpace(value)) error = "--start-scene needs a scene name or build index";
                    else o = o with { StartScene = value };
                    break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--levels":
                    if (TryCount(value!, 1, 1000, out int levels)) o = o with { Levels = levels };
                    else error = $"--levels expects a whole number from 1 to 1000; got '{Printable(value!)}'";
                    break;
            }
            if (error != null) return ParseResult.Failure(error);
        }

        if (o.ShowHelp) return ParseResult.Success(o);
        if (o.Headless && o.ScreenshotPath != null) return ParseResult.Failure("--screenshot needs a window: it cannot be used with --headless");
        if (o.Headless && o.Fullscreen) return ParseResult.Failure("--fullscreen needs a window: it cannot be used with --headless");
        if (o.Levels != null && !o.Autopilot) return ParseResult.Failure("--levels only applies to --autopilot");
        if (o.ScreenshotPath != null)
        {
            string? folder = Path.GetDirectoryName(o.ScreenshotPath);
            if (folder != null && !Directory.Exists(folder)) return ParseResult.Failure($"--screenshot: the folder {folder} does not exist");
        }
        return ParseResult.Success(o);
    }

    private static readonly string[] Flags =
    {
        "--help", "--window", "--fullscreen", "--msaa", "--data-dir", "--offline", "--ads", "--screenshot", "--after-frames",
        "--headless", "--log-stderr", "--run-in-background", "--show-fps", "--start-scene", "--autopilot", "--levels",
    };

    private static readonly string[] ValueFlags = { "--window", "--msaa", "--data-dir", "--ads", "--screenshot", "--after-frames", "--start-scene", "--levels" };

    private static bool IsKnown(string flag) => Array.IndexOf(Flags, flag) >= 0;
    private static bool TakesValue(string flag) => Array.IndexOf(ValueFlags, flag) >= 0;

    private static bool TryWindowSize(string value, out int width, out int height)
    {
        width = height = 0;
        var parts = value.Split('x', 'X');
        return parts.Length == 2
            && TryCount(parts[0], 320, 16384, out width)
            && TryCount(parts[1], 240, 16384, out height);
    }

    private static bool TryCount(string value, int min, int max, out int n) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;

    private static bool TryEnum<T>(string value, out T result, params string[] names) where T : struct, Enum
    {
        int i = Array.IndexOf(names, value);
        result = i >= 0 ? (T)(object)i : default;
        return i >= 0;
    }

    private static string Printable(string s)
    {
        var chars = s.Length > 80 ? s[..80] + "..." : s;
        return string.Concat(chars.Select(c => char.IsControl(c) ? '?' : c));
    }
}
