using Busline.Game.Scenes;

namespace Busline.Desktop.Audio;

/// <summary>
/// What makes one music track its own: key, mode, tempo, the chord of each bar (scale degrees from 0), the
/// sounds of lead and chords, how busy the drums are, and the seed of its tune.
/// </summary>
public sealed record MusicStyle(
    SoundClip Clip,
    int KeyNote,
    bool Minor,
    int Bpm,
    int[] Chords,
    Timbre Lead,
    Timbre Pad,
    bool Arpeggio,
    int Drums,
    uint Seed,
    float LeadLevel = 0.32f)
{
    public string Name => Clip.Name;
    public int Bars => Chords.Length;
}
