using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Gameplay;

/// <summary>The real gameplay scene in a fresh runtime, started with the given saved bus and level.</summary>
internal sealed class GameplayRun : IDisposable
{
    private GameplayRun(Runtime runtime, float frameTime)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime, frameTime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public InputState Input => Runtime.Input;
    public GameManager Manager => GameManager.gm;

    public static GameplayRun Start(int bus = 0, int level = 0, int coins = 0, int open = 0, float frameTime = 1f / 60f)
    {
        // Earlier tests leave their scripts alive in runtimes nobody steps any more; the statics must not point there.
        GameStatics.Reset();

        var runtime = new Runtime();
        runtime.Device.NetworkOverride = false;
        runtime.Prefs.SetInt(PrefKeys.Bus, bus);
        runtime.Prefs.SetInt(PrefKeys.LS, level);
        runtime.Prefs.SetInt(PrefKeys.Coin, coins);
        runtime.Prefs.SetInt(PrefKeys.OL, open);
        GameScenes.Register(runtime);
        runtime.Start(SceneIds.Gameplay);
        var run = new GameplayRun(runtime, frameTime);
        run.Host.Frame();
        return run;
    }

    public SceneObject Find(string name) =>
        FindIn(Runtime.ActiveScene!, name) ?? throw new InvalidOperationException($"No object named {name} in the scene.");

    public static SceneObject? FindIn(Scene scene, string name)
    {
        SceneObject? found = null;
        scene.Visit(o => { if (found == null && o.Name == name) found = o; });
        return found;
    }

    public Button Button(SceneObject under, string name) =>
        (under.FindChild(name) ?? throw new InvalidOperationException($"No button {name} under {under.Name}."))
            .GetComponent<Button>()!;

    public void Dispose() => Host.Dispose();
}
