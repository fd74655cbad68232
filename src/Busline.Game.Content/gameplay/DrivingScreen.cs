using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// The driving screen's own widgets on the scene layer: coins, countdown, start, pause, music, the per-bus camera
/// controls and the parking countdown. Everything starts as the mission expects: the start button and music
/// entry 0 showing, the countdown texts and their backdrop hidden, the per-bus controls hidden until the manager
/// shows the selected bus's.
/// </summary>
internal sealed class DrivingScreen
{
    public const string CountdownCaption = "Hold the bus inside the bay";
    /// <summary>The four parking-countdown faces; the stop script never shows the fourth.</summary>
    public static readonly string[] CountdownTexts = ["3", "2", "1", "STOP!"];
    /// <summary>What each music button entry plays when pressed: entry k starts track k + 1.</summary>
    public static readonly string[] MusicCaptions = ["Play track 1", "Play track 2", "Play track 3", "Play track 4"];

    public DrivingScreen(Scene scene, GameManager gm, int busCount)
    {
        var root = UiKit.Canvas(scene, "DrivingScreen");
        // The gamepad reaches these through its bindings (A starts, Start pauses); the d-pad steers here.
        root.Navigable = false;
        Root = root.Owner;

        var coins = UiKit.Panel(root, "CoinBox", 0, 0, 20, 20, 210, 56);
        UiKit.Label(coins, "CoinCaption", "Coins", 0, 0.5f, 16, 0, 80, 40, UiKit.SmallSize, UiKit.TextDim, TextAlign.Left);
        CoinCount = UiKit.Label(coins, "CoinCount", "0", 1, 0.5f, -16, 0, 110, 40, UiKit.HeadingSize - 6, UiKit.Accent,
            TextAlign.Right, bold: true);

        var clock = UiKit.Panel(root, "CountdownBox", 0.5f, 0, 0, 20, 170, 64);
        TimerText = UiKit.Label(clock, "TimerText", "1:00", 0.5f, 0.5f, 0, 0, 160, 56, UiKit.HeadingSize, bold: true);

        Pause = UiKit.Button(root, "Pause", DriverActions.Pause, 0, 0, 20, 90, 210, 56, UiKit.Neutral, alsoKey: "Esc");
        Pause.Bind(gm, nameof(GameManager.Pause));

        MusicButtons = new SceneObject[4];
        string[] actions = [nameof(GameManager.MusicChange), nameof(GameManager.MusicChange1),
            nameof(GameManager.MusicChange2), nameof(GameManager.MusicChange3)];
        for (int i = 0; i < 4; i++)
        {
            var b = UiKit.Button(root, MusicCaptions[i], DriverActions.Music, 0, 0, 20, 156, 210, 56, UiKit.Neutral, name: $"MusicButton{i}");
            b.Bind(gm, actions[i]);
            b.Owner.SetActive(i == 0);
            MusicButtons[i] = b.Owner;
            MusicButtonWidgets.Add(b);
        }

        CameraPanels = new SceneObject[busCount];
        CameraButtons = new SceneObject[busCount];
        for (int bus = 0; bus < busCount; bus++)
        {
            var panel = UiKit.Panel(root, $"CameraPanel{bus}", 0, 0, 20, 222, 210, 64, Rgba.Transparent);
            panel.BlocksPointer = false;
            var b = UiKit.Button(panel, "View", DriverActions.View, 0.5f, 0.5f, 0, 0, 210, 56, UiKit.Neutral, name: $"CameraSwitch{bus}");
            PressChain.On(b)
                .Then(nameof(GameManager.BtnSound), gm.BtnSound)
                .Then(nameof(GameManager.CameraIncreamentFunction), gm.CameraIncreamentFunction);
            b.Owner.SetActive(false);
            panel.Owner.SetActive(false);
            CameraPanels[bus] = panel.Owner;
            CameraButtons[bus] = b.Owner;
            CameraButtonWidgets.Add(b);
        }

        Start = UiKit.Button(root, "Start", DriverActions.Start, 0.5f, 0.8f, 0, 0, 280, 84, UiKit.Success);
        Start.Bind(gm, nameof(GameManager.hideStartBtn));

        // Between the guide card above and the bus below.
        var counter = UiKit.Panel(root, "CounterImg", 0.5f, 0.36f, 0, 0, 300, 190, UiKit.Surface);
        counter.BlocksPointer = false;
        var caption = UiKit.Label(counter, "Caption", CountdownCaption, 0.5f, 0, 0, 12, 280, 30, UiKit.SmallSize, UiKit.TextDim);
        caption.Pivot = new System.Numerics.Vector2(0.5f, 0);
        Texts = new SceneObject[CountdownTexts.Length];
        for (int i = 0; i < Texts.Length; i++)
        {
            // Opaque faces in one spot: when the stop's pending calls leave more than one showing, the latest wins.
            var face = UiKit.Panel(counter, $"Text{i}", 0.5f, 1, 0, -12, 260, 130, UiKit.SurfaceRaised);
            face.BlocksPointer = false;
            UiKit.Label(face, "Text", CountdownTexts[i], 0.5f, 0.5f, 0, 0, 260, 120, 84,
                i == 3 ? UiKit.Danger : UiKit.Highlight, bold: true);
            face.Owner.SetActive(false);
            Texts[i] = face.Owner;
        }
        counter.Owner.SetActive(false);
        CounterImg = counter.Owner;

        // The inset is placed in window fractions; anchoring the frame to the same fractions keeps them together
        // on a canvas wider or taller than the reference.
        var frame = UiKit.Panel(root, "MinimapFrame", 0, 0, 0, 0, 8, 8, Rgba.Transparent, 6);
        frame.AnchorMin = new System.Numerics.Vector2(MinimapRect.X, MinimapRect.Y);
        frame.AnchorMax = new System.Numerics.Vector2(MinimapRect.Right, MinimapRect.Bottom);
        frame.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        frame.Outline = UiKit.Highlight;
        frame.BlocksPointer = false;
        MinimapFrame = frame;
    }

    public Panel MinimapFrame { get; private set; } = null!;

    /// <summary>Where the minimap inset sits, as fractions of the window: top right, clear of the other widgets.</summary>
    public static readonly RectF MinimapRect = new(0.76f, 0.03f, 0.22f, 0.36f);

    public SceneObject Root { get; }
    public Label CoinCount { get; }
    public Label TimerText { get; }
    public Button Pause { get; }
    public Button Start { get; }
    public SceneObject[] MusicButtons { get; }
    public List<Button> MusicButtonWidgets { get; } = new();
    public SceneObject[] CameraPanels { get; }
    public SceneObject[] CameraButtons { get; }
    public List<Button> CameraButtonWidgets { get; } = new();
    public SceneObject[] Texts { get; }
    public SceneObject CounterImg { get; }
}
