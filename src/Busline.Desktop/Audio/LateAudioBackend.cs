using Busline.Engine;

namespace Busline.Desktop.Audio;

/// <summary>
/// Stands in for the sound device while the clips are still being synthesised (alongside the window's creation),
/// then hands everything to the real backend. Nothing plays before the first scene starts, by which time the
/// real one is attached.
/// </summary>
internal sealed class LateAudioBackend : IAudioBackend
{
    private IAudioBackend _inner = new SilentAudioBackend();

    public IAudioBackend Inner => _inner;
    public bool IsAvailable => _inner.IsAvailable;

    public void Attach(IAudioBackend backend)
    {
        _inner.Dispose();
        _inner = backend;
    }

    public void Play(AudioSource source) => _inner.Play(source);
    public void Stop(AudioSource source) => _inner.Stop(source);
    public bool Update(AudioSource source, float volume, float pitch) => _inner.Update(source, volume, pitch);
    public void Dispose() => _inner.Dispose();
}
