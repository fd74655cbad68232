/*
 * Checks how anchors, pivots, offsets and sizes become rectangles in canvas units, and how those
 * units map to the screen at several window sizes. Ui.Scale is the number of pixels per canvas
 * unit; the expected values follow the smaller of width / 1280 and height / 720, so that area
 * stays in view. Layout is compared in canvas units, while clicks are given in screen pixels and
 * have to be converted.
 */
using System.Numerics;

namespace Busline.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// For 1000 by 800 the ratios are 0.78125 and about 1.11. The smaller one becomes the scale,
    /// and the canvas is 800 / 0.78125 = 1024 units high.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(1000, 800, 0.78125f, 1280, 1024)]   // narrow: full width, taller canvas
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720)]  // wide: full height, wider canvas
    public void The_canvas_keeps_the_reference_size_in_view_and_grows_the_other_way(float w, float h, float scale, float cw, float ch)
    {
        var f = new UiFixture(new Vector2(w, h));
        Assert.Equal(scale, f.Runtime.Ui.Scale, 4);
        Assert.Equal(cw, f.Runtime.Ui.CanvasSize.X, 2);
        Assert.Equal(ch, f.Runtime.Ui.CanvasSize.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    public void Anchors_hold_widgets_to_their_corner_and_the_pointer_finds_them_at_every_size(float w, float h)
    {
        var f = new UiFixture(new Vector2(w, h));
        var canvas = f.Runtime.Ui.CanvasSize;
        var topLeft = f.Button("topLeft", 0, 0, 20, 20, 100, 40);
        var bottomRight = f.Button("bottomRight", 1, 1, -20, -20, 100, 40);
        var middle = f.Button("middle", 0.5f, 0.5f, 0, 0, 200, 60);
        var bar = f.Panel("bar", 0, 0, 0, 0, 0, 0);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // On a stretched axis Size is added to the distance between the anchors: the width is the
        // canvas minus 40, leaving 20 at each side. Both vertical anchors are 1, so 80 is the
        // plain height. On a 1280 by 720 canvas this gives (20, 640, 1240, 80).
        bar.Size = new Vector2(-40, 80);
        bar.BlocksPointer = false; // a strip along the bottom that lets presses through to the corner button
        // Inside the bar: pinned to its left end, pivot at the child's own top left.
        var inBar = f.Button("inBar", 0, 0, 10, 10, 50, 50, bar);
        inBar.Pivot = Vector2.Zero;

        var ui = f.Runtime.Ui;
        Assert.Equal(new RectF(20, 20, 100, 40), ui.Layout(topLeft));
        Assert.Equal(new RectF(canvas.X - 120, canvas.Y - 60, 100, 40), ui.Layout(bottomRight));
        Assert.Equal(new RectF(canvas.X / 2 - 100, canvas.Y / 2 - 30, 200, 60), ui.Layout(middle));
        Assert.Equal(new RectF(20, canvas.Y - 80, canvas.X - 40, 80), ui.Layout(bar));
        // The child's offset of 10 counts from the bar's top left corner: 20 + 10 across and 80 -
        // 10 = 70 up from the bottom.
        Assert.Equal(new RectF(30, canvas.Y - 70, 50, 50), ui.Layout(inBar));
        var screen = ui.ScreenRect(bottomRight);
        Assert.Equal(w - 20 * ui.Scale, screen.Right, 2);
        Assert.Equal(h - 20 * ui.Scale, screen.Bottom, 2);

        // Two pixels inside the button's bottom right corner, so a small error in scale or
        // anchoring would miss it.
        f.Click(new Vector2(w - 20 * ui.Scale - 2, h - 20 * ui.Scale - 2));
        f.Click(new Vector2(w / 2, h / 2));
        // The middle of inBar, which spans x 30 to 80 and ends 20 above the bottom, turned from
        // canvas units into pixels.
        f.Click(f.Screen(new Vector2(55, canvas.Y - 45)));
        f.Click(new Vector2(2, 2)); // outside everything
        Assert.Equal(new[] { "bottomRight", "middle", "inBar" }, f.Target.Hits);
    }

    [Fact]
    public void A_stretched_widget_with_a_margin_follows_its_parent()
    {
        var f = new UiFixture(new Vector2(1920, 1080));
        var panel = f.Panel("panel", 0.5f, 0.5f, 100, 0, 600, 400);
        var inner = f.Panel("inner", 0, 0, 0, 0, 0, 0, panel);
        inner.Stretch(25);
        // The canvas is 1280 by 720, so the panel's centre is (640 + 100, 360). Taking off half
        // its size gives (440, 160), and the margin of 25 moves each inner edge in by that much.
        Assert.Equal(new RectF(440, 160, 600, 400), f.Runtime.Ui.Layout(panel));
        Assert.Equal(new RectF(465, 185, 550, 350), f.Runtime.Ui.Layout(inner));
        Assert.Equal(new RectF(465, 185, 550, 350), inner.CanvasRect);
    }
}
