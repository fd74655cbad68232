namespace Busline.Desktop.Overlays;

/// <summary>Something drawn above the whole game, UI canvas included: the ad overlays.</summary>
public interface IOverlayDrawer
{
    void Draw(OverlayContext context);
}
