using Busline.Desktop.Cli;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.App;

/// <summary>
/// Opens the window with multisampling decided before it exists. A window made with the 4x hint clears and
/// resolves four samples every frame even with multisampling switched off afterwards, which under a software
/// rasteriser costs as much as the whole scene; so <c>auto</c> opens a plain window, asks who draws, and opens it
/// once more with the hint only when a real GPU does. The render benchmark opens its window here too.
/// </summary>
internal static class WindowOpener
{
    /// <summary>Opens the window; false when no window could be made. <paramref name="software"/> tells who draws.</summary>
    public static bool Open(int width, int height, string title, MsaaMode msaa, ConfigFlags extra, Log log, out bool software)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool hint = msaa == MsaaMode.On;
        Init(width, height, title, extra | (hint ? ConfigFlags.Msaa4xHint : 0));
        software = false;
        if (!Raylib.IsWindowReady()) return false;
        string? gl = GraphicsInfo.Renderer();
        software = GraphicsInfo.IsSoftware(gl);
        if (msaa != MsaaMode.Auto) return true;
        if (software)
        {
            log.Write($"software GL ({gl}): the window is made without multisampling (--msaa on gives it)");
            return true;
        }
        // A real GPU resolves samples for next to nothing: reopen, this once, with them.
        Raylib.CloseWindow();
        Init(width, height, title, extra | ConfigFlags.Msaa4xHint);
        return Raylib.IsWindowReady();
    }

    private static void Init(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
    }
}
