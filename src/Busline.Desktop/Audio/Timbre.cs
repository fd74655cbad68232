/*
 * Builds single-cycle waveforms by summing sines and scaling the sum to a peak of 1, so a note's
 * level means the same peak for each timbre. The ready-made timbres are shared instances, and
 * their arrays are handed out directly, so they must be treated as read-only.
 */
namespace Busline.Desktop.Audio;

/// <summary>A one-cycle wavetable made of harmonics, looked up by phase: far cheaper than a sine per sample.</summary>
public sealed class Timbre
{
    /// <summary>
    /// Must stay a power of two: ToneBuffer wraps its phase with a mask of TableSize - 1.
    /// </summary>
    public const int TableSize = 4096;

    private Timbre(float[] table) => Table = table;

    public float[] Table { get; }

    public static readonly Timbre Sine = FromHarmonics(1f);
    public static readonly Timbre Soft = FromHarmonics(1f, 0.45f, 0.2f, 0.1f);
    public static readonly Timbre Bright = FromHarmonics(1f, 0.5f, 0.33f, 0.25f, 0.2f, 0.16f, 0.14f, 0.12f);
    public static readonly Timbre Hollow = FromHarmonics(1f, 0, 0.33f, 0, 0.2f, 0, 0.14f, 0, 0.11f);
    public static readonly Timbre Reed = FromHarmonics(1f, 0.7f, 0.1f, 0.35f, 0.05f, 0.15f);

    /// <summary>
    /// Entry h is the strength of harmonic h + 1, so (1, 0, 0.33) is the fundamental plus a third
    /// harmonic. At least one entry must be non-zero, since the table is divided by its peak.
    /// </summary>
    public static Timbre FromHarmonics(params float[] amplitudes)
    {
        var t = new float[TableSize];
        float peak = 0;
        for (int i = 0; i < TableSize; i++)
        {
            double phase = 2 * Math.PI * i / TableSize;
            double v = 0;
            for (int h = 0; h < amplitudes.Length; h++) v += amplitudes[h] * Math.Sin((h + 1) * phase);
            t[i] = (float)v;
            peak = Math.Max(peak, Math.Abs(t[i]));
        }
        for (int i = 0; i < TableSize; i++) t[i] /= peak;
        return new Timbre(t);
    }
}
