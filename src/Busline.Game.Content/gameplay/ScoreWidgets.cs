using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>Where the level's score is shown: a line on each stop panel, the stars on the success panel, the start card.</summary>
internal static class ScoreWidgets
{
    public static LevelScore Build(SceneObject on, DrivingScreen screen, StopPanels panels, EndPanels ends)
    {
        var score = on.AddComponent<LevelScore>();
        score.pickupParking = ParkingLine(panels.Pickup);
        score.dropParking = ParkingLine(panels.Drop);

        var dialog = ends.Success.FindChild("Dialog")!.GetComponent<Panel>()!;
        dialog.Size = new Vector2(dialog.Size.X, 410);
        score.stars = UiKit.Label(dialog, "Stars", "", 0.5f, 0, 0, 180, 400, 64, UiKit.TitleSize, UiKit.Highlight, bold: true);
        score.reasons = UiKit.Label(dialog, "StarReasons", "", 0.5f, 0, 0, 250, 600, 34, UiKit.SmallSize, UiKit.TextDim);

        var root = screen.Root.GetComponent<Panel>()!;
        var card = UiKit.Panel(root, "StartCard", 0.5f, 0.8f, 0, -100, 700, 56, UiKit.Surface);
        card.BlocksPointer = false;
        score.startCard = UiKit.Label(card, "Text", "", 0.5f, 0.5f, 0, 0, 680, 40, UiKit.BodySize - 2);
        // Before the engine starts: the start button's own state says when that is.
        var start = screen.Start.Owner;
        on.AddComponent<ShowWhen>().Add(card.Owner, () => start.ActiveSelf);
        return score;
    }

    /// <summary>A line under the door slot of a stop panel, which grows to hold it.</summary>
    private static Label ParkingLine(SceneObject panelObject)
    {
        var panel = panelObject.GetComponent<Panel>()!;
        panel.Size = new Vector2(panel.Size.X, panel.Size.Y + 36);
        return UiKit.Label(panel, "Parking", "", 0.5f, 1, 0, -10, 300, 32, UiKit.SmallSize, UiKit.Highlight, bold: true);
    }
}
