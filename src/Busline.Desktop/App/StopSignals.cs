using System.Runtime.InteropServices;

namespace Busline.Desktop.App;

/// <summary>
/// Ctrl+C (SIGINT), a polite kill (SIGTERM) and a closing terminal (SIGHUP) all end the program the same way, in
/// the window and headless: the loop stops at its next frame, the runtime is disposed (progress saved, log
/// closed) and the program exits. A second signal while that runs ends the process at once, as without us.
/// </summary>
internal sealed partial class StopSignals : IDisposable
{
    private const int SigInt = 2;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    private StopSignals() { }

    /// <summary>Whether a stop was asked for; read once a frame by the loops.</summary>
    public bool Requested => _requested;

    /// <summary>What start-up had to change so that Ctrl+C reaches the game; null when nothing.</summary>
    public string? Note { get; private set; }

    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        // A shell without job control starts a background command with SIGINT ignored, and the runtime leaves an
        // ignored SIGINT alone: Ctrl+C or kill -INT would then do nothing at all. Put it back to its default
        // first, so the registration below takes it.
        if (OperatingSystem.IsLinux() && SigIntIgnored())
        {
            Reset(SigInt, IntPtr.Zero);
            signals.Note = "SIGINT was ignored by the process that started the game; it ends the game here as it does in a terminal";
        }
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
        return signals;
    }

    /// <summary>Asks for a stop as a signal would (the refused second copy's window uses it too).</summary>
    public void Request() => _requested = true;

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    /// <summary>Reads the ignored-signal mask of this process; it is there to read on Linux, so no call changes anything.</summary>
    private static bool SigIntIgnored()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
                ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
                return (mask & (1UL << (SigInt - 1))) != 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or OverflowException) { }
        return false;
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial IntPtr Reset(int signal, IntPtr handler);

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
