using Busline.AdNetworks;
using Busline.Desktop.Cli;
using Busline.Desktop.Overlays;
using Busline.Engine;

namespace Busline.Desktop;

public static partial class ProgramHooks
{
    /// <summary>The simulated ad networks answer as --ads asks, and are drawn above the game.</summary>
    static partial void RuntimeCreated(Runtime runtime, DesktopOptions options)
    {
        var ads = SimulatedAds.For(runtime);
        ads.Fill = options.Ads switch
        {
            AdsMode.NoFill => AdFill.NoFill,
            AdsMode.Slow => AdFill.Slow,
            _ => AdFill.Fill,
        };
        OverlayRegistry.Drawers.RemoveAll(d => d is Ads.AdOverlay);
        OverlayRegistry.Drawers.Add(new Ads.AdOverlay(ads));
    }
}
