using System.Runtime.CompilerServices;

namespace Busline.Desktop.Audio;

/// <summary>
/// A buffer of samples that notes, noise and drums are mixed into. A looping buffer wraps whatever runs past
/// its end round to its start, so the loop has no seam.
/// </summary>
public sealed class ToneBuffer
{
    private readonly float[] _s;
    private uint _noise = 0x9E3779B9u;

    public ToneBuffer(int sampleRate, int length, bool loop)
    {
        SampleRate = sampleRate;
        Loop = loop;
        _s = new float[length];
    }

    public int SampleRate { get; }
    public bool Loop { get; }
    public int Length => _s.Length;
    public float[] Samples => _s;

    public static double MidiToHz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>A pitched note from the wavetable, with an optional pitch slide (ratio per second, 1 for none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Note(double start, float length, double hz, float amp, Timbre timbre, Envelope env, double slide = 1.0)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)((length + env.Tail) * SampleRate);
        var table = timbre.Table;
        double phase = 0;
        double step = hz * Timbre.TableSize / SampleRate;
        double slidePerSample = Math.Pow(slide, 1.0 / SampleRate);
        float dt = 1f / SampleRate;
        for (int i = 0; i < count; i++)
        {
            int at = Index(first + i);
            if (at < 0) continue;
            float e = env.At(i * dt, length);
            _s[at] += amp * e * table[(int)phase & (Timbre.TableSize - 1)];
            phase += step;
            step *= slidePerSample;
        }
    }

    /// <summary>Noise through a one-pole low-pass (0..1, lower is darker) and an optional high-pass, shaped by the envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double start, float length, float amp, Envelope env, float lowPass, float highPass = 0f)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)((length + env.Tail) * SampleRate);
        float lp = 0, hpState = 0;
        float dt = 1f / SampleRate;
        for (int i = 0; i < count; i++)
        {
            int at = Index(first + i);
            float white = NextNoise();
            lp += lowPass * (white - lp);
            hpState += highPass * (lp - hpState);
            if (at < 0) continue;
            _s[at] += amp * env.At(i * dt, length) * (lp - hpState);
        }
    }

    /// <summary>A bass drum: a sine falling from 150 Hz, quickly fading.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Kick(double start, float amp)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)(0.28 * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int at = Index(first + i);
            double t = (double)i / SampleRate;
            double hz = 48 + 110 * Math.Exp(-t * 28);
            phase += hz * Timbre.TableSize / SampleRate;
            if (at < 0) continue;
            _s[at] += amp * (float)Math.Exp(-t * 11) * Timbre.Sine.Table[(int)phase & (Timbre.TableSize - 1)];
        }
    }

    public void Snare(double start, float amp)
    {
        Noise(start, 0.02f, amp, new Envelope(0.001f, 0.1f, 0f, 0.08f), 0.55f, 0.08f);
        Note(start, 0.03f, 190, amp * 0.4f, Timbre.Sine, new Envelope(0.001f, 0.06f, 0f, 0.04f));
    }

    public void HiHat(double start, float amp) =>
        Noise(start, 0.01f, amp, new Envelope(0.001f, 0.03f, 0f, 0.02f), 0.95f, 0.6f);

    /// <summary>Scales the whole buffer so its loudest sample sits at <paramref name="peak"/>, after a gentle soft clip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public short[] ToPcm(float peak = 0.8f)
    {
        float max = 1e-6f;
        for (int i = 0; i < _s.Length; i++) max = Math.Max(max, Math.Abs(_s[i]));
        var pcm = new short[_s.Length];
        float gain = 1f / max;
        for (int i = 0; i < _s.Length; i++)
        {
            float x = _s[i] * gain;
            x = x * (1.5f - 0.5f * x * x);
            pcm[i] = (short)Math.Clamp(x * peak * 32767f, -32767f, 32767f);
        }
        return pcm;
    }

    private int Index(int i)
    {
        if (Loop)
        {
            i %= _s.Length;
            return i < 0 ? i + _s.Length : i;
        }
        return i >= 0 && i < _s.Length ? i : -1;
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0x800000 - 1f;
    }
}
