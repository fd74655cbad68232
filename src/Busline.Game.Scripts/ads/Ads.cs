using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The one entry point for advertising. It lives on the ad object with both network scripts, survives every
/// scene load once started, and forwards each request to a network; the gameplay buttons' full-screen ad goes
/// through the fallback rule.
/// </summary>
public class Ads : Behaviour
{
    public MyPrimaryAdsScript? primary;
    public MySecondaryAdsScript? secondary;
    public bool testMode = true;

    public static bool removeAds;
    public static Ads? instance;

    protected override void OnFirstFrame()
    {
        if (AdObjects.Live(instance, Runtime))
        {
            // A scene holding the ad object was entered again: the first object, with its loaded ads, stays.
            DestroyNow(Owner);
            return;
        }
        Runtime.KeepAlive(Owner);
        instance = this;
    }

    public void RemoveAds() => Prefs.SetInt(PrefKeys.RemoveAds, 1);

    public void showPrimaryBannerOne() => primary?.RequestBannerOne();
    public void showPrimaryBannerBottomLeft() => primary?.RequestBannerBottomLeft();
    public void showPrimaryBannerBottomRight() => primary?.RequestBannerBottomRight();
    public void hidePrimaryBannerBottomLeft() => primary?.HideBannerBottomLeft();
    public void hidePrimaryBannerBottomRight() => primary?.HideBannerBottomRight();
    public void hidePrimaryBannerOne() => primary?.HideBannerOne();
    public void showPrimaryBannerTwo() => primary?.RequestBannerTwo();
    public void hidePrimaryBanenrTwo() => primary?.HideBannerTwo();
    public void showPrimarySmartBanner() => primary?.RequestSmartBanner();
    public void hidePrimarySmartBanner() => primary?.HideSmartBanner();
    public void showPrimaryInterstitial() => primary?.ShowInterstitial();
    public void showPrimaryRewardedVideo() => primary?.ShowRewardedAd();

    public void showSecondaryBanner() { }
    public void hideSecondaryBanner() { }
    public void showSecondaryInterstitial() => secondary?.ShowInterstitial();
    public void showSecondaryRewardedVideo() { }

    /// <summary>
    /// The loaded primary interstitial if there is one (then a fresh one is requested), else the secondary
    /// network's ad. Decided afresh on every call from the registered primary script, not this facade's field.
    /// </summary>
    public void ShowPrimary_secondaryAds()
    {
        var script = MyPrimaryAdsScript.instance;
        var ad = AdObjects.Live(script, Runtime) ? script!.interstitial : null;
        if (ad != null && ad.IsLoaded())
        {
            ad.Show();
            script!.RequestInterstitial();
        }
        else
        {
            showSecondaryInterstitial();
        }
    }
}
