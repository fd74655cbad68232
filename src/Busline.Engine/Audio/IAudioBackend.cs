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
}
