using System.Runtime.InteropServices;

namespace Busline.Desktop.App;

/// <summary>Asks the current GL context who draws, and switches multisampling off; Linux's libGL only, else a no-op.</summary>
internal static partial class GraphicsInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;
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

    /// <summary>The context's version text ("4.5 (Core Profile) Mesa 22.3.6"); null where it cannot be asked.</summary>
    public static string? Version()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Marshal.PtrToStringAnsi(GetString(GlVersion));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The major and minor number at the start of a version text (after "OpenGL ES " on an embedded context);
    /// null when the text says none, so an unreadable answer never stops the game.
    /// </summary>
    public static (int Major, int Minor)? ParseVersion(string? text)
    {
        if (text == null) return null;
        var s = text.AsSpan().Trim();
        if (s.StartsWith("OpenGL ES", StringComparison.Ordinal)) s = s["OpenGL ES".Length..].TrimStart(" -CM".AsSpan()).TrimStart();
        int dot = s.IndexOf('.');
        if (dot <= 0 || !int.TryParse(s[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int major)) return null;
        var rest = s[(dot + 1)..];
        int end = 0;
        while (end < rest.Length && char.IsAsciiDigit(rest[end])) end++;
        if (end == 0) return null;
        return (major, int.Parse(rest[..end], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Whether a context of this version can draw the game (OpenGL 3.3 or later); true when it is not known.</summary>
    public static bool Enough(string? text) => ParseVersion(text) is not { } v || v.Major > 3 || (v.Major == 3 && v.Minor >= 3);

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
