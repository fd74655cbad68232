using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Gameplay;

/// <summary>
/// The stop panels are laid out in canvas units and the minimap inset in window fractions; on every window shape
/// the panels shown at a stop must leave the inset and the level-0 guide card uncovered and stay on the canvas, and
/// the messages shown while driving must leave the guide card, the inset and each other uncovered.
/// </summary>
[Collection(ScriptStatics.Name)]
public class StopPanelLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 1366)]
    [InlineData(640, 360)]
    public void The_stop_panels_and_the_messages_keep_clear_of_the_minimap_and_the_guide(int width, int height)
    {
        using var run = GameplayRun.Start();
        run.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        var ui = run.Runtime.Ui;
        var canvas = ui.CanvasSize;
        var m = DrivingScreen.MinimapRect;
        var inset = new RectF(m.X * canvas.X, m.Y * canvas.Y, m.Width * canvas.X, m.Height * canvas.Y);
        var guide = ui.Layout(run.Manager.guidPanles[0].GetComponent<Widget>()!);
        foreach (var panel in new[] { run.Manager.pickupPanel, run.Manager.dropPanel })
        {
            var box = ui.Layout(panel.GetComponent<Widget>()!);
            Assert.False(Overlap(box, inset), $"{width}x{height}: {panel.Name} {box} covers the minimap inset {inset}");
            Assert.False(Overlap(box, guide), $"{width}x{height}: {panel.Name} {box} covers the guide card {guide}");
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= canvas.X && box.Bottom <= canvas.Y,
                $"{width}x{height}: {panel.Name} {box} runs off the canvas {canvas}");
        }

        // The street's messages (a red light, someone jumping aside) and the bump message show while driving, the
        // guide card with them in level 1: each must be read, none covered by another or by the minimap.
        var scene = run.Runtime.ActiveScene!;
        var street = ui.Layout(scene.FindAll<StreetLife>().Single().message!);
        var bump = ui.Layout(scene.FindAll<BumpMessage>().Single().Box!.GetComponent<Widget>()!);
        foreach (var (name, box, other, otherName) in new[]
        {
            ("street message", street, guide, "guide card"), ("street message", street, inset, "minimap"),
            ("bump message", bump, guide, "guide card"), ("bump message", bump, inset, "minimap"),
            ("street message", street, bump, "bump message"),
        })
            Assert.False(Overlap(box, other), $"{width}x{height}: the {name} {box} covers the {otherName} {other}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 1366)]
    public void The_open_city_map_is_drawn_over_by_no_driving_control_and_keeps_apart_from_the_minimap(int width, int height)
    {
        using var run = GameplayRun.Start();
        run.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        var ui = run.Runtime.Ui;
        var scene = run.Runtime.ActiveScene!;
        var map = scene.FindAll<FullMap>().Single();
        var controls = run.Manager.driveControlls;
        run.Input.TapKey(Key.Enter);
        run.Host.Frame();
        Assert.True(run.Host.Until(() => controls.ActiveSelf, 4f));
        Assert.Contains(ui.VisibleWidgets(), w => w.Owner.Name == "Wheel");
        run.Input.TapKey(Key.Tab);
        run.Host.Frame();
        Assert.True(map.IsOpen);
        var box = ui.Layout(map.legend.GetComponent<Widget>()!);
        var minimap = ui.Layout(run.Find("MinimapFrame").GetComponent<Widget>()!);
        Assert.True(minimap.X - box.Right >= 8, $"{width}x{height}: the map's frame {box} runs up to the minimap's {minimap}");
        var over = ui.VisibleWidgets().Where(w => Under(w.Owner, controls) && Overlap(ui.Layout(w), box)).Select(w => w.Owner.Name).ToList();
        Assert.True(over.Count == 0, $"{width}x{height}: {string.Join(", ", over)} draw over the map {box}");

        run.Input.TapKey(Key.Tab);
        run.Host.Frame();
        Assert.Contains(ui.VisibleWidgets(), w => w.Owner.Name == "Wheel");
        Assert.Contains(ui.VisibleWidgets(), w => w.Owner.Name == "GasPedal");
    }

    private static bool Under(SceneObject? o, SceneObject root)
    {
        for (; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    [Fact]
    public void The_guide_card_steps_aside_while_the_city_map_is_open()
    {
        using var run = GameplayRun.Start(level: 0);
        var guide = run.Manager.guidPanles[0];
        var map = run.Runtime.ActiveScene!.FindAll<FullMap>().Single();
        run.Host.Frame();
        Assert.True(guide.ActiveSelf);
        run.Input.TapKey(Key.Tab);
        run.Host.Frame();
        Assert.True(map.IsOpen);
        Assert.False(guide.ActiveSelf);
        run.Input.TapKey(Key.Tab);
        run.Host.Frame();
        Assert.False(map.IsOpen);
        Assert.True(guide.ActiveSelf);

        // Closed with its own button, the card stays closed after the map.
        run.Input.TapKey(Key.X);
        run.Host.Frame();
        Assert.False(guide.ActiveSelf);
        run.Input.TapKey(Key.Tab);
        run.Host.Frame();
        run.Input.TapKey(Key.Tab);
        run.Host.Frame();
        Assert.False(guide.ActiveSelf);
    }

    private static bool Overlap(RectF a, RectF b) =>
        MathF.Min(a.Right, b.Right) > MathF.Max(a.X, b.X) && MathF.Min(a.Bottom, b.Bottom) > MathF.Max(a.Y, b.Y);
}
