using System.Runtime.InteropServices;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Audio;

/// <summary>
/// Plays the synthesised clips through raylib. One-shots are sound aliases (several sources may play one clip at
/// once); a looping source gets its own music stream, which repeats without a gap and takes a pitch per frame.
/// Each clip is kept once as its WAV file in native memory, which the streams read; the device's own copy of a clip
/// (converted to the device's format, 32-bit float stereo: four times the 16-bit mono file) is made the first time
/// the clip plays as a one-shot, so clips that only ever loop (the engine, the music tracks) never get one.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, LoadedClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Playing> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;

    private RaylibAudioBackend(Log log) => _log = log;

    public bool IsAvailable => true;

    /// <summary>Opens the sound device and loads the clips; null when there is no device.</summary>
    public static RaylibAudioBackend? TryCreate(IReadOnlyDictionary<string, SynthClip> clips, Log log)
    {
        AlsaQuiet.Apply();
        // The outcome is logged in one line by the caller; raylib's own warning would repeat it on the console.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return null;
        var backend = new RaylibAudioBackend(log);
        foreach (var clip in clips.Values) backend._clips[clip.Name] = LoadedClip.Load(clip);
        return backend;
    }

    public void Play(AudioSource source)
    {
        Stop(source);
        if (!_clips.TryGetValue(source.Clip, out var clip))
        {
            _log.WriteOnce("clip:" + source.Clip, $"no sound clip named \"{source.Clip}\"; the source stays silent");
            return;
        }
        var p = source.Loop ? Playing.Looping(clip) : Playing.Once(clip);
        _playing[source] = p;
        p.Start(source.Volume, source.Pitch, source.Pan);
    }

    public void Stop(AudioSource source)
    {
        if (!_playing.Remove(source, out var p)) return;
        p.Release();
    }

    public bool Update(AudioSource source, float volume, float pitch)
    {
        if (!_playing.TryGetValue(source, out var p)) return source.Loop;
        bool still = p.Update(volume, pitch, source.Pan);
        if (!still)
        {
            _playing.Remove(source);
            p.Release();
        }
        return still;
    }

    public void Dispose()
    {
        foreach (var p in _playing.Values) p.Release();
        _playing.Clear();
        foreach (var c in _clips.Values) c.Dispose();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A clip on the device: its WAV bytes in native memory for streams, and a sound for one-shots once one plays.</summary>
    private sealed class LoadedClip : IDisposable
    {
        private Sound _sound;
        private bool _hasSound;
        public byte* Wav;
        public int WavSize;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly Stack<Music> FreeStreams = new();
        public readonly List<Sound> Aliases = new();
        public readonly List<Music> Streams = new();

        public static LoadedClip Load(SynthClip clip)
        {
            var c = new LoadedClip { WavSize = clip.Wav.Length };
            // Raylib reads a stream's file from this memory while it plays, so it must not move or go away.
            c.Wav = (byte*)NativeMemory.Alloc((nuint)clip.Wav.Length);
            clip.Wav.AsSpan().CopyTo(new Span<byte>(c.Wav, clip.Wav.Length));
            return c;
        }

        /// <summary>The device's copy of the clip, made when it first plays as a one-shot (one-shot clips are short: a second or two).</summary>
        private Sound DeviceSound()
        {
            if (_hasSound) return _sound;
            fixed (byte* ext = ".wav\0"u8)
            {
                var wave = Raylib.LoadWaveFromMemory((sbyte*)ext, Wav, WavSize);
                _sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
            _hasSound = true;
            return _sound;
        }

        public Sound TakeAlias()
        {
            if (FreeAliases.TryPop(out var s)) return s;
            s = Raylib.LoadSoundAlias(DeviceSound());
            Aliases.Add(s);
            return s;
        }

        public Music TakeStream()
        {
            if (FreeStreams.TryPop(out var m)) return m;
            fixed (byte* ext = ".wav\0"u8) m = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, Wav, WavSize);
            m.Looping = true;
            Streams.Add(m);
            return m;
        }

        public void Dispose()
        {
            foreach (var a in Aliases) Raylib.UnloadSoundAlias(a);
            foreach (var m in Streams) Raylib.UnloadMusicStream(m);
            if (_hasSound) Raylib.UnloadSound(_sound);
            NativeMemory.Free(Wav);
        }
    }

    private sealed class Playing
    {
        private readonly LoadedClip _clip;
        private readonly bool _loop;
        private Sound _sound;
        private Music _music;

        private Playing(LoadedClip clip, bool loop)
        {
            _clip = clip;
            _loop = loop;
        }

        public static Playing Once(LoadedClip clip) => new(clip, false) { _sound = clip.TakeAlias() };
        public static Playing Looping(LoadedClip clip) => new(clip, true) { _music = clip.TakeStream() };

        public void Start(float volume, float pitch, float pan)
        {
            if (_loop)
            {
                Raylib.SeekMusicStream(_music, 0);
                Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
                Raylib.SetMusicPitch(_music, SafePitch(pitch));
                Raylib.SetMusicPan(_music, RaylibPan(pan));
                Raylib.PlayMusicStream(_music);
            }
            else
            {
                Raylib.SetSoundVolume(_sound, Math.Clamp(volume, 0f, 1f));
                Raylib.SetSoundPitch(_sound, SafePitch(pitch));
                Raylib.SetSoundPan(_sound, RaylibPan(pan));
                Raylib.PlaySound(_sound);
            }
        }

        public bool Update(float volume, float pitch, float pan)
        {
            if (_loop)
            {
                Raylib.SetMusicVolume(_music, volume);
                Raylib.SetMusicPitch(_music, SafePitch(pitch));
                Raylib.SetMusicPan(_music, RaylibPan(pan));
                Raylib.UpdateMusicStream(_music);
                return true;
            }
            Raylib.SetSoundVolume(_sound, volume);
            Raylib.SetSoundPitch(_sound, SafePitch(pitch));
            Raylib.SetSoundPan(_sound, RaylibPan(pan));
            return Raylib.IsSoundPlaying(_sound);
        }

        public void Release()
        {
            if (_loop)
            {
                Raylib.StopMusicStream(_music);
                _clip.FreeStreams.Push(_music);
            }
            else
            {
                Raylib.StopSound(_sound);
                _clip.FreeAliases.Push(_sound);
            }
        }

        /// <summary>Our pan (-1 left, 1 right) in raylib's terms, where 0.5 is the middle and larger values lean left.</summary>
        private static float RaylibPan(float pan) => float.IsFinite(pan) ? 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f) : 0.5f;

        private static float SafePitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.25f, 4f) : 1f;
    }
}
