using System.Diagnostics;

namespace Busline.Desktop.Tests.Smoke;

/// <summary>
/// Starts the real program (the built busline.dll next to the tests). A window always opens on the test run's own
/// virtual screen (<see cref="VirtualScreen"/>), never on the desktop of whoever runs the tests; without Xvfb the
/// window tests skip.
/// </summary>
internal static class ProgramRunner
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "busline.dll");

    public static string? Xdotool => FindOnPath("xdotool");

    public static bool CanOpenWindow => VirtualScreen.Shared != null;

    /// <summary>Skips the calling test, with the reason, where no window can be opened; it never passes without having run.</summary>
    public static void RequireWindow() =>
        Assert.SkipUnless(CanOpenWindow, "Xvfb is not installed or does not start (apt-get install xvfb): the window tests open their windows on a virtual screen of their own, never on this desktop, so they cannot run");

    /// <summary>Skips the calling test where no keys can be sent to the program's window.</summary>
    public static void RequireKeys()
    {
        RequireWindow();
        Assert.SkipUnless(Xdotool != null, "xdotool is not installed (apt-get install xdotool), so no keys can be sent to the window");
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(bool window, params string[] args) => Run(window, null, args);

    /// <summary>Runs the program; <paramref name="env"/> sets (or, with a null value, removes) variables of its environment.</summary>
    public static Result Run(bool window, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        if (window) RequireWindow();
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.FileName = dotnet;
        if (window) psi.Environment["DISPLAY"] = VirtualScreen.Shared!.Display;
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return Wait(psi, args);
    }

    /// <summary>
    /// Runs the program on its own virtual screen and, once its window is there, sends it the keys (xdotool key
    /// names, "alt+Return"), each held for a few frames.
    /// </summary>
    public static Result RunWithKeys(string[] keys, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string Quote(string a) => "'" + a.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
        string program = string.Join(' ', new[] { dotnet, ProgramPath }.Concat(args).Select(Quote));
        string sends = string.Join(Environment.NewLine, keys.Select(k => $"xdotool key --delay 150 {Quote(k)}; sleep 0.6"));
        string script = $$"""
            {{program}} &
            pid=$!
            for i in $(seq 1 100); do wid=$(xdotool search --name '^Busline$' 2>/dev/null | head -1); [ -n "$wid" ] && break; sleep 0.2; done
            sleep 1.5
            xdotool windowactivate --sync "$wid" 2>/dev/null; xdotool windowfocus --sync "$wid" 2>/dev/null
            {{sends}}
            wait $pid
            """;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, FileName = "bash" };
        foreach (var a in new[] { "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = VirtualScreen.Shared!.Display;
        return Wait(psi, args);
    }

    private static Result Wait(ProcessStartInfo psi, string[] args)
    {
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

    internal static string? FindOnPath(string name)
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
