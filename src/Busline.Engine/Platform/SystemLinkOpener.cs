using System.Diagnostics;

namespace Busline.Engine;

/// <summary>Hands the link to the desktop's opener as one argument, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(Uri link)
    {
        var p = Process.Start(StartInfo(link));
        if (p == null) return;
        // The opener's chatter is read and dropped: a pipe nobody reads would stall it, a closed one could kill it.
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.EnableRaisingEvents = true;
        p.Exited += static (sender, _) => (sender as Process)?.Dispose();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    /// <summary>The process to start: the platform's opener with the link as its only argument.</summary>
    public static ProcessStartInfo StartInfo(Uri link)
    {
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(link.AbsoluteUri);
        return psi;
    }
}
