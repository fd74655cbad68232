using System.Numerics;
using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Testing;

namespace Busline.Game.Tests.EndToEnd;

/// <summary>
/// The whole game as a player meets it: the five real scenes on a runtime with a data folder on disk, stepped at
/// 1/60 s, played only through the pointer and the keyboard. Buttons are found by what they are bound to, the way
/// a player finds them by what they say, and pressed where they are drawn; a full-screen ad that comes up is
/// closed with its own close button, as a player would.
/// </summary>
internal sealed class WholeGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private WholeGame(HeadlessHost host, SimulatedAds ads)
    {
        Host = host;
        Ads = ads;
    }

    public Runtime Runtime => Host.Runtime;
    public HeadlessHost Host { get; }
    public SimulatedAds Ads { get; }
    public PreferenceStore Prefs => Runtime.Prefs;
    public InputState Input => Runtime.Input;
    public Clock Clock => Runtime.Clock;
    public Scene Scene => Runtime.ActiveScene!;
    public string SceneName => Scene.Name;
    public int AdsClosed { get; private set; }

    /// <summary>Starts the game as a new process would: fresh statics, a store on the folder, the splash first.</summary>
    public static WholeGame Open(string? dataFolder, bool network = true, AdFill fill = AdFill.Fill,
        ScriptErrorPolicy errors = ScriptErrorPolicy.Throw, Action<PreferenceStore>? prefs = null, int startScene = SceneIds.Splash,
        IAudioBackend? audio = null, Log? log = null)
    {
        SimulatedAds ads = null!;
        var host = TestHost.Game()
            .Options(new RuntimeOptions { DataFolder = dataFolder, ErrorPolicy = errors, LinkOpener = new NoBrowser(), AudioBackend = audio, Log = log })
            .Network(network).Prefs(prefs)
            .Before(r =>
            {
                ads = SimulatedAds.For(r);
                ads.Fill = fill;
            })
            .FirstScene(startScene).FrameTime(FrameTime).Start();
        return new WholeGame(host, ads);
    }

    public void Frame() => Host.Frame();

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Plays on for real seconds, closing any full-screen ad on the way.</summary>
    public void Seconds(float s)
    {
        int frames = (int)MathF.Ceiling(s / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            Frame();
            CloseAdIfShown();
        }
    }

    /// <summary>Steps until the condition holds, closing ads on the way; false if it did not within the real seconds.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
            CloseAdIfShown();
        }
        return condition();
    }

    public void WaitForScene(string name, float maxSeconds = 10f)
    {
        Assert.True(Until(() => SceneName == name && !Runtime.IsSuspended, maxSeconds),
            $"the game did not reach {name} within {maxSeconds} s; it is in {SceneName}");
        // The new scene's first frame has run: its buttons show as the player would see them.
        Frame();
    }

    /// <summary>The full-screen ad, if one covers the game: waits for its close button and clicks it.</summary>
    public void CloseAdIfShown()
    {
        if (Ads.FullScreen is not { } ad) return;
        for (int i = 0; i < 60 * 60 && !ad.CanClose; i++) Frame();
        Assert.True(ad.CanClose, "a full-screen ad never offered its close button");
        Frame();
        ClickAtCanvas(ad.CloseRect.Center);
        Assert.True(Until(() => Ads.FullScreen == null && !Runtime.IsSuspended, 1f), "the ad's close button did not close it");
        AdsClosed++;
    }

    /// <summary>From the splash (or the main menu) through the bus selection's Select into the given level.</summary>
    public void PlayFromTheMenu(int level)
    {
        if (SceneName == SceneIds.SplashName) WaitForScene(SceneIds.MainMenuName, 3f);
        Press(Bound(nameof(Load.Btn)));
        WaitForScene(SceneIds.BusSelectionName);
        Press(Bound(nameof(CarSelection.SelectMethod)));
        WaitForScene(SceneIds.LevelSelectionName);
        Press(Bound(nameof(LevelLoad.LevelSelction), level));
        WaitForScene(SceneIds.GameplayName);
    }

    // ---- finding buttons ----

    /// <summary>All buttons of the running scene and the kept-alive objects, shown or not.</summary>
    public List<Button> AllButtons()
    {
        var list = new List<Button>();
        foreach (var root in Scene.Roots) root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>The one visible button bound to the method (with the argument, when given).</summary>
    public Button Bound(string method, object? argument = null)
    {
        var found = Visible().Where(b => b.Method == method && (argument == null || Equals(b.Argument, argument))).ToList();
        Assert.True(found.Count == 1, $"{found.Count} visible buttons bound to {method}({argument}) in {SceneName}");
        return found[0];
    }

    /// <summary>The one visible button whose press chain runs the step (the door buttons of the gameplay scene).</summary>
    public Button Chained(string step)
    {
        var found = Visible().Where(b => b.Target is PressChain c && c.Steps.Contains(step)).ToList();
        Assert.True(found.Count == 1, $"{found.Count} visible buttons run {step} in {SceneName}");
        return found[0];
    }

    /// <summary>The one visible button with the object name (close buttons of dialogs carry no binding).</summary>
    public Button Named(string name, SceneObject? under = null)
    {
        var found = Visible().Where(b => b.Owner.Name == name && (under == null || IsUnder(b.Owner, under))).ToList();
        Assert.True(found.Count == 1, $"{found.Count} visible buttons named {name} in {SceneName}");
        return found[0];
    }

    public bool IsShown(string method, object? argument = null) =>
        Visible().Any(b => b.Method == method && (argument == null || Equals(b.Argument, argument)) && b.CanPress);

    public bool IsChainShown(string step) => Visible().Any(b => b.Target is PressChain c && c.Steps.Contains(step) && b.CanPress);

    private IEnumerable<Button> Visible() => Runtime.Ui.VisibleWidgets().OfType<Button>();

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    // ---- the player's hands ----

    /// <summary>
    /// Clicks the middle of the button with the mouse (press, one frame, release), after checking that the player
    /// could: the button can act and nothing covers its middle.
    /// </summary>
    public void Press(Button b)
    {
        Assert.True(b.CanPress, $"{b.Owner.Name} ({b.Method}) cannot be pressed now in {SceneName}");
        var centre = Runtime.Ui.Layout(b).Center;
        var hit = Runtime.Ui.HitTest(centre);
        Assert.True(hit != null && HandlerOf(hit) == b,
            $"{b.Owner.Name} ({b.Method}) is covered at its middle by {hit?.Owner.Name ?? "nothing that takes presses"}");
        int clicks = b.ClickCount;
        ClickAtCanvas(centre);
        Assert.True(b.ClickCount == clicks + 1, $"the click on {b.Owner.Name} ({b.Method}) did not reach it");
        CloseAdIfShown();
    }

    public void ClickAtCanvas(Vector2 canvas)
    {
        var screen = Runtime.Ui.CanvasToScreen(canvas);
        Input.SetMousePosition(screen);
        Input.SetMouseButton(0, true);
        Frame();
        Input.SetMouseButton(0, false);
        Frame();
    }

    public void Key(Key key)
    {
        Input.TapKey(key);
        Frame();
        CloseAdIfShown();
    }

    private static Widget? HandlerOf(Widget hit)
    {
        for (var o = hit.Owner; o != null; o = o.Parent)
        {
            var w = o.GetComponent<Widget>();
            if (w is Button or Slider) return w;
        }
        return null;
    }

    public void Dispose() => Host.Dispose();

    private sealed class NoBrowser : ILinkOpener
    {
        public void Open(Uri link) { }
    }
}
