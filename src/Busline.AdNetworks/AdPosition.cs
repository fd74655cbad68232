/*
 * Names the screen places a BannerView can be given at construction.
 */
namespace Busline.AdNetworks;

public enum AdPosition
{
    Top,
    TopLeft,
    TopRight,
    Bottom,
    BottomLeft,
    BottomRight,
}
