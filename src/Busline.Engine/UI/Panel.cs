namespace Busline.Engine;

/// <summary>A filled rectangle, optionally rounded, optionally with a named picture the renderer knows.</summary>
public sealed class Panel : Widget
{
    public Rgba Color { get; set; } = new(20, 24, 32, 220);
    public float CornerRadius { get; set; }
    public Rgba? Outline { get; set; }
    public string? Image { get; set; }
}
