/*
 * Tells which sort of ad a FullScreenAd was opened as.
 */
namespace Busline.AdNetworks;

public enum FullScreenKind
{
    Interstitial,
    Rewarded,
    Secondary,
}
