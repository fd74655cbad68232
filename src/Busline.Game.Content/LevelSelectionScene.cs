/*
 * Builds the level selection from LevelTable: a grid of level buttons, a row of side buttons, one
 * hidden dialog per challenge and the loading panel. LevelLoad is the hub, with its Locks, text
 * and ChallengeDialoge arrays filled here and its methods bound to the buttons by name. Each level
 * starts out looking locked, and its button is guarded by a condition that reads the lock
 * overlay's state. ButtonGate is also told of the dialogs and the loading screen, which hold the
 * buttons behind them.
 */
using Busline.Engine;
using Busline.Game.City;

namespace Busline.Game.Scenes;

/// <summary>
/// The level selection: one button per level of the gameplay scene, locked ones under their overlay and not
/// pressable; the challenge dialogs, back, main menu and the link button; and the loading screen.
/// </summary>
public static class LevelSelectionScene
{
    public const string MoreGamesLink = "https://busline.example/more-games";
    // Three rows fit between the title and the buttons along the bottom; more levels make the rows longer, and
    // six columns (eighteen levels) still fit across the window.
    private const int MinColumns = 5, Rows = 3;

    /// <summary>
    /// Entry d gives dialog d and the button that opens it. The keys and the bottom row are laid
    /// out for two: the buttons span 440 to 700 and 715 to 975 canvas units, and More games begins
    /// at 1010 of 1280.
    /// </summary>
    private static readonly (string Title, string Text)[] Challenges =
    [
        ("Rush hour", "Finish any three levels in a row without running out of time. Traffic waits for no one!"),
        ("Gentle driver", "Win a level without touching a single road hazard, and bring every passenger home."),
    ];

    public static int LevelCount => LevelTable.All.Count;

    public static void Build(Scene scene)
    {
        var menu = scene.CreateObject("LevelSelection");
        var levels = menu.AddComponent<LevelLoad>();
        var gate = menu.AddComponent<ButtonGate>();
        var taps = menu.AddComponent<ButtonTaps>();
        taps.Tap = levels.BtnSound;
        levels.tapsound = SoundClips.AddSource(scene.CreateObject("TapSound"), SoundClips.Tap);

        MenuBackdrop.Build(scene, TimeOfDay.Morning);
        var ui = UiKit.Canvas(scene, "LevelSelection UI");
        ui.Color = MenuBackdrop.Dimmed;
        UiKit.Label(ui, "Title", "Choose a level", 0.5f, 0f, 0, 60, 560, 56, UiKit.HeadingSize + 6, bold: true);

        int n = LevelCount;
        levels.Locks = new SceneObject[n];
        levels.text = new SceneObject[n];
        var stars = menu.AddComponent<LevelStars>();
        stars.stars = new Label[n];
        // Both divisions round up. Ten levels need four columns for three rows, but the minimum
        // makes it five, in two rows; sixteen give six columns and three rows.
        int columns = Math.Max(MinColumns, (n + Rows - 1) / Rows);
        int rows = (n + columns - 1) / columns;
        for (int i = 0; i < n; i++)
        {
            // Centres the grid on the canvas: five columns stand at -392, -196, 0, 196 and 392,
            // and two rows at -83 and 63. The steps of 196 and 146 leave 26 units between buttons
            // of 170 by 120.
            float x = (i % columns - (columns - 1) / 2f) * 196;
            float y = (i / columns - (rows - 1) / 2f) * 146 - 10;
            var (button, lockObj, label) = LevelButton(ui, levels, i, x, y);
            // Under the level's name, so it shows with the name once the level is open.
            stars.stars[i] = UiKit.Label(label.GetComponent<Label>()!, "Stars", "", 0.5f, 1, 0, 28, 160, 28, UiKit.BodySize,
                UiKit.Highlight, bold: true);
            levels.Locks[i] = lockObj;
            levels.text[i] = label;
            // The condition is a function over this pass's own lockObj, so a level becomes
            // pressable once its overlay is deactivated, with no second flag to keep in step.
            gate.Guard(button, () => !lockObj.ActiveSelf);
            taps.Add(button);
        }

        levels.ChallengeDialoge = new SceneObject[Challenges.Length];
        var side = new List<Button>
        {
            UiKit.Button(ui, "Back", Key.Escape, 0f, 1f, 30, -40, 180, color: UiKit.Neutral)
                .Bind(levels, nameof(LevelLoad.Back), SceneIds.BusSelection),
            UiKit.Button(ui, "Menu", Key.H, 0f, 1f, 225, -40, 180, color: UiKit.Neutral).Bind(levels, nameof(LevelLoad.Btnclick)),
            UiKit.Button(ui, "More games", Key.G, 1f, 1f, -30, -40, 240, color: UiKit.Neutral)
                .Bind(levels, nameof(LevelLoad.MoreGames), MoreGamesLink),
        };
        for (int d = 0; d < Challenges.Length; d++)
        {
            // The button below passes d to DialogBox, so the dialog has to be stored at that same
            // index.
            levels.ChallengeDialoge[d] = ChallengeDialog(scene, Challenges[d].Title, Challenges[d].Text, taps);
            gate.AddDialog(levels.ChallengeDialoge[d]);
            side.Add(UiKit.Button(ui, Challenges[d].Title, d == 0 ? Key.C : Key.V, 0f, 1f, 440 + d * 275, -40, 260,
                color: UiKit.Primary, name: "Challenge" + d).Bind(levels, nameof(LevelLoad.DialogBox), d));
        }
        foreach (var b in side)
        {
            gate.Guard(b);
            taps.Add(b);
        }

        // A second level pressed while the first one loads would start a second load.
        var loading = UiKit.LoadingPanel(scene);
        gate.AddDialog(loading.loadingScreenObj);
    }

    /// <summary>
    /// Returns the button with its two faces in the locked state: the overlay is active and the
    /// name label inactive. Opening a level means swapping the two, which the caller makes possible
    /// by storing them in Locks and text.
    /// </summary>
    private static (Button Button, SceneObject Lock, SceneObject Label) LevelButton(Panel ui, LevelLoad levels, int i, float x, float y)
    {
        // Levels 1 to 9 take their own digit (i = 4 gives Digit5), which relies on those keys
        // being consecutive in the enum. The tenth takes 0, and later ones have no key and an
        // empty caption.
        var key = i < 9 ? Key.Digit1 + i : i == 9 ? Key.Digit0 : Key.None;
        var b = UiKit.Button(ui, "", key, 0.5f, 0.5f, x, y, 170, 120, UiKit.Primary, name: "Level" + (i + 1))
            .Bind(levels, nameof(LevelLoad.LevelSelction), i);
        // The button was given no text, so its built-in label is free to serve as a small key hint
        // on the bottom edge.
        var caption = UiKit.ButtonLabel(b)!;
        caption.Text = key == Key.None ? "" : $"[{UiKit.KeyName(key)}]";
        caption.FontSize = UiKit.SmallSize;
        caption.At(0.5f, 1f, 0, -6, 160, 26);

        var label = UiKit.Label(b, "text", $"Level {i + 1}", 0.5f, 0.5f, 0, -12, 160, 44, UiKit.BodySize + 2, bold: true);
        label.Owner.SetActive(false);

        var overlay = UiKit.Panel(b, "Lock", 0.5f, 0.5f, 0, 0, 170, 120, UiKit.Dim);
        // Replaces the fixed placement just given, so that the overlay follows the button's size
        // if that changes.
        overlay.Stretch();
        overlay.CornerRadius = UiKit.Radius;
        UiKit.Label(overlay, "Number", $"{i + 1}", 0.5f, 0.5f, 0, -22, 160, 40, UiKit.HeadingSize, UiKit.TextDim, bold: true);
        UiKit.Label(overlay, "Locked", "LOCKED", 0.5f, 0.5f, 0, 22, 160, 30, UiKit.SmallSize, UiKit.Highlight, bold: true);
        return (b, overlay.Owner, label.Owner);
    }

    /// <summary>
    /// Each challenge gets its own canvas, built once and returned inactive; Close only deactivates
    /// it, so it can be opened again.
    /// </summary>
    private static SceneObject ChallengeDialog(Scene scene, string title, string text, ButtonTaps taps)
    {
        var root = UiKit.Canvas(scene, "Challenge " + title, UiKit.PanelLayer);
        var cover = UiKit.Cover(root, "Dim");
        var box = UiKit.Panel(cover, "Dialog", 0.5f, 0.5f, 0, 0, 640, 340);
        UiKit.Label(box, "Title", title, 0.5f, 0f, 0, 55, 560, 50, UiKit.HeadingSize, UiKit.Accent, bold: true);
        var body = UiKit.Label(box, "Text", text, 0.5f, 0f, 0, 140, 560, 100, UiKit.BodySize);
        body.Wrap = true;
        var obj = root.Owner;
        var close = UiKit.Button(box, "Close", Key.Escape, 0.5f, 1f, 0, -55, 220, color: UiKit.Neutral);
        close.OnClick(() => obj.SetActive(false));
        taps.Add(close);
        obj.SetActive(false);
        return obj;
    }
}
