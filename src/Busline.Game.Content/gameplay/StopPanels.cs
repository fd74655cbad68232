using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>
/// The panels over the driving screen during a level: the pickup and drop panels with their door buttons, the
/// waiting-passengers message, the level-0 guide, and the two short ad panels. All start hidden.
/// </summary>
internal sealed class StopPanels
{
    public StopPanels(Scene scene, GameManager gm)
    {
        var root = UiKit.Canvas(scene, "StopPanels", UiKit.PanelLayer);

        // One slot under the hint holds, in turn, the open-door button, the waiting message once the doors are open,
        // and the close-door button once everyone is aboard.
        var pickup = BelowMinimap(UiKit.Panel(root, "PickupPanel", 1, 0, 0, 0, 330, PanelHeight));
        UiKit.Label(pickup, "Title", "Pickup stop", 0.5f, 0, 0, 32, 300, 40, UiKit.HeadingSize - 6, bold: true);
        UiKit.Label(pickup, "Hint", "Open the doors and let the passengers board.", 0.5f, 0, 0, 82, 300, 56,
            UiKit.SmallSize, UiKit.TextDim).Wrap = true;
        OpenAtPickup = UiKit.Button(pickup, "Open doors", DriverActions.OpenDoors, 0.5f, 0, 0, SlotTop, 290, 60, UiKit.Success, name: "OpenDoorButton");
        PressChain.On(OpenAtPickup)
            .Then(nameof(GameManager.OpendoorSound), gm.OpendoorSound)
            .Then(nameof(GameManager.Onlick), gm.Onlick);
        // The mission hides the message object when everyone is aboard; its text shows only while the doors are open.
        var waiting = UiKit.Panel(pickup, "WaitingPassengers", 0.5f, 0, 0, SlotTop, 300, 60, Rgba.Transparent);
        waiting.BlocksPointer = false;
        var waitingLine = UiKit.Label(waiting, "Text", "Waiting for the passengers to board...", 0.5f, 0.5f, 0, 0,
            300, 40, UiKit.SmallSize, UiKit.Accent);
        waitingLine.Owner.SetActive(false);
        WaitingText = waiting.Owner;
        CloseDoor = UiKit.Button(pickup, "Close doors", DriverActions.CloseDoors, 0.5f, 0, 0, SlotTop, 290, 60, UiKit.Primary, name: "CloseDoorButton");
        PressChain.On(CloseDoor)
            .Then(nameof(GameManager.DoorcloseSound), gm.DoorcloseSound)
            .Then(nameof(GameManager.OnlickClose), gm.OnlickClose);
        CloseDoor.Owner.SetActive(false);
        var doorState = pickup.Owner.AddComponent<ShowWhen>();
        doorState.Add(OpenAtPickup.Owner, () => !gm.openDoor);
        doorState.Add(waitingLine.Owner, () => gm.openDoor);
        pickup.Owner.SetActive(false);
        Pickup = pickup.Owner;

        var drop = BelowMinimap(UiKit.Panel(root, "DropPanel", 1, 0, 0, 0, 330, PanelHeight));
        UiKit.Label(drop, "Title", "Drop stop", 0.5f, 0, 0, 32, 300, 40, UiKit.HeadingSize - 6, bold: true);
        UiKit.Label(drop, "Hint", "Open the doors to let them off.", 0.5f, 0, 0, 82, 300, 56,
            UiKit.SmallSize, UiKit.TextDim).Wrap = true;
        OpenAtDrop = UiKit.Button(drop, "Open doors", DriverActions.OpenDoors, 0.5f, 0, 0, SlotTop, 290, 60, UiKit.Success, name: "OpenDoorButton");
        PressChain.On(OpenAtDrop)
            .Then(nameof(GameManager.OpendoorSound), gm.OpendoorSound)
            .Then(nameof(GameManager.Open), gm.Open);
        // Once the drop-off has begun the doors are open for good: the button gives way to what is happening.
        var leaving = UiKit.Label(drop, "LeavingPassengers", "The passengers are getting off...", 0.5f, 0, 0, SlotTop + 10,
            300, 40, UiKit.SmallSize, UiKit.Accent);
        leaving.Owner.SetActive(false);
        var dropState = drop.Owner.AddComponent<ShowWhen>();
        dropState.Add(OpenAtDrop.Owner, () => !gm.succes);
        dropState.Add(leaving.Owner, () => gm.succes);
        drop.Owner.SetActive(false);
        Drop = drop.Owner;

        // A card under the countdown: clear of the driving controls at the bottom, the buttons on the left and the
        // minimap's frame on the right.
        var guide = UiKit.Panel(root, "GuidePanel0", 0.5f, 0, -12, 96, 660, 96);
        guide.Outline = UiKit.Highlight;
        var guideTitle = UiKit.Label(guide, "Title", "How to play", 0, 0, 18, 10, 480, 28, UiKit.SmallSize, UiKit.Highlight,
            TextAlign.Left, bold: true);
        guideTitle.Pivot = System.Numerics.Vector2.Zero;
        var guideStep = UiKit.Label(guide, "Step", GuideSteps.PressStart, 0, 0, 18, 42, 490, 40, UiKit.BodySize - 2, align: TextAlign.Left);
        guideStep.Pivot = System.Numerics.Vector2.Zero;
        var steps = guide.Owner.AddComponent<GuideSteps>();
        steps.title = guideTitle;
        steps.step = guideStep;
        steps.closeDoorButton = CloseDoor.Owner;
        CloseGuide = UiKit.Button(guide, "Got it", Key.X, 1, 0.5f, -14, 0, 130, 56, UiKit.Primary, name: "CloseGuide");
        PressChain.On(CloseGuide)
            .Then(nameof(GameManager.BtnSound), gm.BtnSound)
            .Then("hide the guide", () => guide.Owner.SetActive(false));
        guide.Owner.SetActive(false);
        Guide = guide.Owner;

        var adsFailed = UiKit.Panel(root, "AdsFailedPanel", 0.5f, 0.45f, 0, 0, 420, 140, UiKit.Danger.WithAlpha(235));
        UiKit.Label(adsFailed, "Title", "Time is up!", 0.5f, 0.5f, 0, 0, 400, 60, UiKit.HeadingSize, bold: true);
        adsFailed.Owner.SetActive(false);
        AdsFailed = adsFailed.Owner;

        var adsSuccess = UiKit.Panel(root, "AdsSuccessPanel", 0.5f, 0.45f, 0, 0, 420, 120);
        UiKit.Label(adsSuccess, "Title", "Restarting the level...", 0.5f, 0.5f, 0, 0, 400, 60, UiKit.BodySize, bold: true);
        adsSuccess.Owner.SetActive(false);
        AdsSuccess = adsSuccess.Owner;
    }

    private const float SlotTop = 150;
    private const float PanelHeight = 240;

    /// <summary>
    /// Hangs a stop panel under the minimap inset at the right edge. The inset is placed in window fractions and
    /// the panels in canvas units, so the panel's top is anchored to the inset's bottom fraction: on a window of
    /// any shape the two stay apart by the gap.
    /// </summary>
    private static Panel BelowMinimap(Panel panel)
    {
        var inset = DrivingScreen.MinimapRect;
        panel.AnchorMin = panel.AnchorMax = new System.Numerics.Vector2(1, inset.Bottom);
        panel.Pivot = new System.Numerics.Vector2(1, 0);
        panel.Position = new System.Numerics.Vector2(-24, 16);
        return panel;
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
