using System.Diagnostics;

namespace Busline.Desktop.App;

/// <summary>Time since the process started, for the "first frame after" figure.</summary>
internal static class StartupClock
{
    public static double MillisecondsSinceProcessStart()
    {
        try
        {
            var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            return (DateTime.UtcNow - start).TotalMilliseconds;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
