namespace Busline.Desktop.Audio;

/// <summary>A synthesised clip: 16-bit mono samples and the same as a WAV file in memory.</summary>
public sealed class SynthClip
{
    public SynthClip(string name, short[] samples, int sampleRate, bool loopable)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loopable = loopable;
        Wav = WavFile.Encode(samples, sampleRate);
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Its end runs into its start without a seam.</summary>
    public bool Loopable { get; }
    public byte[] Wav { get; }
    public float Seconds => (float)Samples.Length / SampleRate;
}
