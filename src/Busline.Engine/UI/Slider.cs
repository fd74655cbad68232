namespace Busline.Engine;

/// <summary>A bar with a value from 0 to 1; draggable when interactable.</summary>
public sealed class Slider : Widget
{
    private float _value;

    public float Value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable { get; set; }
    public Rgba FillColor { get; set; } = new(90, 200, 120);
    public Rgba Track { get; set; } = new(40, 44, 52);
    /// <summary>Called when the player drags the value.</summary>
    public Action<float>? Changed { get; set; }
}
