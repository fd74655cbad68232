namespace Busline.Desktop.Overlays;

/// <summary>
/// Where code of this program registers what it draws above the game. Drawers run in the order added, after
/// the UI canvas; <see cref="DrawOverlays"/>, when set, runs after them. Register from the start-up hook
/// (<see cref="ProgramHooks"/>), which runs once the runtime exists and before the first frame.
/// </summary>
public static class OverlayRegistry
{
    public static List<IOverlayDrawer> Drawers { get; } = new();

    /// <summary>A plain hook for an overlay that needs no state of its own; reads <see cref="Current"/>.</summary>
    public static Action? DrawOverlays { get; set; }

    /// <summary>The context of the frame being drawn; null outside the overlay pass.</summary>
    public static OverlayContext? Current { get; internal set; }

    internal static void DrawAll(OverlayContext context)
    {
        Current = context;
        try
        {
            for (int i = 0; i < Drawers.Count; i++) Drawers[i].Draw(context);
            DrawOverlays?.Invoke();
        }
        finally
        {
            Current = null;
        }
    }
}
