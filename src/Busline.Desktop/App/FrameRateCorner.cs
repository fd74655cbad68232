using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.App;

/// <summary>The --show-fps corner: frame rate and what the renderer drew. Its text is rebuilt twice a second only.</summary>
internal sealed class FrameRateCorner
{
    private string _text = "";
    private double _next;

    public void Draw(UiPainter painter, RenderStats stats, double now)
    {
        if (now >= _next)
        {
            _next = now + 0.5;
            _text = $"{Raylib.GetFPS()} fps  {stats.DrawCalls} draws  {stats.StaticVertices + stats.DynamicVertices} vertices";
        }
        var box = new RectF(8, 8, 360, 26);
        painter.Panel(box, new Rgba(0, 0, 0, 150), 6, null, 1);
        painter.Text(box with { X = 16 }, _text, 16, Rgba.White, TextAlign.Left, false, false);
    }
}
