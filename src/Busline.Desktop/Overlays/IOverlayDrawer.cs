using Busline.Engine;

namespace Busline.Desktop.Overlays;

/// <summary>Something drawn above the whole game, UI canvas included: the ad overlays.</summary>
public interface IOverlayDrawer
{
    void Draw(OverlayContext context);

    /// <summary>Changes whenever the overlay would draw something else, so a still menu under it is drawn again.</summary>
    long Signature(Runtime runtime) => 0;
}
