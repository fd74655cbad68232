/*
 * Starts the gameplay scene on a headless host and gives tests short ways to its input, manager
 * and objects. Start writes the saved choices as preferences before the scene loads, then runs one
 * frame. The caller owns the run and must dispose it, which disposes the host.
 */
using Busline.Engine;
using Busline.Testing;

namespace Busline.Game.Tests.Gameplay;

/// <summary>The real gameplay scene in a fresh runtime, started with the given saved bus and level.</summary>
internal sealed class GameplayRun : IDisposable
{
    private GameplayRun(HeadlessHost host) => Host = host;

    public Runtime Runtime => Host.Runtime;
    public HeadlessHost Host { get; }
    public InputState Input => Runtime.Input;
    /// <summary>
    /// This reads the static GameManager.gm rather than anything held by the run, so two runs alive
    /// together would share one answer.
    /// </summary>
    public GameManager Manager => GameManager.gm;

    public static GameplayRun Start(int bus = 0, int level = 0, int coins = 0, int open = 0, float frameTime = 1f / 60f)
    {
        var run = new GameplayRun(TestHost.Game().Network(false)
            .Pref(PrefKeys.Bus, bus).Pref(PrefKeys.LS, level).Pref(PrefKeys.Coin, coins).Pref(PrefKeys.OL, open)
            .FirstScene(SceneIds.Gameplay).FrameTime(frameTime).Start());
        run.Host.Frame();
        return run;
    }

    public SceneObject Find(string name) =>
        FindIn(Runtime.ActiveScene!, name) ?? throw new InvalidOperationException($"No object named {name} in the scene.");

    public static SceneObject? FindIn(Scene scene, string name)
    {
        SceneObject? found = null;
        // The visit goes on after a match, so the null test is what keeps the first object when
        // several share a name.
        scene.Visit(o => { if (found == null && o.Name == name) found = o; });
        return found;
    }

    public Button Button(SceneObject under, string name) =>
        (under.FindChild(name) ?? throw new InvalidOperationException($"No button {name} under {under.Name}."))
            .GetComponent<Button>()!;

    public void Dispose() => Host.Dispose();
}
