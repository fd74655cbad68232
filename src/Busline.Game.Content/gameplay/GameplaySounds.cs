using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>The gameplay scene's sound sources, each on an object of its own under "Sounds".</summary>
internal sealed class GameplaySounds
{
    public GameplaySounds(Scene scene)
    {
        var root = scene.CreateObject("Sounds");
        Tap = Source(root, "TapSound", SoundClips.Tap);
        DoorOpen = Source(root, "DoorOpenSound", SoundClips.DoorOpen);
        DoorClose = Source(root, "DoorCloseSound", SoundClips.DoorClose);
        StartChime = Source(root, "StartButtonSound", SoundClips.StartChime);
        Engine = Source(root, "BusSound", SoundClips.Engine, volume: 0.6f);
        Music = SoundClips.GameplayMusic.Select((clip, i) => Source(root, $"Music{i + 1}", clip, volume: 0.5f)).ToArray();

        // Active only while the countdown warns; it sounds from its activation and falls silent when frozen.
        Warning = root.CreateChild("TimerSound");
        SoundClips.AddSource(Warning, SoundClips.Warning).PlayOnActivate = true;
        Warning.AddComponent<WarningSound>();
        Warning.SetActive(false);
    }

    public AudioSource Tap { get; }
    public AudioSource DoorOpen { get; }
    public AudioSource DoorClose { get; }
    public AudioSource StartChime { get; }
    public AudioSource Engine { get; }
    public AudioSource[] Music { get; }
    public SceneObject Warning { get; }

    private static AudioSource Source(SceneObject root, string name, SoundClip clip, float volume = 1f) =>
        SoundClips.AddSource(root.CreateChild(name), clip, volume);
}
