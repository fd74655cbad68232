using System.Numerics;
using Busline.Desktop.Ui;
using Busline.Engine;

namespace Busline.Desktop.Overlays;

/// <summary>
/// What an overlay gets each frame. The pointer fields are read from the window before the frame's step, so an
/// overlay can act on a click even while the game is suspended beneath it.
/// </summary>
public sealed class OverlayContext
{
    internal OverlayContext(Runtime runtime, UiPainter painter)
    {
        Runtime = runtime;
        Painter = painter;
    }

    public Runtime Runtime { get; }
    /// <summary>The game's own panel, button and text drawing, with its fonts.</summary>
    public UiPainter Painter { get; }
    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; internal set; }
    /// <summary>Canvas units to pixels (the UI canvas's scale).</summary>
    public float Scale { get; internal set; }
    /// <summary>Pointer position in pixels.</summary>
    public Vector2 Pointer { get; internal set; }
    public bool PointerHeld { get; internal set; }
    /// <summary>The pointer went down during this frame.</summary>
    public bool PointerPressed { get; internal set; }
    /// <summary>The pointer went up during this frame.</summary>
    public bool PointerReleased { get; internal set; }
    /// <summary>Real seconds of this frame.</summary>
    public float FrameTime { get; internal set; }
}
