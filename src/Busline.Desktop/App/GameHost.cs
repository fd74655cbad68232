using System.Diagnostics;
using Busline.Desktop.Ads;
using Busline.Desktop.Audio;
using Busline.Desktop.Cli;
using Busline.Desktop.Overlays;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Scenes;

namespace Busline.Desktop.App;

/// <summary>
/// The runtime the program plays: its folders, log, sound, scenes, ad networks and overlays, as the options ask. The
/// clips are synthesised on another thread while the window opens; <see cref="OpenSound"/> waits for them.
/// </summary>
internal sealed class GameHost : IDisposable
{
    private Task<Dictionary<string, SynthClip>>? _synthesis;
    private readonly LateAudioBackend _audio;

    private GameHost(Runtime runtime, SettingsStore settings, Task<Dictionary<string, SynthClip>> synthesis, LateAudioBackend audio)
    {
        Runtime = runtime;
        Settings = settings;
        _synthesis = synthesis;
        _audio = audio;
    }

    public Runtime Runtime { get; }
    /// <summary>The player's settings.json; flags override it for the run in the loops, never in the file.</summary>
    public SettingsStore Settings { get; }

    /// <summary>What the renderer draws above the game, in this order: the ad overlays, the notice of failing saves.</summary>
    public List<IOverlayDrawer> Overlays { get; } = new();

    public static GameHost Create(DesktopOptions options)
    {
        var synthesis = Task.Run(() =>
        {
            var sw = Stopwatch.StartNew();
            var clips = ClipSynthesizer.All();
            SynthesisMilliseconds = sw.Elapsed.TotalMilliseconds;
            return clips;
        });
        string stateFolder = DataFolders.State(options.DataDir);
        var log = Log.ToFolder(stateFolder, options.LogStderr);
        var audio = new LateAudioBackend();
        var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = DataFolders.Data(options.DataDir),
            Log = log,
            AudioBackend = audio,
            ErrorPolicy = ScriptErrorPolicy.LogAndContinue,
        });
        if (options.Offline) runtime.Device.NetworkOverride = false;
        StreetLifeSwitch.On = options.Traffic == TrafficMode.On;
        if (options.TimeOfDay != null || options.Weather != null)
            runtime.AddService(new AtmosphereOverride { TimeOfDay = options.TimeOfDay, Weather = options.Weather });
        GameScenes.Register(runtime);
        var settings = SettingsStore.Open(DataFolders.Config(options.DataDir), log);
        settings.Attach(runtime);
        var host = new GameHost(runtime, settings, synthesis, audio);
        host.Overlays.Add(AdSetup.Attach(runtime, options.Ads));
        host.Overlays.Add(new SaveNotice());
        return host;
    }

    private static double SynthesisMilliseconds { get; set; }

    /// <summary>Waits for the clips and plays them on the sound device, or silently (one-shots still last their clip's length) without one; once only.</summary>
    public void OpenSound(bool device)
    {
        if (_synthesis == null) return;
        var clips = _synthesis.GetAwaiter().GetResult();
        var log = Runtime.Log;
        log.Write($"synthesised {clips.Count} sound clips in {SynthesisMilliseconds:F0} ms");
        IAudioBackend? backend = null;
        if (device)
        {
            var sw = Stopwatch.StartNew();
            backend = RaylibAudioBackend.TryCreate(clips, log);
            log.Write(backend == null
                ? $"no sound device: the game plays silently ({sw.Elapsed.TotalMilliseconds:F0} ms to find out)"
                : $"sound device open, clips loaded in {sw.Elapsed.TotalMilliseconds:F0} ms");
        }
        var seconds = clips.ToDictionary(c => c.Key, c => c.Value.Seconds, StringComparer.Ordinal);
        _audio.Attach(backend ?? new SilentAudioBackend(name => seconds.TryGetValue(name, out var s) ? s : 0f));
        // The device has its own copies and silence needs only the lengths: the synthesised samples (8 MiB) can go.
        _synthesis = null;
    }

    public void Dispose()
    {
        if (_synthesis is { IsCompleted: false } synthesis) synthesis.Wait();
        Settings.Flush();
        Runtime.Dispose();
    }
}
