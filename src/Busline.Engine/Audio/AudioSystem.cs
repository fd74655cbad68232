namespace Busline.Engine;

/// <summary>The playing sources, the master volume and the global pause that silences everything across scene loads.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSource> _playing = new();

    internal AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>While set, every source is silent; it outlasts scene loads.</summary>
    public bool GlobalPause { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public IReadOnlyList<AudioSource> Playing => _playing;

    /// <summary>True when the source plays and is heard (not silenced by the global pause).</summary>
    public bool IsAudible(AudioSource s) => s.IsPlaying && !GlobalPause && s.Volume > 0;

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

    internal void Update(Runtime runtime)
    {
        float dt = runtime.Clock.UnscaledDeltaTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed) { s.IsPlaying = false; _playing.RemoveAt(i); Backend.Stop(s); continue; }
            s.PlayingFor += dt;
            float volume = GlobalPause ? 0f : Math.Clamp(s.Volume, 0f, 1f) * MasterVolume;
            if (!Backend.Update(s, volume, s.Pitch))
            {
                s.IsPlaying = false;
                _playing.RemoveAt(i);
            }
        }
    }

    public void Dispose() => Backend.Dispose();
}
