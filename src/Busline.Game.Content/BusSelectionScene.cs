/*
 * Builds the bus selection in a single call and leaves running it to components on one menu
 * object. CarSelection is the hub: Build makes the models, labels, buttons and dialog, stores them
 * in its fields, and binds the buttons to its methods by name. ButtonTaps gets the buttons of both
 * the screen and the dialog, while ButtonGate guards the screen's buttons and is told of the
 * dialog. Models and prices are parallel arrays in catalogue order, so one index stands for the
 * same bus in both.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The bus selection: the buses of the catalogue on a slowly turning display spot under a fixed camera, with
/// the price badge, the lock marker, buy and select, the insufficient-coins panel, the gift button and the coins.
/// </summary>
public static class BusSelectionScene
{
    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Placement.Position = new Vector3(0, 4.6f, -19f);
        camera.Placement.Rotation = Euler.ToQuaternion(9f, 0, 0);
        var lens = camera.AddComponent<CameraLens>();
        lens.FieldOfView = 42f;

        var floor = scene.CreateObject("Floor");
        floor.IsStatic = true;
        Shapes.Look(floor, ShapeKind.Plane, new Vector3(120, 0, 120), new Rgba(70, 76, 88));

        var spot = scene.CreateObject("BusPosition");
        // The turntable sits on the parent object: the disc is its child and the bus models are
        // built on the same spot, so one component serves them both.
        spot.AddComponent<Turntable>();
        Shapes.Look(spot.CreateChild("Spot"), ShapeKind.Cylinder, new Vector3(17, 0.12f, 17), UiKit.Accent.Scaled(0.8f), new Vector3(0, 0.06f, 0));

        var menu = scene.CreateObject("BusSelection");
        var sel = menu.AddComponent<CarSelection>();
        var gate = menu.AddComponent<ButtonGate>();
        var taps = menu.AddComponent<ButtonTaps>();
        var live = menu.AddComponent<LiveText>();
        taps.Tap = sel.BtnSound;
        sel.tapsound = SoundClips.AddSource(scene.CreateObject("TapSound"), SoundClips.Tap);

        sel.BusPosition = spot;
        sel.cars = new SceneObject[BusCatalog.Count];
        sel.BusPrice = new int[BusCatalog.Count];
        // Entry i of cars and BusPrice is bus i of the catalogue. The models share one spot and
        // would stand inside each other if left active, so each is switched off as soon as it is
        // built.
        for (int i = 0; i < BusCatalog.Count; i++)
        {
            sel.cars[i] = DisplayModel(scene, spot, i);
            sel.cars[i].SetActive(false);
            sel.BusPrice[i] = BusCatalog.Price(i);
        }

        var ui = UiKit.Canvas(scene, "BusSelection UI");
        UiKit.Label(ui, "Title", "Choose your bus", 0.5f, 0f, 0, 40, 560, 50, UiKit.HeadingSize, bold: true);
        var name = UiKit.Label(ui, "BusName", "", 0.5f, 0f, 0, 95, 560, 44, UiKit.HeadingSize - 4, UiKit.Accent, bold: true);
        // The name is a function of the counter, not a text set once, so it can follow the
        // selection. A counter outside the catalogue gives the nearest bus (-1 gives bus 0). The
        // catalogue must not be empty: Math.Clamp throws when its upper bound, here -1, is below
        // the lower.
        live.Add(name, () => BusCatalog.Name(Math.Clamp(sel.counter, 0, BusCatalog.Count - 1)));

        var coins = UiKit.Panel(ui, "Coins", 1f, 0f, -24, 70, 240, 56, UiKit.Surface);
        UiKit.Label(coins, "Caption", "Coins", 0f, 0.5f, 18, 0, 100, 40, UiKit.BodySize, UiKit.TextDim, TextAlign.Left);
        sel.CoinTxt = UiKit.Label(coins, "CoinTxt", "0", 1f, 0.5f, -18, 0, 120, 40, UiKit.HeadingSize - 6, UiKit.Accent, TextAlign.Right, bold: true);

        var badge = UiKit.Panel(ui, "BusPriceImage", 0.5f, 0f, 0, 150, 240, 50, UiKit.Accent);
        UiKit.Label(badge, "Caption", "Price", 0f, 0.5f, 16, 0, 90, 36, UiKit.BodySize, UiKit.TextOnAccent, TextAlign.Left);
        sel.PriceImage = UiKit.Label(badge, "PriceImage", "0", 1f, 0.5f, -16, 0, 120, 36, UiKit.BodySize + 4, UiKit.TextOnAccent, TextAlign.Right, bold: true);
        // Two handles on one badge: PriceImage is the label holding the number, BusPriceImage the
        // whole panel's object, so hiding it takes the caption and number along.
        sel.BusPriceImage = badge.Owner;

        var lockMark = UiKit.Panel(ui, "Lock", 0.5f, 0.5f, 0, 10, 260, 80, UiKit.Dim);
        // Panels stop pointer presses by default; this one lies over the middle of the display and
        // lets them through.
        lockMark.BlocksPointer = false;
        lockMark.Outline = UiKit.Highlight;
        UiKit.Label(lockMark, "Text", "LOCKED", 0.5f, 0.5f, 0, 0, 240, 60, UiKit.HeadingSize, UiKit.Highlight, bold: true);
        sel.Lock = lockMark.Owner;
        sel.Lock.SetActive(false);

        // The order matters: the lines below pick the first four buttons by index. Buy and Select
        // have the same rectangle, so only one of them should be active at a time.
        var buttons = new List<Button>
        {
            UiKit.Button(ui, "Prev", Key.Left, 0f, 0.5f, 30, 0, 170, color: UiKit.Neutral).Bind(sel, nameof(CarSelection.LeftFunction)),
            UiKit.Button(ui, "Next", Key.Right, 1f, 0.5f, -30, 0, 170, color: UiKit.Neutral).Bind(sel, nameof(CarSelection.RightFunction)),
            UiKit.Button(ui, "Buy", Key.B, 0.5f, 1f, 0, -60, 300, 80, UiKit.Success).Bind(sel, nameof(CarSelection.BuyMethod)),
            UiKit.Button(ui, "Select", Key.Enter, 0.5f, 1f, 0, -60, 300, 80, UiKit.Accent, UiKit.TextOnAccent).Bind(sel, nameof(CarSelection.SelectMethod)),
            UiKit.Button(ui, "Free coins +100", Key.F, 1f, 1f, -30, -60, 300, color: UiKit.Primary, name: "Gift").Bind(sel, nameof(CarSelection.Giftbutton)),
            UiKit.Button(ui, "Back", Key.Escape, 0f, 1f, 30, -60, 200, color: UiKit.Neutral).Bind(sel, nameof(CarSelection.GoBack), SceneIds.MainMenu),
        };
        sel.LeftButton = buttons[0].Owner;
        sel.RightButton = buttons[1].Owner;
        sel.Buy = buttons[2].Owner;
        sel.Select = buttons[3].Owner;
        // Select is left active in the place they share.
        sel.Buy.SetActive(false);

        var help = menu.AddComponent<BusSelectionHelp>();
        help.Selection = sel;
        help.Hint = UiKit.Label(ui, "LockedHint", "", 0.5f, 1f, 0, -150, 760, 44, UiKit.BodySize, UiKit.Highlight, bold: true);
        help.Hint.Owner.SetActive(false);

        sel.insuffcent = InsufficientPanel(scene, taps);
        gate.AddDialog(sel.insuffcent);
        // The dialog's Close is not in this list: it answers Escape like Back, and has to keep
        // working while the dialog is open.
        foreach (var b in buttons)
        {
            gate.Guard(b);
            taps.Add(b);
        }
    }

    /// <summary>The bus's look for the display, from the catalogue.</summary>
    private static SceneObject DisplayModel(Scene scene, SceneObject spot, int index) =>
        BusCatalog.BuildModel(scene, spot, index);

    /// <summary>
    /// Builds the dialog on its own canvas in the panel layer and returns the root object,
    /// inactive. Closing only deactivates that root, so the same dialog can be shown again without
    /// rebuilding.
    /// </summary>
    private static SceneObject InsufficientPanel(Scene scene, ButtonTaps taps)
    {
        var root = UiKit.Canvas(scene, "insuffcent", UiKit.PanelLayer);
        var cover = UiKit.Cover(root, "Dim");
        // Tall enough that the note's two lines sit clear above the Close button.
        var box = UiKit.Panel(cover, "Dialog", 0.5f, 0.5f, 0, 0, 600, 360);
        UiKit.Label(box, "Title", "Not enough coins", 0.5f, 0f, 0, 55, 520, 50, UiKit.HeadingSize, bold: true);
        // Broken by hand into two even lines: left to wrap, the last word hung alone under the rest.
        var note = UiKit.Label(box, "Note", "Win levels to earn 100 coins each,\nor take the free coins.", 0.5f, 0f, 0, 140, 520, 90,
            UiKit.BodySize, UiKit.TextDim);
        note.Wrap = true;
        var obj = root.Owner;
        var close = UiKit.Button(box, "Close", Key.Escape, 0.5f, 1f, 0, -55, 220, color: UiKit.Neutral);
        close.OnClick(() => obj.SetActive(false));
        taps.Add(close);
        obj.SetActive(false);
        return obj;
    }
}
