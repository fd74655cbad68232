/*
 * Times sound generation three ways in a fixed order: the full set, the full set again, then clip
 * by clip with conversion to PCM on the calling thread. The order matters, since the first pass
 * can also pay for JIT compilation and first-use set-up, which would otherwise land on the later
 * figures.
 */
using System.Diagnostics;
using Busline.Desktop.Audio;

namespace Busline.Bench;

/// <summary>How long the program's sound clips take to make: all of them as the program makes them (side by side), and one after another.</summary>
internal static class RenderSynthesis
{
    public static IEnumerable<string> Run()
    {
        var sw = Stopwatch.StartNew();
        // Kept for the clip count and total length in the table; the second pass discards its
        // result because its time is what counts.
        var clips = ClipSynthesizer.All();
        double cold = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        ClipSynthesizer.All();
        double warm = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        ClipSynthesizer.EngineHum().ToPcm();
        ClipSynthesizer.Door(true).ToPcm();
        ClipSynthesizer.Door(false).ToPcm();
        ClipSynthesizer.StartChime().ToPcm();
        ClipSynthesizer.Tap().ToPcm();
        ClipSynthesizer.WarningBeep().ToPcm();
        ClipSynthesizer.Coin().ToPcm();
        ClipSynthesizer.Fail().ToPcm();
        foreach (var style in ClipSynthesizer.Tracks) MusicComposer.Compose(style, ClipSynthesizer.SampleRate).ToPcm();
        double sequential = sw.Elapsed.TotalMilliseconds;
        double seconds = clips.Values.Sum(c => c.Seconds);

        yield return "| sound clips | figure | goal |";
        yield return "|---|---|---|";
        yield return $"| all {clips.Count} clips ({seconds:F0} s of sound at {ClipSynthesizer.SampleRate} Hz), first time in the process, side by side | {cold:F0} ms | < 300 ms |";
        yield return $"| same, again | {warm:F0} ms | |";
        yield return $"| one after another on one thread (warm) | {sequential:F0} ms | |";
    }
}
