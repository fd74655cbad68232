using System.Diagnostics;

namespace Busline.Bench;

/// <summary>
/// The desktop program's figures: the renderer against bare raylib, frame rates, start-up, sound synthesis.
/// It needs a window: without a display it runs itself again under xvfb-run when that exists.
/// </summary>
public static class RenderBench
{
    public const string WindowArgument = "render-window";

    public static IEnumerable<string> Run()
    {
        foreach (var l in RenderSynthesis.Run()) yield return l;
        yield return "";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            foreach (var l in RenderWindowRun.Run()) yield return l;
            yield return "";
            foreach (var l in RenderStartup.Run()) yield return l;
            yield break;
        }
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            yield return "render: skipped, no display (DISPLAY unset) and no xvfb-run to make one";
            yield break;
        }
        foreach (var l in UnderXvfb(xvfb)) yield return l;
    }

    /// <summary>The window half, run by <c>Busline.Bench render-window</c> inside the virtual display.</summary>
    public static int RunWindowHalf()
    {
        foreach (var l in RenderWindowRun.Run()) Console.WriteLine(l);
        Console.WriteLine();
        foreach (var l in RenderStartup.Run()) Console.WriteLine(l);
        return 0;
    }

    private static List<string> UnderXvfb(string xvfb)
    {
        var command = SelfCommand();
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }.Concat(command).Append(WindowArgument)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line) lines.Add(line);
        p.WaitForExit();
        if (p.ExitCode != 0) lines.Add($"render: the window half failed (exit {p.ExitCode}): {err.Result.Trim()}");
        return lines;
    }

    /// <summary>The command that starts this bench again: `dotnet run` starts it through its own launcher, `dotnet Busline.Bench.dll` through dotnet.</summary>
    public static string[] SelfCommand()
    {
        string self = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? new[] { self, typeof(RenderBench).Assembly.Location }
            : new[] { self };
    }

    internal static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
