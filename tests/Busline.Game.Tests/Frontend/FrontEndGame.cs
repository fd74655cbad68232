using System.Numerics;
using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Testing;

namespace Busline.Game.Tests.Frontend;

/// <summary>
/// The game's front end as the player meets it: the game's own scene list, or, for a test that plays the
/// gameplay scene's exits, the real front-end scenes in build order with a small gameplay stand-in at build
/// index 4. It starts at the splash and, unless asked not to, steps until the main menu runs.
/// </summary>
internal sealed class FrontEndGame : IDisposable
{
    public FrontEndGame(bool network = true, AdFill fill = AdFill.NoFill, Action<PreferenceStore>? prefs = null,
        bool toMenu = true, Func<Scene, IEnumerable<float>>? gameplay = null)
    {
        var start = gameplay == null
            ? TestHost.Game()
            : TestHost.Scenes(r =>
            {
                r.Scenes.Add(SceneIds.SplashName, SplashScene.Build);
                r.Scenes.Add(SceneIds.MainMenuName, MainMenuScene.Build);
                r.Scenes.Add(SceneIds.BusSelectionName, BusSelectionScene.Build);
                r.Scenes.Add(SceneIds.LevelSelectionName, LevelSelectionScene.Build);
                r.Scenes.Add(SceneIds.GameplayName, gameplay);
            });
        SimulatedAds networks = null!;
        Host = start.Options(new RuntimeOptions { LinkOpener = Links }).Network(network).Prefs(prefs)
            .Before(r =>
            {
                networks = SimulatedAds.For(r);
                networks.Fill = fill;
            })
            .Start();
        Networks = networks;
        if (!toMenu) return;
        Assert.True(Host.Until(() => SceneName == SceneIds.MainMenuName, 5f), "the splash did not reach the main menu");
        Frame();
    }

    public RecordingLinks Links { get; } = new();
    public Runtime Runtime => Host.Runtime;
    public HeadlessHost Host { get; }
    public SimulatedAds Networks { get; }
    public PreferenceStore Prefs => Runtime.Prefs;
    public Log Log => Runtime.Log;
    public Clock Clock => Runtime.Clock;
    public Scene Scene => Runtime.ActiveScene!;
    public string SceneName => Scene.Name;

    public void Frame() => Host.Frame();
    public void Frames(int n) => Host.Frames(n);
    public void Seconds(float s) => Host.Seconds(s);
    public bool Until(Func<bool> condition, float maxSeconds = 10f) => Host.Until(condition, maxSeconds);

    /// <summary>Loads a scene directly and runs its first frame.</summary>
    public void GoTo(string sceneName)
    {
        Runtime.Scenes.Load(sceneName);
        Frame();
        Frame();
        Assert.Equal(sceneName, SceneName);
    }

    public T Script<T>() where T : class => Scene.FindAll<T>().Single();

    /// <summary>An object of the running scene by name, inactive ones included.</summary>
    public SceneObject Object(string name)
    {
        SceneObject? found = null;
        Scene.Visit(o => { if (found == null && o.Name == name) found = o; });
        return found ?? throw new InvalidOperationException($"no object named {name} in {SceneName}");
    }

    public Button Button(string name) => Object(name).GetComponent<Button>()!;

    /// <summary>A pointer press and release on the middle of a widget, as a player's click.</summary>
    public void Click(Widget w)
    {
        var at = Runtime.Ui.CanvasToScreen(w.CanvasRect.Center);
        ClickAt(at);
    }

    public void ClickAt(Vector2 screen)
    {
        Runtime.Input.SetMousePosition(screen);
        Runtime.Input.SetMouseButton(0, true);
        Frame();
        Runtime.Input.SetMouseButton(0, false);
        Frame();
    }

    public void Key(Key key)
    {
        Runtime.Input.TapKey(key);
        Frame();
    }

    public void Dispose() => Host.Dispose();
}
