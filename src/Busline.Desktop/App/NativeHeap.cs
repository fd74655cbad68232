using System.Runtime.InteropServices;

namespace Busline.Desktop.App;

/// <summary>
/// The C allocator's settings and clean-ups, on Linux's C library only (elsewhere, or where the calls are missing,
/// everything here does nothing). Under software GL the graphics driver's buffers, textures and a dozen drawing
/// threads all live on this heap, and its defaults keep far more of it than it uses.
/// </summary>
internal static partial class NativeHeap
{
    // The C library's mallopt parameters.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>
    /// Called before the window opens. Two arenas instead of one per drawing thread: each arena keeps the memory its
    /// thread once used. A fixed size from which blocks get a mapping of their own: by default the size grows with each
    /// large block freed, so a level's meshes and textures land in the heap and stay there after they are freed.
    /// </summary>
    /// <returns>Whether the allocator took all three settings.</returns>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // mallopt answers 1 for a setting taken.
            return (MallOpt(ArenaMax, 2) & MallOpt(MmapThreshold, 256 * 1024) & MallOpt(TrimThreshold, 1024 * 1024)) == 1;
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
