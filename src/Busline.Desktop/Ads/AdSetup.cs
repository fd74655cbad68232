using Busline.AdNetworks;
using Busline.Desktop.Cli;
using Busline.Engine;

namespace Busline.Desktop.Ads;

internal static class AdSetup
{
    /// <summary>The simulated ad networks answer as --ads asks; the returned overlay draws them above the game.</summary>
    public static AdOverlay Attach(Runtime runtime, AdsMode mode)
    {
        var ads = SimulatedAds.For(runtime);
        ads.Fill = mode switch
        {
            AdsMode.NoFill => AdFill.NoFill,
            AdsMode.Slow => AdFill.Slow,
            _ => AdFill.Fill,
        };
        return new AdOverlay(ads);
    }
}
