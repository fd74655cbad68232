using System.Diagnostics;

namespace Busline.Bench;

/// <summary>
/// Runs a frame until its code is the code a long session runs. The runtime first compiles a method quickly and
/// unoptimised and recompiles the busy ones in the background a little later; a loop timed straight after
/// start-up measures the first kind, several times slower (and allocating more) than the second.
/// </summary>
internal static class WarmUp
{
    public static readonly TimeSpan Least = TimeSpan.FromSeconds(1.5);

    /// <summary>Calls <paramref name="frame"/> with 0, 1, 2... for at least 2,000 calls and 1.5 s; returns the next index.</summary>
    public static int Run(Action<int> frame)
    {
        var clock = Stopwatch.StartNew();
        int i = 0;
        while (i < 2000 || clock.Elapsed < Least) frame(i++);
        return i;
    }
}
