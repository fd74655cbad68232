namespace Busline.Desktop.Audio;

/// <summary>Attack, decay to a sustain level, and release after the note's length; times in seconds.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.005f, 0.25f, 0.25f, 0.12f);
    public static readonly Envelope Pad = new(0.08f, 0.4f, 0.7f, 0.3f);
    public static readonly Envelope Lead = new(0.01f, 0.12f, 0.6f, 0.08f);
    public static readonly Envelope Bass = new(0.005f, 0.15f, 0.55f, 0.06f);
    public static readonly Envelope Blip = new(0.002f, 0.06f, 0.0f, 0.02f);

    /// <summary>The level at a time since the note began, for a note held for <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0) return 0;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        if (t <= length) return level;
        float r = (t - length) / Release;
        if (r >= 1f) return 0;
        float held = At(length, length);
        return held * (1f - r);
    }

    public float Tail => Release;
}
