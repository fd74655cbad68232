namespace Busline.Engine;

/// <summary>What actually makes sound. The engine tells it which sources play, at which volume and pitch.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no sound device: everything still works, silently.</summary>
    bool IsAvailable { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Called every frame for each playing source; also reports whether a one-shot has finished.</summary>
    bool Update(AudioSource source, float volume, float pitch);

    /// <summary>
    /// The global pause began or ended. Sources keep their place while paused (they get volume 0 meanwhile); a
    /// backend that can hold its streams still should do it here, so a one-shot does not run out unheard.
    /// </summary>
    void SetGlobalPause(bool paused) { }
}
