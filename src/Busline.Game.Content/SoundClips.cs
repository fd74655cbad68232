using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>A sound the scenes play by name; <see cref="Loops"/> clips are made to repeat without a seam.</summary>
public sealed record SoundClip(string Name, bool Loops = false, bool IsMusic = false);

/// <summary>
/// Every clip the game's scenes name, in one list the program makes its sounds from: a scene takes its clips from
/// here, and a clip the program does not make cannot be named.
/// </summary>
public static class SoundClips
{
    public static readonly SoundClip Engine = new("engine", Loops: true);
    public static readonly SoundClip DoorOpen = new("door_open");
    public static readonly SoundClip DoorClose = new("door_close");
    public static readonly SoundClip StartChime = new("start_chime");
    public static readonly SoundClip Tap = new("tap");
    public static readonly SoundClip Warning = new("warning", Loops: true);
    public static readonly SoundClip MenuMusic = new("menu_music", Loops: true, IsMusic: true);
    public static readonly SoundClip Music1 = new("music1", Loops: true, IsMusic: true);
    public static readonly SoundClip Music2 = new("music2", Loops: true, IsMusic: true);
    public static readonly SoundClip Music3 = new("music3", Loops: true, IsMusic: true);
    public static readonly SoundClip Music4 = new("music4", Loops: true, IsMusic: true);
    public static readonly SoundClip Coin = new("coin");
    public static readonly SoundClip Fail = new("fail");
    /// <summary>The thud of the bus knocking into something solid, or a wheel striking a kerb (played quieter).</summary>
    public static readonly SoundClip Bump = new("bump");
    public static readonly SoundClip Horn = new("horn", Loops: true);
    public static readonly SoundClip CarHorn = new("car_horn");
    public static readonly SoundClip CarEngine = new("car_engine", Loops: true);
    public static readonly SoundClip ReverseBeep = new("reverse_beep", Loops: true);
    public static readonly SoundClip AirBrake = new("air_brake");
    public static readonly SoundClip CrossingBeep = new("crossing_beep", Loops: true);

    /// <summary>The gameplay scene's four tracks, in the order of its music button.</summary>
    public static readonly IReadOnlyList<SoundClip> GameplayMusic = [Music1, Music2, Music3, Music4];

    public static readonly IReadOnlyList<SoundClip> All =
        [Engine, DoorOpen, DoorClose, StartChime, Tap, Warning, MenuMusic, Music1, Music2, Music3, Music4, Coin, Fail, Bump,
         Horn, CarHorn, CarEngine, ReverseBeep, AirBrake, CrossingBeep];

    /// <summary>A source of <paramref name="clip"/> on <paramref name="on"/>, looping if the clip is made to.</summary>
    public static AudioSource AddSource(SceneObject on, SoundClip clip, float volume = 1f)
    {
        var source = on.AddComponent<AudioSource>();
        source.Clip = clip.Name;
        source.Loop = clip.Loops;
        source.IsMusic = clip.IsMusic;
        source.Volume = volume;
        return source;
    }

    /// <summary>The clip of this name, or null when the game has none.</summary>
    public static SoundClip? Named(string name) => All.FirstOrDefault(c => c.Name == name);
}
