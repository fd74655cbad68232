/*
 * Checks the sounds made by ClipSynthesizer against the game's SoundClips records: names, looping,
 * length, loudness, clean joins and endings, and repeatability. Most tests read one shared set of
 * clips, looked up by name, and the theories take their names from the records. The last test
 * passes each clip's WAV bytes to Raylib to prove that they can be read back.
 */
using Busline.Desktop.Audio;
using Busline.Game.Scenes;
using Raylib_cs;

namespace Busline.Desktop.Tests.Audio;

public class ClipSynthesisTests
{
    /// <summary>
    /// Synthesis runs once, on first use, and the result is shared by the tests; none of them may
    /// change the sample arrays.
    /// </summary>
    private static readonly Lazy<Dictionary<string, SynthClip>> Clips = new(ClipSynthesizer.All);

    [Fact]
    public void Every_clip_of_the_game_is_made_and_loops_as_its_record_says()
    {
        // Both name lists are sorted before comparing, so a missing clip and an extra one both
        // fail while order does not matter.
        Assert.Equal(SoundClips.All.Select(c => c.Name).Order(), Clips.Value.Keys.Order());
        foreach (var clip in SoundClips.All) Assert.Equal(clip.Loops, Clips.Value[clip.Name].Loopable);
    }

    /// <summary>
    /// Taken from the game's records, so a newly added looping clip is tested without editing this
    /// class.
    /// </summary>
    public static TheoryData<string> Loops => [.. SoundClips.All.Where(c => c.Loops).Select(c => c.Name)];
    public static TheoryData<string> OneShots => [.. SoundClips.All.Where(c => !c.Loops).Select(c => c.Name)];

    [Theory]
    [InlineData("engine", 1.0, 1.0)]
    [InlineData("warning", 1.0, 1.0)]
    [InlineData("door_open", 0.8, 1.6)]
    [InlineData("door_close", 0.8, 1.6)]
    [InlineData("start_chime", 0.8, 2.0)]
    [InlineData("tap", 0.04, 0.15)]
    [InlineData("coin", 0.2, 0.8)]
    [InlineData("fail", 0.6, 1.6)]
    [InlineData("menu_music", 8, 20)]
    [InlineData("music1", 8, 20)]
    [InlineData("music2", 8, 20)]
    [InlineData("music3", 8, 20)]
    [InlineData("music4", 8, 20)]
    public void Clips_have_their_length_and_are_not_silent(string name, double min, double max)
    {
        var c = Clips.Value[name];
        Assert.InRange(c.Seconds, min, max);
        Assert.Equal(ClipSynthesizer.SampleRate, c.SampleRate);
        // Root mean square as a share of 16-bit full scale: 0.02 is a level of about 655 out of
        // 32768.
        double rms = Math.Sqrt(c.Samples.Average(s => (double)s * s)) / 32768.0;
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F4})");
        // The cast to int matters: Math.Abs on a short of -32768 throws an overflow exception.
        Assert.True(c.Samples.Max(s => Math.Abs((int)s)) < 32767, $"{name} clips at full scale");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_click(string name)
    {
        var s = Clips.Value[name].Samples;
        var steps = new int[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The 99th percentile of the clip's own sample-to-sample steps sets the limit, so a noisy
        // clip may have a larger seam than a smooth one. The floor of 64 keeps a very quiet clip
        // from failing over a tiny jump.
        int typicalLargeStep = Math.Max(steps[(int)(steps.Length * 0.99)], 64);
        int seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typicalLargeStep, $"{name}: the jump from the end back to the start ({seam}) is a click; 99% of steps are below {typicalLargeStep}");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_fade_out_before_their_end(string name)
    {
        var s = Clips.Value[name].Samples;
        // One 200th of a second, so the last 5 ms must stay below 1200, under 4% of full scale.
        int tail = ClipSynthesizer.SampleRate / 200;
        Assert.True(s[^tail..].Max(v => Math.Abs((int)v)) < 1200, $"{name} is cut off while still loud");
    }

    [Fact]
    public void The_five_music_tracks_differ_from_one_another()
    {
        var tracks = ClipSynthesizer.Tracks.Select(t => Clips.Value[t.Name].Samples).ToArray();
        // Starting b at a + 1 compares each pair once and never a track with itself.
        for (int a = 0; a < tracks.Length; a++)
            for (int b = a + 1; b < tracks.Length; b++)
                Assert.True(Correlation(tracks[a], tracks[b]) < 0.5, $"tracks {a} and {b} sound alike");
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        var again = ClipSynthesizer.All();
        foreach (var clip in SoundClips.All) Assert.Equal(Clips.Value[clip.Name].Samples, again[clip.Name].Samples);
    }

    [Fact]
    public unsafe void Raylib_reads_every_clip_back_from_its_in_memory_wav()
    {
        foreach (var c in Clips.Value.Values)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", c.Wav);
            try
            {
                Assert.True(Raylib.IsWaveValid(wave), c.Name);
                // With one channel, a frame holds a single sample, so the count must equal the
                // array length.
                Assert.Equal((uint)c.Samples.Length, wave.SampleCount);
                Assert.Equal((uint)c.SampleRate, wave.SampleRate);
                Assert.Equal(1u, wave.Channels);
            }
            finally
            {
                // The wave lives in native memory that the garbage collector does not free, so it
                // is unloaded even when an assertion throws.
                Raylib.UnloadWave(wave);
            }
        }
    }

    /// <summary>
    /// Normalised correlation at zero shift over the shorter length: 1 for identical tracks, near 0
    /// for unrelated ones. The absolute value makes an inverted copy count as alike, and 1e-9
    /// avoids dividing by zero when a track is silent.
    /// </summary>
    private static double Correlation(short[] a, short[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++) { ab += (double)a[i] * b[i]; aa += (double)a[i] * a[i]; bb += (double)b[i] * b[i]; }
        return Math.Abs(ab) / Math.Sqrt(aa * bb + 1e-9);
    }
}
