using System.Runtime.CompilerServices;
using Busline.Game.Scenes;

namespace Busline.Desktop.Audio;

/// <summary>Makes every clip the game names, from nothing but arithmetic; the same every time.</summary>
public static class ClipSynthesizer
{
    public const int SampleRate = 22050;

    public static readonly MusicStyle[] Tracks =
    {
        new(SoundClips.MenuMusic, 60, Minor: false, Bpm: 104, Chords: new[] { 0, 4, 5, 3, 0, 4, 3, 4 }, Timbre.Soft, Timbre.Soft, Arpeggio: true, Drums: 1, Seed: 0xA11CE5u),
        new(SoundClips.Music1, 67, Minor: false, Bpm: 128, Chords: new[] { 0, 3, 4, 3, 0, 3, 4, 4 }, Timbre.Bright, Timbre.Soft, Arpeggio: false, Drums: 3, Seed: 0xB0B5EEDu, LeadLevel: 0.26f),
        new(SoundClips.Music2, 57, Minor: true, Bpm: 112, Chords: new[] { 0, 5, 2, 6, 0, 5, 2, 6 }, Timbre.Hollow, Timbre.Soft, Arpeggio: true, Drums: 2, Seed: 0xC0FFEEu),
        new(SoundClips.Music3, 65, Minor: false, Bpm: 140, Chords: new[] { 0, 5, 1, 4, 0, 5, 1, 4 }, Timbre.Sine, Timbre.Reed, Arpeggio: false, Drums: 2, Seed: 0xD15C0u, LeadLevel: 0.36f),
        new(SoundClips.Music4, 62, Minor: true, Bpm: 96, Chords: new[] { 0, 3, 4, 0, 5, 3, 4, 4 }, Timbre.Reed, Timbre.Soft, Arpeggio: true, Drums: 1, Seed: 0xE1F00Du, LeadLevel: 0.28f),
    };

    /// <summary>Every clip; they are made side by side, each from its own buffer, so the result does not depend on the order.</summary>
    public static Dictionary<string, SynthClip> All()
    {
        var makers = new List<(SoundClip Clip, Func<ToneBuffer> Make, float Peak)>
        {
            (SoundClips.Engine, EngineHum, 0.7f),
            (SoundClips.DoorOpen, () => Door(opening: true), 0.8f),
            (SoundClips.DoorClose, () => Door(opening: false), 0.8f),
            (SoundClips.StartChime, StartChime, 0.8f),
            (SoundClips.Tap, Tap, 0.6f),
            (SoundClips.Warning, WarningBeep, 0.6f),
            (SoundClips.Coin, Coin, 0.65f),
            (SoundClips.Fail, Fail, 0.7f),
            (SoundClips.Bump, Bump, 0.85f),
            (SoundClips.Horn, () => Horn(311, 392, 1f, loop: true), 0.7f),
            (SoundClips.CarHorn, () => Horn(415, 523, 0.45f, loop: false), 0.6f),
            (SoundClips.CarEngine, CarEngine, 0.6f),
            (SoundClips.ReverseBeep, ReverseBeep, 0.55f),
            (SoundClips.AirBrake, AirBrake, 0.7f),
            (SoundClips.CrossingBeep, CrossingBeep, 0.5f),
        };
        foreach (var style in Tracks) makers.Add((style.Clip, () => MusicComposer.Compose(style, SampleRate), 0.7f));
        var made = new SynthClip[makers.Count];
        Parallel.For(0, makers.Count, i =>
        {
            var (clip, make, peak) = makers[i];
            var b = make();
            made[i] = new SynthClip(clip.Name, b.ToPcm(peak), SampleRate, b.Loop);
        });
        var clips = new Dictionary<string, SynthClip>(StringComparer.Ordinal);
        foreach (var c in made) clips[c.Name] = c;
        return clips;
    }

    /// <summary>
    /// One second of a diesel idle: whole-hertz harmonics and a whole-hertz throb, so a second holds whole
    /// cycles of everything and the loop joins cleanly. The program bends its pitch with the bus's speed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ToneBuffer EngineHum()
    {
        var b = new ToneBuffer(SampleRate, SampleRate, loop: true);
        var s = b.Samples;
        float[] amps = { 1f, 0.55f, 0.42f, 0.3f, 0.18f, 0.12f, 0.08f };
        const int f0 = 44;
        const int throb = 11;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double v = 0;
            for (int h = 0; h < amps.Length; h++) v += amps[h] * Math.Sin(2 * Math.PI * f0 * (h + 1) * t + h * 0.7);
            v += 0.35 * Math.Sin(2 * Math.PI * (f0 / 2) * t);
            double am = 0.78 + 0.22 * Math.Sin(2 * Math.PI * throb * t);
            s[i] = (float)(v * am);
        }
        return b;
    }

    /// <summary>A pneumatic hiss that swells and fades, and the thunk of the panels meeting their stops.</summary>
    public static ToneBuffer Door(bool opening)
    {
        float length = opening ? 1.15f : 1.0f;
        var b = new ToneBuffer(SampleRate, (int)(length * SampleRate), loop: false);
        var hiss = new Envelope(opening ? 0.05f : 0.02f, 0.5f, 0.3f, 0.25f);
        b.Noise(0, opening ? 0.45f : 0.35f, 0.5f, hiss, opening ? 0.35f : 0.25f, 0.05f);
        b.Noise(0.05, 0.55f, 0.25f, new Envelope(0.2f, 0.3f, 0.2f, 0.2f), 0.12f, 0.02f);
        double thunk = opening ? 0.78 : 0.62;
        b.Note(thunk, 0.02f, 95, 0.9f, Timbre.Sine, new Envelope(0.002f, 0.2f, 0f, 0.12f), slide: 0.25);
        b.Noise(thunk, 0.01f, 0.35f, new Envelope(0.001f, 0.04f, 0f, 0.03f), 0.4f);
        return b;
    }

    public static ToneBuffer StartChime()
    {
        var b = new ToneBuffer(SampleRate, (int)(1.3 * SampleRate), loop: false);
        int[] notes = { 72, 76, 79 };
        for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.16, ToneBuffer.MidiToHz(notes[i]), 0.5f, i == 2 ? 0.7f : 0.25f);
        return b;
    }

    public static ToneBuffer Tap()
    {
        var b = new ToneBuffer(SampleRate, (int)(0.09 * SampleRate), loop: false);
        b.Note(0, 0.01f, 1250, 0.6f, Timbre.Sine, new Envelope(0.001f, 0.04f, 0f, 0.03f), slide: 0.4);
        b.Noise(0, 0.005f, 0.25f, new Envelope(0.0005f, 0.012f, 0f, 0.01f), 0.7f, 0.3f);
        return b;
    }

    /// <summary>Two short beeps a second: 1 s that repeats for as long as the countdown warns.</summary>
    public static ToneBuffer WarningBeep()
    {
        var b = new ToneBuffer(SampleRate, SampleRate, loop: true);
        var env = new Envelope(0.005f, 0.02f, 0.9f, 0.02f);
        b.Note(0.02, 0.14f, 988, 0.5f, Timbre.Hollow, env);
        b.Note(0.27, 0.14f, 988, 0.5f, Timbre.Hollow, env);
        return b;
    }

    public static ToneBuffer Coin()
    {
        var b = new ToneBuffer(SampleRate, (int)(0.45 * SampleRate), loop: false);
        b.Note(0, 0.07f, ToneBuffer.MidiToHz(83), 0.4f, Timbre.Hollow, new Envelope(0.002f, 0.05f, 0.6f, 0.02f));
        b.Note(0.075, 0.2f, ToneBuffer.MidiToHz(88), 0.4f, Timbre.Hollow, new Envelope(0.002f, 0.15f, 0.3f, 0.12f));
        return b;
    }

    public static ToneBuffer Fail()
    {
        var b = new ToneBuffer(SampleRate, (int)(1.1 * SampleRate), loop: false);
        int[] notes = { 67, 64, 60 };
        for (int i = 0; i < notes.Length; i++)
            b.Note(i * 0.2, i == 2 ? 0.45f : 0.16f, ToneBuffer.MidiToHz(notes[i]), 0.45f, Timbre.Reed, new Envelope(0.01f, 0.1f, 0.7f, 0.15f), slide: i == 2 ? 0.9 : 1.0);
        return b;
    }

    /// <summary>
    /// A horn: two reedy tones a third apart. The bus's loops for as long as the key is held (whole-hertz tones
    /// over one second, so the loop joins cleanly); a car's is a short blast.
    /// </summary>
    public static ToneBuffer Horn(int low, int high, float seconds, bool loop)
    {
        if (loop)
        {
            // Whole-hertz tones with whole-hertz overtones over one second, not all starting together: the loop joins without a click.
            var held = new ToneBuffer(SampleRate, SampleRate, loop: true);
            var s = held.Samples;
            for (int i = 0; i < s.Length; i++)
            {
                double t = (double)i / SampleRate, v = 0;
                for (int h = 1; h <= 4; h++)
                    v += (Math.Sin(2 * Math.PI * low * h * t + h * 0.7) * 0.5 + Math.Sin(2 * Math.PI * high * h * t + h * 1.3) * 0.4) / h;
                s[i] = (float)v;
            }
            return held;
        }
        var b = new ToneBuffer(SampleRate, (int)((seconds + 0.25f) * SampleRate), loop: false);
        var env = new Envelope(0.01f, 0.05f, 0.85f, 0.08f);
        b.Note(0, seconds, low, 0.5f, Timbre.Reed, env);
        b.Note(0, seconds, high, 0.4f, Timbre.Reed, env);
        return b;
    }

    /// <summary>A small petrol engine's idle, higher and lighter than the bus's diesel; bent in pitch by its car's speed.</summary>
    public static ToneBuffer CarEngine()
    {
        var b = new ToneBuffer(SampleRate, SampleRate, loop: true);
        var s = b.Samples;
        const int f0 = 90, throb = 15;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double v = Math.Sin(2 * Math.PI * f0 * t) + 0.5 * Math.Sin(2 * Math.PI * 2 * f0 * t + 0.4) + 0.25 * Math.Sin(2 * Math.PI * 3 * f0 * t + 1.1);
            s[i] = (float)(v * (0.8 + 0.2 * Math.Sin(2 * Math.PI * throb * t)));
        }
        return b;
    }

    /// <summary>The reversing warning: a clear beep half of every second.</summary>
    public static ToneBuffer ReverseBeep()
    {
        var b = new ToneBuffer(SampleRate, SampleRate, loop: true);
        b.Note(0.02, 0.45f, 1000, 0.5f, Timbre.Sine, new Envelope(0.005f, 0.02f, 0.95f, 0.02f));
        return b;
    }

    /// <summary>The air brake letting go as the bus comes to rest: a sharp hiss that fades.</summary>
    public static ToneBuffer AirBrake()
    {
        var b = new ToneBuffer(SampleRate, (int)(1.4 * SampleRate), loop: false);
        b.Noise(0, 0.8f, 0.6f, new Envelope(0.005f, 0.25f, 0.35f, 0.4f), lowPass: 0.8f, highPass: 0.35f);
        return b;
    }

    /// <summary>A crossing's tick for people waiting, quickening to a chirp while they may cross: ticks four a second.</summary>
    public static ToneBuffer CrossingBeep()
    {
        var b = new ToneBuffer(SampleRate, SampleRate, loop: true);
        for (int k = 0; k < 4; k++)
            b.Note(k * 0.25 + 0.01, 0.03f, 2400, 0.45f, Timbre.Sine, Envelope.Blip);
        return b;
    }

    /// <summary>A dull knock: a low thump that drops in pitch under a short burst of rattle.</summary>
    public static ToneBuffer Bump()
    {
        var b = new ToneBuffer(SampleRate, (int)(0.4 * SampleRate), loop: false);
        b.Kick(0, 0.9f);
        b.Note(0, 0.18f, 70, 0.5f, Timbre.Sine, new Envelope(0.002f, 0.06f, 0.2f, 0.1f), slide: 0.6);
        b.Noise(0.005, 0.09f, 0.35f, new Envelope(0.001f, 0.03f, 0.2f, 0.05f), lowPass: 0.25f);
        return b;
    }

    private static void Bell(ToneBuffer b, double at, double hz, float amp, float ring)
    {
        float[] ratios = { 1f, 2.0f, 2.76f, 5.4f };
        float[] levels = { 1f, 0.45f, 0.3f, 0.12f };
        for (int p = 0; p < ratios.Length; p++)
            b.Note(at, 0.01f, hz * ratios[p], amp * levels[p], Timbre.Sine, new Envelope(0.002f, 0.05f + ring / (p + 1), 0.0f, 0.3f + ring / (p + 1)));
    }
}
