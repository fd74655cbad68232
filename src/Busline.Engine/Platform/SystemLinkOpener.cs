using System.Diagnostics;

namespace Busline.Engine;

/// <summary>Hands the link to the desktop's opener as one argument, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(Uri link)
    {
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(link.AbsoluteUri);
        using var p = Process.Start(psi);
    }
}
