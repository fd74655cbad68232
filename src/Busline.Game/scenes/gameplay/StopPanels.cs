/*
 * Builds every panel once, in the constructor, under one canvas on UiKit.PanelLayer, and keeps
 * references to the parts that have to be shown, hidden or pressed later. Door presses go out to
 * the GameManager through a PressChain on each button, while the guide closes itself. Nothing here
 * decides when a panel appears: code holding this object does that by switching the exposed
 * objects on and off.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The panels over the driving screen during a level: the pickup and drop panels with their door buttons, the
/// waiting-passengers message, the level-0 guide, and the two short ad panels. All start hidden.
/// </summary>
internal sealed class StopPanels
{
    /// <summary>
    /// Order is the order of play. The texts carry no numbers, since the constructor adds them from
    /// the index.
    /// </summary>
    public static readonly string[] GuideSteps =
    [
        "Press Start, then drive to the green bus stop.",
        "Hold the bus inside the bay until it stops.",
        "Open the doors and wait for the passengers.",
        "Close the doors when everyone is aboard.",
        "Drive to the next green bay before time runs out.",
        "Hold the bus there until it stops.",
        "Open the doors to let the passengers off.",
    ];

    /// <summary>
    /// The door chains bind to methods of this very GameManager, so it must exist before the panels
    /// are built.
    /// </summary>
    public StopPanels(Scene scene, GameManager gm)
    {
        var root = UiKit.Canvas(scene, "StopPanels", UiKit.PanelLayer);

        var pickup = UiKit.Panel(root, "PickupPanel", 1, 0.5f, -24, 10, 330, 300);
        UiKit.Label(pickup, "Title", "Pickup stop", 0.5f, 0, 0, 32, 300, 40, UiKit.HeadingSize - 6, bold: true);
        UiKit.Label(pickup, "Hint", "Open the doors and let the passengers board.", 0.5f, 0, 0, 82, 300, 56,
            UiKit.SmallSize, UiKit.TextDim).Wrap = true;
        OpenAtPickup = UiKit.Button(pickup, "Open doors", Key.O, 0.5f, 0, 0, 150, 290, 60, UiKit.Success, name: "OpenDoorButton");
        PressChain.On(OpenAtPickup)
            .Then(nameof(GameManager.OpendoorSound), gm.OpendoorSound)
            .Then(nameof(GameManager.Onlick), gm.Onlick);
        // Sits at the same anchor and offset as the close button below, so only one of the two
        // should be active at a time. It starts active within its panel and the button starts
        // inactive.
        var waiting = UiKit.Label(pickup, "WaitingPassengers", "Waiting for the passengers to board...", 0.5f, 1, 0, -60,
            300, 40, UiKit.SmallSize, UiKit.Accent);
        WaitingText = waiting.Owner;
        CloseDoor = UiKit.Button(pickup, "Close doors", Key.C, 0.5f, 1, 0, -60, 290, 60, UiKit.Primary, name: "CloseDoorButton");
        PressChain.On(CloseDoor)
            .Then(nameof(GameManager.DoorcloseSound), gm.DoorcloseSound)
            .Then(nameof(GameManager.OnlickClose), gm.OnlickClose);
        CloseDoor.Owner.SetActive(false);
        pickup.Owner.SetActive(false);
        Pickup = pickup.Owner;

        var drop = UiKit.Panel(root, "DropPanel", 1, 0.5f, -24, 10, 330, 230);
        UiKit.Label(drop, "Title", "Drop stop", 0.5f, 0, 0, 32, 300, 40, UiKit.HeadingSize - 6, bold: true);
        UiKit.Label(drop, "Hint", "Open the doors to let the passengers off.", 0.5f, 0, 0, 82, 300, 56,
            UiKit.SmallSize, UiKit.TextDim).Wrap = true;
        // Has the same key and object name as the pickup button, so tell them apart by property,
        // not by name. Its chain ends in Open, where the pickup one ends in Onlick.
        OpenAtDrop = UiKit.Button(drop, "Open doors", Key.O, 0.5f, 1, 0, -50, 290, 60, UiKit.Success, name: "OpenDoorButton");
        PressChain.On(OpenAtDrop)
            .Then(nameof(GameManager.OpendoorSound), gm.OpendoorSound)
            .Then(nameof(GameManager.Open), gm.Open);
        drop.Owner.SetActive(false);
        Drop = drop.Owner;

        var guide = UiKit.Panel(root, "GuidePanel0", 0, 0.5f, 24, 40, 400, 430);
        UiKit.Label(guide, "Title", "How to play", 0.5f, 0, 0, 30, 370, 40, UiKit.HeadingSize - 8, bold: true);
        // Rows are 44 apart and 42 high, which leaves a gap of 2: step 1 is at 62, step 7 at 62 +
        // 6 * 44 = 326. The panel's height is fixed, so another step needs room made for it.
        for (int i = 0; i < GuideSteps.Length; i++)
        {
            var step = UiKit.Label(guide, $"Step{i + 1}", $"{i + 1}. {GuideSteps[i]}", 0, 0, 20, 62 + i * 44, 360, 42,
                UiKit.SmallSize, align: TextAlign.Left);
            step.Pivot = new System.Numerics.Vector2(0, 0);
            step.Wrap = true;
        }
        CloseGuide = UiKit.Button(guide, "Got it", Key.X, 0.5f, 1, 0, -40, 200, 56, UiKit.Primary, name: "CloseGuide");
        // Only hides the panel; the GameManager is not told.
        CloseGuide.OnClick(() => guide.Owner.SetActive(false));
        guide.Owner.SetActive(false);
        Guide = guide.Owner;

        var adsFailed = UiKit.Panel(root, "AdsFailedPanel", 0.5f, 0.45f, 0, 0, 420, 140, UiKit.Danger.WithAlpha(235));
        UiKit.Label(adsFailed, "Title", "Time is up!", 0.5f, 0.5f, 0, 0, 400, 60, UiKit.HeadingSize, bold: true);
        adsFailed.Owner.SetActive(false);
        AdsFailed = adsFailed.Owner;

        // Centred on the same point as the panel above, so the two would cover each other if shown
        // together.
        var adsSuccess = UiKit.Panel(root, "AdsSuccessPanel", 0.5f, 0.45f, 0, 0, 420, 120);
        UiKit.Label(adsSuccess, "Title", "Restarting the level...", 0.5f, 0.5f, 0, 0, 400, 60, UiKit.BodySize, bold: true);
        adsSuccess.Owner.SetActive(false);
        AdsSuccess = adsSuccess.Owner;
    }

    public SceneObject Pickup { get; }
    public SceneObject Drop { get; }
    public Button OpenAtPickup { get; }
    public Button OpenAtDrop { get; }
    public Button CloseDoor { get; }
    public SceneObject WaitingText { get; }
    public SceneObject Guide { get; }
    public Button CloseGuide { get; }
    public SceneObject AdsFailed { get; }
    public SceneObject AdsSuccess { get; }
}
