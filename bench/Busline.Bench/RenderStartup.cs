/*
 * Measures start-up from outside, by launching busline.dll as a child process and reading the log
 * it leaves behind. Run starts two children per round, one straight into the main menu and one
 * through the splash, and reports the medians as a table. Lines does the launching, with a fresh
 * temporary data folder for each child, and Find picks a scene's milliseconds out of the returned
 * log. A scene missing from a log travels as NaN until Median drops it, so one missing reading
 * does not spoil a figure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Busline.Bench;

/// <summary>Start-up of the real program in a window: process start to the first drawn frame, from the program's own log lines.</summary>
internal static partial class RenderStartup
{
    public static IEnumerable<string> Run(int runs = 5)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "busline.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var splash = new List<double>();
        var menuDirect = new List<double>();
        var menuFlow = new List<double>();
        var wall = new List<double>();
        var phases = new List<string>();
        for (int i = 0; i < runs; i++)
        {
            menuDirect.Add(FirstDrawn(dotnet, program, "MainMenu", new[] { "--start-scene", "MainMenu", "--after-frames", "1" }, out double w, out string phase));
            wall.Add(w);
            phases.Add(phase);
            // This run must last long enough to leave the splash: 150 frames are 2.5 s at 60
            // frames a second, against the 1 s the splash waits. Its wall time is discarded, as it
            // goes on past the frames of interest.
            var flow = Lines(dotnet, program, new[] { "--after-frames", "150" }, out _);
            splash.Add(Find(flow, "Splash"));
            menuFlow.Add(Find(flow, "MainMenu"));
        }
        yield return "| start-up (real program, window, median of " + runs + ") | figure |";
        yield return "|---|---|";
        yield return $"| process start to the first drawn frame of the main menu (--start-scene MainMenu) | {Median(menuDirect):F0} ms |";
        yield return $"| same, whole run to exit after that one frame | {Median(wall):F0} ms |";
        yield return $"| process start to the first frame of the splash (a normal start) | {Median(splash):F0} ms |";
        yield return $"| process start to the main menu through the splash (it waits 1 s of game time) | {Median(menuFlow):F0} ms |";
        yield return $"| where the time goes (one run) | {phases.LastOrDefault()} |";
    }

    private static double FirstDrawn(string dotnet, string program, string scene, string[] args, out double wallMs, out string phase)
    {
        var lines = Lines(dotnet, program, args, out wallMs);
        phase = lines.FirstOrDefault(l => l.StartsWith("first frame drawn", StringComparison.Ordinal)) ?? "";
        // Keeps what follows the first "; " without the closing bracket, so "first frame drawn (x;
        // y)" gives "y"; a line without that separator stays whole.
        int open = phase.IndexOf("; ", StringComparison.Ordinal);
        phase = open > 0 ? phase[(open + 2)..].TrimEnd(')') : phase;
        return Find(lines, scene);
    }

    private static double Find(List<string> lines, string scene)
    {
        // The first matching line wins, so a later line for the same scene does not alter the
        // figure.
        foreach (var l in lines)
        {
            var m = SceneDrawn().Match(l);
            if (m.Success && m.Groups[1].Value == scene) return double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        return double.NaN;
    }

    private static List<string> Lines(string dotnet, string program, string[] args, out double wallMs)
    {
        string dir = Directory.CreateTempSubdirectory("busline-bench-").FullName;
        try
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(program);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dir);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            // Taken before the log is read, so the figure covers launch to exit and no work of the
            // bench's own on the file.
            wallMs = sw.Elapsed.TotalMilliseconds;
            return File.ReadAllLines(Path.Combine(dir, "busline.log")).ToList();
        }
        finally
        {
            // Runs once the log is in memory, and also when the launch or the read throws.
            Directory.Delete(dir, true);
        }
    }

    private static double Median(List<double> v)
    {
        var s = v.Where(double.IsFinite).OrderBy(x => x).ToArray();
        // Five finite values give index 2, the true middle; an even count gives the upper of the
        // two middle values, so four also give index 2.
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }

    /// <summary>
    /// A line starting "scene MainMenu first drawn 412 ms" yields "MainMenu" and "412".
    /// </summary>
    [GeneratedRegex(@"^scene (\S+) first drawn (\d+) ms")]
    private static partial Regex SceneDrawn();
}
