namespace Busline.Engine;

/// <summary>
/// No sound device: sources report playing until stopped (loops) or for their clip's length (one-shots), and the
/// backend keeps what would be heard, so a test (or a machine without sound) can still tell what plays.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private const int StartedKept = 256;
    private readonly Func<string, float>? _clipLength;
    private readonly Dictionary<AudioSource, float> _current = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _started = new();

    public SilentAudioBackend(Func<string, float>? clipLength = null) => _clipLength = clipLength;

    public bool IsAvailable => false;

    /// <summary>The sources this backend is playing now.</summary>
    public IReadOnlyCollection<AudioSource> Current => _current.Keys;
    /// <summary>Clips started, oldest first (the last 256).</summary>
    public IReadOnlyList<string> Started => _started;
    public bool Paused { get; private set; }

    /// <summary>The volume the source was last given (0 while paused); 0 for a source that is not playing.</summary>
    public float VolumeOf(AudioSource source) => _current.TryGetValue(source, out float v) ? v : 0f;

    public bool IsPlaying(string clip)
    {
        foreach (var s in _current.Keys) if (s.Clip == clip) return true;
        return false;
    }

    public void Play(AudioSource source)
    {
        _current[source] = 0f;
        if (_started.Count == StartedKept) _started.RemoveAt(0);
        _started.Add(source.Clip);
    }

    public void Stop(AudioSource source) => _current.Remove(source);

    public bool Update(AudioSource source, float volume, float pitch)
    {
        bool on = source.Loop || _clipLength == null || source.PlayingFor < _clipLength(source.Clip);
        if (on) _current[source] = volume;
        else _current.Remove(source);
        return on;
    }

    public void SetGlobalPause(bool paused) => Paused = paused;

    public void Dispose() => _current.Clear();
}
