using System.Diagnostics;

namespace Busline.Desktop.Tests.Smoke;

/// <summary>Starts the real program (the built busline.dll next to the tests), under xvfb-run when there is no display.</summary>
internal static class ProgramRunner
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "busline.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool CanOpenWindow => HasDisplay || XvfbRun != null;

    /// <summary>Skips the calling test, with the reason, where no window can be opened; it never passes without having run.</summary>
    public static void RequireWindow() =>
        Assert.SkipUnless(CanOpenWindow, "no display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb), so the window tests cannot run");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(bool window, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        if (window) RequireWindow();
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && !HasDisplay)
        {
            psi.FileName = XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = dotnet;
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"busline {string.Join(' ', args)} did not finish within {Limit.TotalSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
