namespace Busline.Engine;

/// <summary>A playable sound on an object: a named clip, volume, loop and pitch. It stops when its object goes inactive.</summary>
public sealed class AudioSource : Component
{
    private AudioSystem? _system;

    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    /// <summary>Where the sound is heard from: -1 all left, 0 both sides alike, 1 all right.</summary>
    public float Pan { get; set; }
    public bool Loop { get; set; }
    /// <summary>Music follows the music volume; every other source the effects volume.</summary>
    public bool IsMusic { get; set; }
    private bool _playOnActivate;

    /// <summary>Starts playing whenever the object becomes active (a warning sound object, for example), and with
    /// its scene when the object is active from the start.</summary>
    public bool PlayOnActivate
    {
        get => _playOnActivate;
        set
        {
            _playOnActivate = value;
            // Scene builders set this after attaching: the source must still start with its scene.
            if (value && IsActive && !Owner.Scene.IsRunning) System?.QueueStart(this);
        }
    }

    public bool IsPlaying { get; internal set; }
    /// <summary>Times Play was called; tests read it.</summary>
    public int PlayCount { get; private set; }
    public float PlayingFor { get; internal set; }

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        PlayCount++;
        if (!IsActive) return;
        System?.Play(this);
    }

    public void Stop() => System?.Stop(this);

    private AudioSystem? System => _system ??= HasOwner ? Runtime.Audio : null;

    protected internal override void ActiveChanged(bool active)
    {
        if (!active) { if (IsPlaying) Stop(); }
        else if (PlayOnActivate)
        {
            // A scene being built is not playing yet: start with it.
            if (Owner.Scene.IsRunning) System?.Play(this);
            else System?.QueueStart(this);
        }
    }

    protected internal override void Destroyed()
    {
        if (IsPlaying) Stop();
    }
}
