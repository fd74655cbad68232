using Busline.Engine;
using Busline.Game;
using Busline.Game.Scenes;

namespace Busline.Testing;

/// <summary>
/// The one way a test starts a headless game: the scripts' static fields cleared as a new process has them, a
/// fresh runtime, then in this order the network answer, the saved values, whatever must exist before the scenes
/// (the simulated ad networks), the scene list, the first scene, and a host that steps it at a fixed frame time.
/// </summary>
internal sealed class TestHost
{
    private RuntimeOptions? _options;
    private bool? _network;
    private readonly List<Action<PreferenceStore>> _prefs = new();
    private readonly List<Action<Runtime>> _before = new();
    private Action<Runtime> _scenes = _ => { };
    private int _first;
    private float _frameTime = 1f / 60f;

    private TestHost() { }

    /// <summary>The game's own scene list, as the program registers it.</summary>
    public static TestHost Game() => new() { _scenes = GameScenes.Register };

    /// <summary>One scene built by the test.</summary>
    public static TestHost Scene(string name, Action<Scene> build) => new() { _scenes = r => r.Scenes.Add(name, build) };

    /// <summary>A scene list of the test's own making.</summary>
    public static TestHost Scenes(Action<Runtime> register) => new() { _scenes = register };

    public TestHost Options(RuntimeOptions options) { _options = options; return this; }

    public TestHost Network(bool online) { _network = online; return this; }

    public TestHost Pref(string key, int value) => Prefs(p => p.SetInt(key, value));

    public TestHost Prefs(Action<PreferenceStore>? prefs)
    {
        if (prefs != null) _prefs.Add(prefs);
        return this;
    }

    /// <summary>Runs on the runtime before the scenes are registered.</summary>
    public TestHost Before(Action<Runtime>? before)
    {
        if (before != null) _before.Add(before);
        return this;
    }

    public TestHost FirstScene(int buildIndex) { _first = buildIndex; return this; }

    public TestHost FrameTime(float seconds) { _frameTime = seconds; return this; }

    public HeadlessHost Start()
    {
        // Earlier tests leave their scripts alive in runtimes nobody steps any more; the statics must not point there.
        GameStatics.Reset();
        var runtime = new Runtime(_options);
        if (_network is bool online) runtime.Device.NetworkOverride = online;
        foreach (var p in _prefs) p(runtime.Prefs);
        foreach (var b in _before) b(runtime);
        _scenes(runtime);
        runtime.Start(_first);
        return new HeadlessHost(runtime, _frameTime);
    }
}
