using System.Runtime.InteropServices;

namespace Busline.Desktop.App;

/// <summary>Asks the current GL context who draws, and switches multisampling off; Linux's libGL only, else a no-op.</summary>
internal static partial class GraphicsInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Marshal.PtrToStringAnsi(GetString(GlRenderer));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Software rasterisers, where every extra sample is paid for by the CPU.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));

    public static bool DisableMultisampling() => SetMultisampling(false);

    /// <summary>Turns the window's multisampling off or back on (it exists only if the window was made with it).</summary>
    public static bool SetMultisampling(bool on)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (on) Enable(GlMultisample);
            else Disable(GlMultisample);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void Enable(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void Disable(uint cap);
}
