using System.Diagnostics;
using System.Globalization;

namespace Busline.Bench;

/// <summary>
/// `memory [--levels N] [--headless] [PROGRAM...]`: the autopilot plays N levels (10 by default) in a window (under
/// xvfb-run when there is no display) or headless, with every named build of the game at once, side by side on the
/// same machine, and prints each one's resident memory (the working set, MiB) after the 1st, 3rd and last level,
/// with the managed heap and the C heap of the same moment, and the resident memory by kind of mapping (anonymous,
/// the C heap's arena, compiled .NET code, files, shared memory); the collector's settings in effect are written beside
/// each program's samples (probe.csv.gc.txt). A single sample swings by 10 MiB with the collector's and the driver's
/// rhythm, so each level's mean over its gameplay frames (the first 300 left out) is printed too: compare those. PROGRAM is a built `busline`; with none the one built
/// beside this bench runs. Each program gets the start-up hook of this assembly (<see cref="MemoryProbe"/>), which
/// samples the heaps from inside the process without changing the game, so any build can be measured. In a window the
/// bare program (<see cref="BareWindow"/>) runs beside them, on level 1's city captured here, as the floor to compare with.
/// </summary>
internal static class MemoryRun
{
    public const string Verb = "memory";

    internal sealed record Sample(double Ms, double WorkingSet, double Heap, double Committed, double CHeapUsed, double CHeapHeld, MemoryProbe.MapGroups? Maps);

    /// <summary>A level's last frame, its nearest sample, and the level's means (its first frames left out).</summary>
    private sealed record Mark(int Level, double WorkingSet, Sample? Probe, double MeanWorkingSet, MemoryProbe.MapGroups? MeanMaps, double MeanCommitted);

    /// <summary>Frames at the start of a level left out of its means: the load's last garbage and the clean-up after it.</summary>
    private const int SettleFrames = 300;

    public static int Run(string[] args)
    {
        int levels = 10;
        bool headless = false;
        var programs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out levels) && levels > 0) i++;
            else if (args[i] == "--headless") headless = true;
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"memory: unknown option {args[i]}; usage: memory [--levels N] [--headless] [PROGRAM...]");
                return 2;
            }
            else programs.Add(Path.GetFullPath(args[i]));
        }
        if (programs.Count == 0) programs.Add(Path.Combine(AppContext.BaseDirectory, "busline"));
        foreach (var p in programs.Where(p => !File.Exists(p)))
        {
            Console.Error.WriteLine($"memory: no program at {p}");
            return 2;
        }
        string? xvfb = null;
        if (!headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            xvfb = RenderBench.FindOnPath("xvfb-run");
            if (xvfb == null)
            {
                Console.Error.WriteLine("memory: no display (DISPLAY unset) and no xvfb-run to make one; use --headless");
                return 1;
            }
        }

        string root = Path.Combine(Path.GetTempPath(), $"busline-memory-{Environment.ProcessId}");
        int? display = int.TryParse(Environment.GetEnvironmentVariable(DisplayVariable), CultureInfo.InvariantCulture, out int d) ? d : null;
        // The bare program draws the city the first program's level 1 draws, captured here before any window opens.
        string? bareScene = null;
        if (!headless)
        {
            Directory.CreateDirectory(Path.Combine(root, "bare"));
            bareScene = Path.Combine(root, "bare", "scene.bin");
            BareScene.CaptureGameplay(1280, 720).Write(bareScene);
        }
        var runs = new List<(string Program, string Folder, Process Process)>();
        for (int i = 0; i < programs.Count; i++)
        {
            string folder = Path.Combine(root, i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var process = Start(programs[i], folder, levels, headless, xvfb, display + i);
            runs.Add((programs[i], folder, process));
            // xvfb-run -a takes the first free display number; two started together can take the same one, and the
            // second program then has no window. The next starts once this one draws (or has given up).
            if (xvfb != null && display == null && (i + 1 < programs.Count || bareScene != null)) WaitForFirstFrame(process, Path.Combine(folder, "data", "busline.log"));
        }
        var bare = bareScene == null ? null : BareRun.Start(bareScene, xvfb, display + programs.Count);
        Console.WriteLine($"memory: the autopilot plays {levels} levels {(headless ? "headless" : "in a 1280x720 window")}, " +
                          $"{programs.Count} program{(programs.Count == 1 ? "" : "s")} at once; MiB at the last frame of a level: " +
                          "resident (working set), managed heap (in use / committed) and C heap (in use / held) sampled within 0.2 s of it");
        int failed = 0;
        if (bare != null && !bare.Report(Console.Out)) failed++;
        foreach (var (program, folder, process) in runs)
        {
            process.WaitForExit();
            var marks = Marks(folder, levels);
            Console.WriteLine($"{program} (exit {process.ExitCode})");
            if (process.ExitCode != 0) failed++;
            foreach (var m in marks.Where(m => m.Level == 1 || m.Level == 3 || m.Level == levels))
                Console.WriteLine($"  after level {m.Level,2}: resident {m.WorkingSet,6:F1}" + (m.Probe is { } p
                    ? $", managed {p.Heap,5:F1} / {p.Committed,5:F1}, C heap {p.CHeapUsed,5:F1} / {p.CHeapHeld,5:F1}"
                    : ", no heap figures (the start-up hook did not run)"));
            foreach (var m in marks.Where(m => m.Level == 1 || m.Level == 3 || m.Level == levels))
                Console.WriteLine($"  level {m.Level,2} mean: resident {m.MeanWorkingSet,6:F1}" + (m.MeanMaps is { } g
                    ? $", managed committed {m.MeanCommitted,5:F1}; mappings: anonymous {g.Anon,5:F1}, C heap arena {g.Heap,5:F1}, " +
                      $"compiled code {g.JitCode,4:F1}, files {g.Files,5:F1}, shared {g.Shm,3:F1}"
                    : ""));
            Console.WriteLine("  every level, mean resident: " + string.Join(" ", marks.Select(m => m.MeanWorkingSet.ToString("F0", CultureInfo.InvariantCulture))));
            if (marks.Count < levels) Console.WriteLine($"  only {marks.Count} of {levels} levels were played to their end");
            double peak = ReadRows(Path.Combine(folder, "frames.csv")).Select(r => r.WorkingSet).DefaultIfEmpty().Max();
            Console.WriteLine($"  peak resident {peak:F1}; frames and samples in {folder}");
        }
        return failed == 0 ? 0 : 1;
    }

    private static void WaitForFirstFrame(Process process, string log)
    {
        var waited = Stopwatch.StartNew();
        while (!process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (FirstFrameMs(log) != null) return;
            Thread.Sleep(100);
        }
    }

    /// <summary>The first X display number the bench's windows take, one each, counting up; unset, xvfb-run searches for free ones.</summary>
    public const string DisplayVariable = "BUSLINE_BENCH_DISPLAY";

    /// <summary>xvfb-run's arguments for a 1280x720 screen on the given display, or on the first free one.</summary>
    public static IEnumerable<string> XvfbArguments(int? display) =>
        (display is { } n ? new[] { "-n", n.ToString(CultureInfo.InvariantCulture) } : new[] { "-a" }).Concat(new[] { "-s", "-screen 0 1280x720x24" });

    private static Process Start(string program, string folder, int levels, bool headless, string? xvfb, int? display)
    {
        var psi = new ProcessStartInfo(xvfb ?? program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (xvfb != null)
        {
            foreach (var a in XvfbArguments(display).Append(program)) psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { "--data-dir", Path.Combine(folder, "data"), "--frame-stats", Path.Combine(folder, "frames.csv"), "--autopilot", "--levels", levels.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (headless) psi.ArgumentList.Add("--headless");
        psi.Environment["DOTNET_STARTUP_HOOKS"] = typeof(MemoryProbe).Assembly.Location;
        psi.Environment[MemoryProbe.FileVariable] = Path.Combine(folder, "probe.csv");
        var p = Process.Start(psi)!;
        // The game's report and any complaint go to files, so a full pipe never stalls it.
        _ = p.StandardOutput.BaseStream.CopyToAsync(File.Create(Path.Combine(folder, "stdout.txt")));
        _ = p.StandardError.BaseStream.CopyToAsync(File.Create(Path.Combine(folder, "stderr.txt")));
        return p;
    }

    private sealed record Row(double Ms, double WorkingSet, string Scene);

    /// <summary>The rows of a frame-stats file: time since its first row, working set, scene.</summary>
    private static List<Row> ReadRows(string path)
    {
        var rows = new List<Row>();
        if (!File.Exists(path)) return rows;
        double ms = 0;
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var f = line.Split(',');
            if (f.Length < 12) continue;
            ms += Number(f[1]);
            rows.Add(new Row(ms, Number(f[10]), f[11]));
        }
        return rows;
    }

    /// <summary>The last gameplay frame of each level played, with the probe's sample nearest to it.</summary>
    private static List<Mark> Marks(string folder, int levels)
    {
        var rows = ReadRows(Path.Combine(folder, "frames.csv"));
        var samples = ReadSamples(Path.Combine(folder, "probe.csv"));
        // The frame rows count from the first frame, the samples from the process's start: the log says when the
        // first frame came (in a window); headless, the last sample and the last frame are lined up instead.
        double offset = FirstFrameMs(Path.Combine(folder, "data", "busline.log"))
                        ?? (samples.Count > 0 && rows.Count > 0 ? samples[^1].Ms - rows[^1].Ms : 0);
        var marks = new List<Mark>();
        int first = 0;
        for (int i = 0; i < rows.Count && marks.Count < levels; i++)
        {
            if (rows[i].Scene == "Gameplay" && (i == 0 || rows[i - 1].Scene != "Gameplay")) first = i;
            bool lastOfLevel = rows[i].Scene == "Gameplay" && (i + 1 == rows.Count || rows[i + 1].Scene != "Gameplay");
            if (!lastOfLevel) continue;
            double at = rows[i].Ms + offset;
            var nearest = samples.Count == 0 ? null : samples.MinBy(s => Math.Abs(s.Ms - at));
            // One sample moves by 10 MiB with the collector's and the driver's rhythm; the level's mean does not.
            int from = Math.Min(first + SettleFrames, i);
            double meanSet = rows.Skip(from).Take(i - from + 1).Average(r => r.WorkingSet);
            var inLevel = samples.Where(s => s.Ms >= rows[from].Ms + offset && s.Ms <= at).ToList();
            var withMaps = inLevel.Where(s => s.Maps != null).Select(s => s.Maps!.Value).ToList();
            MemoryProbe.MapGroups? meanMaps = withMaps.Count == 0 ? null : new MemoryProbe.MapGroups(
                withMaps.Average(g => g.Anon), withMaps.Average(g => g.Heap), withMaps.Average(g => g.JitCode),
                withMaps.Average(g => g.Files), withMaps.Average(g => g.Shm));
            double meanCommitted = inLevel.Count == 0 ? double.NaN : inLevel.Average(s => s.Committed);
            marks.Add(new Mark(marks.Count + 1, rows[i].WorkingSet, nearest, meanSet, meanMaps, meanCommitted));
        }
        return marks;
    }

    private static double? FirstFrameMs(string log)
    {
        if (!File.Exists(log)) return null;
        const string Lead = "first frame drawn ";
        List<string> lines;
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            lines = reader.ReadToEnd().Split('\n').ToList();
        }
        catch (IOException)
        {
            return null;
        }
        foreach (var line in lines)
        {
            int at = line.IndexOf(Lead, StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = line[(at + Lead.Length)..];
            int space = rest.IndexOf(' ', StringComparison.Ordinal);
            if (space > 0 && double.TryParse(rest[..space], CultureInfo.InvariantCulture, out double ms)) return ms;
        }
        return null;
    }

    internal static List<Sample> ReadSamples(string path)
    {
        var list = new List<Sample>();
        if (!File.Exists(path)) return list;
        // The probe writes while the game runs: open the file as a reader that lets it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        reader.ReadLine();
        while (reader.ReadLine() is { } line)
        {
            var f = line.Split(',');
            if (f.Length < 15 || f[11].Length == 0) continue;
            // Older probes wrote no mapping groups; a sample between two readings of the mappings repeats the last.
            MemoryProbe.MapGroups? maps = f.Length >= 21 && f[16].Length > 0
                ? new MemoryProbe.MapGroups(Number(f[16]), Number(f[17]), Number(f[18]), Number(f[19]), Number(f[20]))
                : null;
            list.Add(new Sample(Number(f[0]), Number(f[1]), Number(f[2]), Number(f[3]), Number(f[13]), Number(f[11]) + Number(f[12]), maps));
        }
        return list;
    }

    private static double Number(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;
}
