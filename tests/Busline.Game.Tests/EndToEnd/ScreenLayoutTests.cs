/*
 * Plays level 0 through its pickup and drop, and at each stop checks the panel's laid-out
 * rectangle against the active cameras that don't fill the window. Each drive returns once its
 * panel is active, so the check must come straight after it; boarding in between releases the bus
 * for the second drive.
 */
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.EndToEnd;

/// <summary>What the screenshots of a played level showed: panels that come up during the level must not sit on the minimap inset.</summary>
[Collection(ScriptStatics.Name)]
public sealed class ScreenLayoutTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    [Fact]
    public void The_stop_panels_leave_the_minimap_inset_uncovered()
    {
        using var game = WholeGame.Open(_data.Path, network: false);
        game.PlayFromTheMenu(0);
        var play = new LevelPlayer(game);
        play.Start();
        play.DriveToPickup();
        AssertClear(game, GameManager.gm.pickupPanel);
        play.Board();
        play.DriveToDrop();
        AssertClear(game, GameManager.gm.dropPanel);
    }

    private static void AssertClear(WholeGame game, SceneObject panel)
    {
        var canvas = game.Runtime.Ui.CanvasSize;
        var insets = game.Scene.FindAll<CameraLens>().Where(l => l.IsActive && l.Viewport != RectF.Unit).ToList();
        // Without an inset the loop below would check nothing and the test would pass.
        Assert.NotEmpty(insets);
        var box = game.Runtime.Ui.Layout(panel.GetComponent<Widget>()!);
        foreach (var lens in insets)
        {
            var v = lens.Viewport;
            // Viewports are fractions of the window, so scaling by the canvas size puts them in
            // the panel's units.
            var inset = new RectF(v.X * canvas.X, v.Y * canvas.Y, v.Width * canvas.X, v.Height * canvas.Y);
            // Negative when the two are apart: a right edge at 400 against a left edge at 450
            // gives -50. Touching edges give 0 and pass.
            float overlapX = MathF.Min(box.Right, inset.Right) - MathF.Max(box.X, inset.X);
            float overlapY = MathF.Min(box.Bottom, inset.Bottom) - MathF.Max(box.Y, inset.Y);
            Assert.False(overlapX > 0 && overlapY > 0,
                $"{panel.Name} {box} covers {overlapX:0} x {overlapY:0} canvas units of the inset of {lens.Owner.Name} {inset}");
        }
    }

    public void Dispose() => _data.Dispose();
}
