namespace Busline.Engine;

/// <summary>The playing sources, the master volume and the global pause that silences everything across scene loads.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSource> _playing = new();
    // Sources that should start on activation but became active while their scene was still being built.
    private readonly List<AudioSource> _pendingStart = new();
    private bool _globalPause;

    internal AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>While set, every source is held silent where it is; it outlasts scene loads.</summary>
    public bool GlobalPause
    {
        get => _globalPause;
        set
        {
            if (_globalPause == value) return;
            _globalPause = value;
            Backend.SetGlobalPause(value);
        }
    }

    public float MasterVolume { get; set; } = 1f;
    /// <summary>The player's share for music and for everything else, on top of <see cref="MasterVolume"/>.</summary>
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public IReadOnlyList<AudioSource> Playing => _playing;

    /// <summary>True when the source plays and is heard (not silenced by the global pause or a zero volume).</summary>
    public bool IsAudible(AudioSource s) => s.IsPlaying && !GlobalPause && s.Volume > 0 && MasterVolume > 0;

    internal void Play(AudioSource s)
    {
        if (s.IsPlaying) Backend.Stop(s);
        else _playing.Add(s);
        s.IsPlaying = true;
        s.PlayingFor = 0;
        Backend.Play(s);
    }

    internal void Stop(AudioSource s)
    {
        if (!s.IsPlaying) return;
        s.IsPlaying = false;
        _playing.Remove(s);
        Backend.Stop(s);
    }

    internal void QueueStart(AudioSource s)
    {
        if (!_pendingStart.Contains(s)) _pendingStart.Add(s);
    }

    /// <summary>Starts the queued sources whose scene now runs; the others wait for theirs.</summary>
    internal void StartPending()
    {
        if (_pendingStart.Count == 0) return;
        int keep = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var s = _pendingStart[i];
            if (s.IsDestroyed || !s.HasOwner) continue;
            if (!s.Owner.Scene.IsRunning) { _pendingStart[keep++] = s; continue; }
            if (s.IsActive && !s.IsPlaying) Play(s);
        }
        _pendingStart.RemoveRange(keep, _pendingStart.Count - keep);
    }

    internal void Update(float realDelta)
    {
        float dt = GlobalPause ? 0f : realDelta;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed) { s.IsPlaying = false; _playing.RemoveAt(i); Backend.Stop(s); continue; }
            s.PlayingFor += dt;
            float share = s.IsMusic ? MusicVolume : EffectsVolume;
            float volume = GlobalPause ? 0f : Math.Clamp(s.Volume, 0f, 1f) * Math.Clamp(MasterVolume * share, 0f, 1f);
            if (!Backend.Update(s, volume, s.Pitch))
            {
                s.IsPlaying = false;
                _playing.RemoveAt(i);
            }
        }
    }

    public void Dispose() => Backend.Dispose();
}
