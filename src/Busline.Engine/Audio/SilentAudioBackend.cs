namespace Busline.Engine;

/// <summary>No sound device: sources report playing until stopped (loops) or for their clip's length (one-shots).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<string, float>? _clipLength;

    public SilentAudioBackend(Func<string, float>? clipLength = null) => _clipLength = clipLength;

    public bool IsAvailable => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }

    public bool Update(AudioSource source, float volume, float pitch)
    {
        if (source.Loop || _clipLength == null) return true;
        return source.PlayingFor < _clipLength(source.Clip);
    }

    public void Dispose() { }
}
