using System.Runtime.InteropServices;

namespace Busline.Desktop.Audio;

/// <summary>
/// On a Linux machine without a sound card, ALSA prints a screenful of errors while the sound device is
/// looked for. The program reports the outcome in one log line instead, so ALSA's own printing is turned off.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: nothing will print either.
        }
    }

    // The real handler takes a printf-style tail of arguments; one that never reads them may ignore them.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(IntPtr handler);
}
