using System.Collections;
using Busline.AdNetworks;
using Busline.Engine;

namespace Busline.Game;

/// <summary>Drives the secondary (fallback) network: its full-screen ad on request, and a banner once ready.</summary>
public class MySecondaryAdsScript : Behaviour
{
    public Ads? ads;
    public string gameId = "sim-game-0000001";
    public string rewardedPlacementId = "rewardedVideo";
    public string bannerPlacementId = "bannerPlacement";

    private SecondaryNetwork Network => SimulatedAds.For(Runtime).Secondary;

    protected override void OnFirstFrame()
    {
        ads = Owner.GetComponent<Ads>();
        Network.Initialize(gameId, ads?.testMode ?? true);
    }

    /// <summary>Asks for the default placement without checking readiness: the network decides.</summary>
    public void ShowInterstitial() => Network.Show();

    public void ShowBanner()
    {
        Network.Banner.SetPosition(AdPosition.Bottom);
        StartSequence(ShowBannerWhenReady());
    }

    public void HideBanner() { }

    public void ShowRewardedVideo() { }

    private IEnumerator ShowBannerWhenReady()
    {
        while (!Network.IsReady(bannerPlacementId))
            yield return Wait.ForSeconds(0.5f);
        Network.Banner.Show(bannerPlacementId);
    }
}
