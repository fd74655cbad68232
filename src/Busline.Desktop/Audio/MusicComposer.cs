/*
 * Turns a style into one looping buffer, bar by bar. Compose sizes the buffer in whole beats, then
 * for each bar lets ChordAndBass and DrumBar mix in the backing before it adds the lead notes. The
 * tune is a walk over scale steps: the last step carries over from bar to bar, and one random
 * state, started from the style's seed, feeds rhythm and steps, so the number and order of draws
 * decide the tune. Pitches stay scale steps until ScaleNote turns them into semitones.
 */
namespace Busline.Desktop.Audio;

/// <summary>
/// Writes a short loopable track from a style: a chord per bar (held or broken), a bass line, drums, and a
/// tune whose first half returns, varied, in the second. Deterministic: the same style gives the same samples.
/// </summary>
public static class MusicComposer
{
    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>Samples in one beat, rounded so that the whole track is a whole number of beats long.</summary>
    public static int SamplesPerBeat(MusicStyle s, int sampleRate) => (int)Math.Round(60.0 * sampleRate / s.Bpm);

    public static int Length(MusicStyle s, int sampleRate) => SamplesPerBeat(s, sampleRate) * 4 * s.Bars;

    public static ToneBuffer Compose(MusicStyle s, int sampleRate)
    {
        int spb = SamplesPerBeat(s, sampleRate);
        var buffer = new ToneBuffer(sampleRate, spb * 4 * s.Bars, loop: true);
        // Taken from the rounded sample count, not from Bpm, so bar times agree with the buffer's
        // length. At 44100 Hz and 110 Bpm, 24054.5 samples become 24055.
        double beat = (double)spb / sampleRate;
        var scale = s.Minor ? MinorScale : MajorScale;
        uint rng = s.Seed;

        var rhythm = new bool[8];
        var steps = new int[8];
        int previous = 7;
        for (int bar = 0; bar < s.Bars; bar++)
        {
            double barStart = bar * 4 * beat;
            int degree = s.Chords[bar];
            ChordAndBass(buffer, s, scale, degree, barStart, beat);
            DrumBar(buffer, s, barStart, beat);

            // The second half of the track answers the first: the same rhythm, its own notes at the end.
            int half = Math.Max(1, s.Bars / 2);
            // Only bars before half draw; later bars read the arrays as last filled. With 8 bars,
            // bars 4 to 7 use what bar 3 drew.
            bool newRhythm = bar < half;
            if (newRhythm)
            {
                // Slot 0 always sounds and takes no draw, because || stops early: a new bar uses
                // 15 draws, 7 here and 8 for the steps.
                for (int k = 0; k < 8; k++) rhythm[k] = k == 0 || Next(ref rng) % 100 < 58;
                // The cast must come before the subtraction, since an unsigned 0 - 2 would wrap.
                // The result runs from -2 to 2.
                for (int k = 0; k < 8; k++) steps[k] = (int)(Next(ref rng) % 5) - 2;
            }
            bool closing = bar == half - 1 || bar == s.Bars - 1;
            for (int k = 0; k < 8; k++)
            {
                if (!rhythm[k]) continue;
                // A note also fills the silent slots after it, up to three eighths in all.
                int len = 1;
                while (k + len < 8 && !rhythm[k + len] && len < 3) len++;
                int target;
                if (k == 0 || (closing && k >= 6))
                    target = NearestChordTone(previous, degree, scale.Length); // land on the chord
                else target = previous + steps[k] + (bar >= half && k >= 4 ? 1 : 0);
                // previous keeps the clamped step, so the walk cannot drift out of range over many
                // bars.
                target = Math.Clamp(target, 3, 13);
                previous = target;
                int note = s.KeyNote + 12 + ScaleNote(scale, target);
                float length = (float)(len * beat / 2 * 0.9);
                buffer.Note(barStart + k * beat / 2, length, ToneBuffer.MidiToHz(note), s.LeadLevel, s.Lead, Envelope.Lead);
            }
        }
        return buffer;
    }

    private static void ChordAndBass(ToneBuffer b, MusicStyle s, int[] scale, int degree, double barStart, double beat)
    {
        for (int voice = 0; voice < 3; voice++)
        {
            int note = s.KeyNote + ScaleNote(scale, degree + 2 * voice);
            double hz = ToneBuffer.MidiToHz(note);
            if (s.Arpeggio)
            {
                for (int k = 0; k < 8; k++)
                {
                    // The voices sound in the order 0, 1, 2, 1, twice a bar.
                    int v = k % 4 == 3 ? 1 : k % 4;
                    if (v != voice) continue;
                    b.Note(barStart + k * beat / 2, (float)(beat / 2), hz, 0.16f, s.Pad, Envelope.Pluck);
                }
            }
            else b.Note(barStart, (float)(4 * beat - 0.05), hz, 0.1f, s.Pad, Envelope.Pad);
        }
        int root = s.KeyNote - 12 + ScaleNote(scale, degree);
        double bass = ToneBuffer.MidiToHz(root);
        int hits = s.Drums >= 2 ? 8 : 4;
        for (int k = 0; k < hits; k++)
        {
            double at = barStart + k * 4 * beat / hits;
            double hz = hits == 8 && k % 2 == 1 ? bass * 2 : bass;
            b.Note(at, (float)(4 * beat / hits * 0.8), hz, 0.26f, Timbre.Soft, Envelope.Bass);
        }
    }

    private static void DrumBar(ToneBuffer b, MusicStyle s, double barStart, double beat)
    {
        if (s.Drums <= 0) return;
        for (int k = 0; k < 4; k++)
        {
            double at = barStart + k * beat;
            if (k % 2 == 0) b.Kick(at, 0.55f);
            else if (s.Drums >= 2) b.Snare(at, 0.22f);
            b.HiHat(at + beat / 2, 0.06f);
            if (s.Drums >= 3) b.HiHat(at, 0.05f);
        }
    }

    /// <summary>
    /// Semitones above the key note for a scale step of either sign. The division rounds down, so
    /// the index stays inside the scale: in major, step 8 gives 12 + 2 = 14, and step -1 gives
    /// octave -1, index 6, so -12 + 11 = -1.
    /// </summary>
    private static int ScaleNote(int[] scale, int step)
    {
        int octave = step >= 0 ? step / scale.Length : (step - scale.Length + 1) / scale.Length;
        int index = step - octave * scale.Length;
        return octave * 12 + scale[index];
    }

    /// <summary>
    /// Tries the three chord steps in three octaves, from low to high. The strict comparison keeps
    /// the first on a tie: from 3 with degree 0, steps 2 and 4 are equally near and 2 wins.
    /// </summary>
    private static int NearestChordTone(int from, int degree, int scaleLength)
    {
        int best = from, bestDistance = int.MaxValue;
        for (int octave = 0; octave < 3; octave++)
            for (int v = 0; v < 3; v++)
            {
                int step = degree + 2 * v + octave * scaleLength;
                int d = Math.Abs(step - from);
                if (d < bestDistance) { best = step; bestDistance = d; }
            }
        return best;
    }

    /// <summary>
    /// A 32-bit xorshift. The state must not be zero, because zero only ever yields zero.
    /// </summary>
    private static uint Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }
}
