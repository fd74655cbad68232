/*
 * Holds a caption's text and style as plain settable values.
 */
namespace Busline.Engine;

public sealed class Label : Widget
{
    /// <summary>
    /// UiSystem.HitTest skips it, so a press on a caption reaches the button beneath.
    /// </summary>
    public Label() => BlocksPointer = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }
}
