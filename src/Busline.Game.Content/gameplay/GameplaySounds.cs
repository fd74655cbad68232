using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>The gameplay scene's sound sources, each on an object of its own under "Sounds".</summary>
internal sealed class GameplaySounds
{
    public GameplaySounds(Scene scene)
    {
        var root = scene.CreateObject("Sounds");
        Tap = Source(root, "TapSound", "tap");
        DoorOpen = Source(root, "DoorOpenSound", "door_open");
        DoorClose = Source(root, "DoorCloseSound", "door_close");
        StartChime = Source(root, "StartButtonSound", "start_chime");
        Engine = Source(root, "BusSound", "engine", loop: true, volume: 0.6f);
        Music = new AudioSource[4];
        for (int i = 0; i < 4; i++)
        {
            Music[i] = Source(root, $"Music{i + 1}", $"music{i + 1}", loop: true, volume: 0.5f);
            Music[i].IsMusic = true;
        }

        // Active only while the countdown warns; it sounds from its activation and falls silent when frozen.
        Warning = root.CreateChild("TimerSound");
        var warning = Warning.AddComponent<AudioSource>();
        warning.Clip = "warning";
        warning.Loop = true;
        warning.PlayOnActivate = true;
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

    private static AudioSource Source(SceneObject root, string name, string clip, bool loop = false, float volume = 1f)
    {
        var a = root.CreateChild(name).AddComponent<AudioSource>();
        a.Clip = clip;
        a.Loop = loop;
        a.Volume = volume;
        return a;
    }
}
