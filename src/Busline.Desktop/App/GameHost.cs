using System.Diagnostics;
using Busline.Desktop.Audio;
using Busline.Desktop.Cli;
using Busline.Desktop.Demo;
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Desktop.App;

/// <summary>The runtime the program plays: its folders, log, sound, scenes and start-up hooks, as the options ask.</summary>
internal sealed class GameHost : IDisposable
{
    private GameHost(Runtime runtime, IReadOnlyDictionary<string, SynthClip> clips)
    {
        Runtime = runtime;
        Clips = clips;
    }

    public Runtime Runtime { get; }
    public IReadOnlyDictionary<string, SynthClip> Clips { get; }

    /// <summary>Builds the runtime with its scenes registered; sound is opened only when asked (a window run).</summary>
    public static GameHost Create(DesktopOptions options, bool openSound)
    {
        string stateFolder = DataFolders.State(options.DataDir);
        var log = Log.ToFolder(stateFolder, options.LogStderr);

        var sw = Stopwatch.StartNew();
        var clips = ClipSynthesizer.All();
        log.Write($"synthesised {clips.Count} sound clips in {sw.Elapsed.TotalMilliseconds:F0} ms");

        IAudioBackend? audio = null;
        if (openSound)
        {
            audio = RaylibAudioBackend.TryCreate(clips, log);
            if (audio == null) log.Write("no sound device: the game plays silently");
        }
        audio ??= new SilentAudioBackend(name => clips.TryGetValue(name, out var c) ? c.Seconds : 0f);

        var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = DataFolders.Data(options.DataDir),
            Log = log,
            AudioBackend = audio,
            ErrorPolicy = ScriptErrorPolicy.LogAndContinue,
        });
        if (options.Offline) runtime.Device.NetworkOverride = false;
        GameScenes.Register(runtime);
        DemoScene.Register(runtime);
        ProgramHooks.OnRuntimeCreated(runtime, options);
        return new GameHost(runtime, clips);
    }

    public void Dispose() => Runtime.Dispose();
}
