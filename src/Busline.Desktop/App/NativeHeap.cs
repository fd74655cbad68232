using System.Runtime.InteropServices;

namespace Busline.Desktop.App;

/// <summary>
/// The C allocator's settings and clean-ups, on Linux's C library only (elsewhere, or where the calls are missing,
/// everything here does nothing). Under software GL the graphics driver's buffers, textures and a dozen drawing
/// threads all live on this heap, and its defaults keep far more of it than it uses.
/// </summary>
internal static partial class NativeHeap
{
    // The C library's mallopt parameter for the number of arenas.
    private const int ArenaMax = -8;

    /// <summary>
    /// Called before the window opens. Two arenas instead of one per drawing thread: each arena keeps the memory its
    /// thread once used. (A fixed size from which blocks get a mapping of their own saved another 5 MiB but cost 4 %
    /// more CPU a frame: the driver's per-draw buffers were then mapped and faulted in anew every frame; the trims
    /// hand back what the heap keeps instead.)
    /// </summary>
    /// <returns>Whether the allocator took the setting.</returns>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // mallopt answers 1 for a setting taken.
            return MallOpt(ArenaMax, 2) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its own defaults stay.
            return false;
        }
    }

    /// <summary>Hands the free pages inside the heap back to the system (after a load has freed the old scene).</summary>
    /// <returns>Whether any memory went back.</returns>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return MallocTrim(0) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
