using System.Diagnostics;

namespace Busline.Desktop.Tests.Smoke;

/// <summary>
/// One Xvfb of the test run's own, started on first use and stopped when the run ends. Xvfb picks a free display
/// number itself (-displayfd), so test runs and other programs that open virtual screens at the same moment never
/// end up sharing one, as xvfb-run -a can.
/// </summary>
internal sealed class VirtualScreen
{
    private static readonly Lazy<VirtualScreen?> SharedScreen = new(Start);
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The run's screen; null when Xvfb is not installed or does not start.</summary>
    public static VirtualScreen? Shared => SharedScreen.Value;

    /// <summary>The DISPLAY value of the screen, ":N".</summary>
    public string Display { get; }

    private static VirtualScreen? Start()
    {
        string? xvfb = ProgramRunner.FindOnPath("Xvfb");
        if (xvfb == null) return null;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        Process? p;
        try { p = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception) { return null; }
        if (p == null) return null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            return null;
        }
        var screen = new VirtualScreen(p, ":" + number);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => screen.Stop();
        return screen;
    }

    private void Stop()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
        }
        catch (InvalidOperationException) { }
    }
}
