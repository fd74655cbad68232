/*
 * Starts the bare window program as a child process, optionally under a virtual display, and
 * reduces its memory samples to averages. Start writes nothing itself: it passes the probe file's
 * path through the environment and returns an object that is already draining the child's output.
 * Report then blocks until the child exits, finds the settled time in its output and averages only
 * the samples from that time on.
 */
using System.Diagnostics;
using System.Globalization;

namespace Busline.Bench;

/// <summary>
/// The memory bench's baseline: <see cref="BareWindow"/> in a process of its own with the same start-up hook as the
/// game's, and its mean resident memory (with the same breakdown) over the frames after its first
/// <see cref="BareWindow.SettleFrames"/>.
/// </summary>
internal sealed class BareRun
{
    private readonly Process _process;
    private readonly string _probe;
    private readonly Task<string> _output;
    private readonly Task<string> _errors;

    private BareRun(Process process, string probe)
    {
        _process = process;
        _probe = probe;
        // Both pipes are read from the moment the child starts. Left until after WaitForExit, a
        // full pipe would block the child and the wait would never end.
        _output = process.StandardOutput.ReadToEndAsync();
        _errors = process.StandardError.ReadToEndAsync();
    }

    public static BareRun Start(string sceneFile, string? xvfb, int? display)
    {
        var self = RenderBench.SelfCommand();
        // The first element is the program to run and the rest are its arguments: the xvfb command
        // and its options when given, then this program's own command, the verb and the scene
        // file.
        var command = (xvfb != null ? MemoryRun.XvfbArguments(display).Prepend(xvfb) : Enumerable.Empty<string>())
            .Concat(self).Concat(new[] { BareWindow.Verb, sceneFile }).ToList();
        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        string probe = Path.Combine(Path.GetDirectoryName(sceneFile)!, "probe.csv");
        // The .NET runtime loads the assembly named here before the program's Main. Child
        // processes inherit the environment, so it also reaches the program when xvfb is what gets
        // launched.
        psi.Environment["DOTNET_STARTUP_HOOKS"] = typeof(MemoryProbe).Assembly.Location;
        psi.Environment[MemoryProbe.FileVariable] = probe;
        return new BareRun(Process.Start(psi)!, probe);
    }

    /// <summary>Waits for the bare program and prints its figures; false when it failed.</summary>
    public bool Report(TextWriter output)
    {
        _process.WaitForExit();
        var lines = _output.Result.Split('\n');
        // The cast to a nullable makes a missing line come out as null. A plain double would give
        // 0, and the samples from the start-up would then count as settled.
        double? settled = lines.Where(l => l.StartsWith(BareWindow.SettledLine, StringComparison.Ordinal))
            .Select(l => (double?)double.Parse(l[BareWindow.SettledLine.Length..], CultureInfo.InvariantCulture)).FirstOrDefault();
        var samples = MemoryRun.ReadSamples(_probe).Where(s => settled != null && s.Ms >= settled).ToList();
        if (_process.ExitCode != 0 || samples.Count == 0)
        {
            output.WriteLine($"bare program (exit {_process.ExitCode}): no figures; {_errors.Result.Trim()}");
            return false;
        }
        // Not every sample carries a mapping breakdown, so these averages have their own, possibly
        // smaller, set. It may be empty, and Average throws on an empty sequence, hence the count
        // check below.
        var maps = samples.Where(s => s.Maps != null).Select(s => s.Maps!.Value).ToList();
        output.WriteLine($"bare program: level 1's city as static meshes, raylib's default shader, the UI's rectangles and texts, no engine ({Path.GetDirectoryName(_probe)})");
        output.WriteLine($"  mean resident {samples.Average(s => s.WorkingSet),6:F1}, managed committed {samples.Average(s => s.Committed),5:F1}, C heap {samples.Average(s => s.CHeapUsed),5:F1} / {samples.Average(s => s.CHeapHeld),5:F1}" +
            (maps.Count == 0 ? "" : $"; mappings: anonymous {maps.Average(g => g.Anon),5:F1}, C heap arena {maps.Average(g => g.Heap),5:F1}, " +
                                    $"compiled code {maps.Average(g => g.JitCode),4:F1}, files {maps.Average(g => g.Files),5:F1}, shared {maps.Average(g => g.Shm),3:F1}"));
        return true;
    }
}
