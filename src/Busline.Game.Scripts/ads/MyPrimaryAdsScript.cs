/*
 * Requests, shows and replaces the primary network's ads, and turns their events into log lines, a
 * fallback ad or cash. OnCreate registers the script in the static instance, which
 * Ads.ShowPrimary_secondaryAds reads to reach the interstitial. OnFirstFrame then settles the unit
 * ids, initializes the network and starts loading the first interstitial and rewarded ad; banners
 * wait for a request through Ads. Each request creates a new ad object, attaches the handlers and
 * only then loads it, so the unit id must be final before the call.
 */
using Busline.AdNetworks;
using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// Drives the primary network: five banner slots, one interstitial and one rewarded ad, every request with the
/// same targeting, and a log line for every ad event. A failed interstitial sends the facade to the secondary
/// network at once; an earned reward adds 100 to "Cash".
/// </summary>
public class MyPrimaryAdsScript : Behaviour
{
    /// <summary>
    /// Overwritten in OnFirstFrame with the Ads component of the same object. When that is null,
    /// the test ids are not applied and a failed interstitial is only logged.
    /// </summary>
    public Ads? ads;

    // Made-up identifiers of the network's form, so no real account is ever addressed.
    private const string appIdTestMode = "sim-pub-0000000000000000~0000000000";
    private const string bannerIdTestMode = "sim-pub-0000000000000000/0000000001";
    private const string interstitialIdTestMode = "sim-pub-0000000000000000/0000000002";
    private const string rewardedVideoIdTestMode = "sim-pub-0000000000000000/0000000003";
    private const string anativeAdvanceIdTestMode = "sim-pub-0000000000000000/0000000004";

    /// <summary>
    /// In test mode OnFirstFrame overwrites this id and the unit ids below, so values assigned
    /// beforehand count only when testMode is off or there is no Ads component.
    /// </summary>
    public string appId = appIdTestMode;
    public string bannerOneId = "";
    public string bannerTwoId = "";
    public string bannerBottomLeftId = "";
    public string bannerBottomRightId = "";
    public string smartBannerId = "";
    public string interstitialId = "";
    public string rewardedVideoId = "";

    /// <summary>
    /// Each slot is null until its first request. Non-null does not mean visible, since hiding
    /// destroys the view without clearing the field.
    /// </summary>
    private BannerView? bannerViewOne;
    private BannerView? bannerViewTwo;
    private BannerView? bannerBottomLeft;
    private BannerView? bannerBottomRight;
    private BannerView? smartBannerView;
    /// <summary>
    /// Public because Ads.ShowPrimary_secondaryAds checks and shows it directly.
    /// RequestInterstitial puts a new object here, so read the field afresh instead of keeping a
    /// reference.
    /// </summary>
    public InterstitialAd? interstitial;
    private RewardedAd? rewardedAd;

    /// <summary>
    /// Being static, it can outlast the runtime it came from; readers test it with AdObjects.Live
    /// before use, and GameStatics.Reset clears it.
    /// </summary>
    public static MyPrimaryAdsScript? instance;
#pragma warning disable CS0414 // written by nothing and read by nothing, kept as part of the script's surface
    private static string outputMessage = "";
#pragma warning restore CS0414
    public static string OutputMessage { set => outputMessage = value; }

    /// <summary>The native-ad test unit; no operation uses it.</summary>
    internal static string NativeTestUnit => anativeAdvanceIdTestMode;

    /// <summary>
    /// Looked up through this script's own Runtime on each access, so two runtimes in one process
    /// do not share a network through a static here.
    /// </summary>
    private PrimaryNetwork Network => SimulatedAds.For(Runtime).Primary;

    protected override void OnCreate()
    {
        // The first live script keeps the registration when a second one is created in the same
        // runtime; a destroyed one, or one from another runtime, is replaced.
        if (!AdObjects.Live(instance, Runtime)) instance = this;
    }

    protected override void OnFirstFrame()
    {
        ads = Owner.GetComponent<Ads>();
        // The ids must be chosen before Initialize and the two requests below, which pass them on
        // by value. Setting ads first also means the fallback is in place should the first
        // interstitial fail.
        if (ads != null && ads.testMode)
        {
            appId = appIdTestMode;
            bannerOneId = bannerTwoId = bannerBottomLeftId = bannerBottomRightId = smartBannerId = bannerIdTestMode;
            interstitialId = interstitialIdTestMode;
            rewardedVideoId = rewardedVideoIdTestMode;
        }
        Network.SetAppPauseInBackground(true);
        Network.Initialize(appId);
        RequestInterstitial();
        CreateAndLoadRewardedAd();
    }

    /// <summary>
    /// The field goes by ref so that Replace can both destroy the slot's old view and store the new
    /// one. Showing a hidden banner again therefore means a new view and a new load.
    /// </summary>
    public void RequestBannerOne() => Replace(ref bannerViewOne, bannerOneId, AdSize.Banner, AdPosition.TopLeft);
    public void HideBannerOne() => bannerViewOne?.Destroy();
    public void RequestBannerTwo() => Replace(ref bannerViewTwo, bannerTwoId, AdSize.Banner, AdPosition.TopRight);
    public void HideBannerTwo() => bannerViewTwo?.Destroy();
    public void RequestSmartBanner() => Replace(ref smartBannerView, smartBannerId, AdSize.SmartBanner, AdPosition.Top);
    public void HideSmartBanner() => smartBannerView?.Destroy();
    public void RequestBannerBottomLeft() => Replace(ref bannerBottomLeft, bannerBottomLeftId, AdSize.Banner, AdPosition.BottomLeft);
    public void HideBannerBottomLeft() => bannerBottomLeft?.Destroy();
    public void RequestBannerBottomRight() => Replace(ref bannerBottomRight, bannerBottomRightId, AdSize.Banner, AdPosition.BottomRight);
    public void HideBannerBottomRight() => bannerBottomRight?.Destroy();

    // A hide keeps the destroyed view in its field, so the next request destroys it once more before replacing it.
    private void Replace(ref BannerView? view, string unitId, AdSize size, AdPosition position)
    {
        view?.Destroy();
        view = Network.CreateBanner(unitId, size, position);
        // Handlers are attached before LoadAd, so an event raised during the load call still
        // reaches them.
        view.Loaded += HandleAdLoaded;
        view.FailedToLoad += HandleAdFailedToLoad;
        view.Opening += HandleAdOpened;
        view.Closed += HandleAdClosed;
        view.LeavingApplication += HandleAdLeftApplication;
        view.LoadAd(CreateAdRequest());
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = Network.CreateInterstitial(interstitialId);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Opening += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// Unlike Ads.ShowPrimary_secondaryAds, this neither turns to the secondary network nor
    /// requests another ad; when nothing is loaded it only logs.
    /// </summary>
    public void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else Print("Interstitial is not ready yet");
    }

    /// <summary>
    /// The previous ad is dropped from the field without being destroyed and keeps its handlers, so
    /// a reward or close event it raises later is still handled.
    /// </summary>
    public void CreateAndLoadRewardedAd()
    {
        rewardedAd = Network.CreateRewarded(rewardedVideoId);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.EarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public void ShowRewardedAd()
    {
        // Both branches leave a new ad loading. Since a failed load is only logged, the call that
        // finds nothing ready is also what starts the next attempt.
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            CreateAndLoadRewardedAd();
        }
        else
        {
            CreateAndLoadRewardedAd();
            Print("Rewarded ad is not ready yet");
        }
    }

    private AdRequest CreateAdRequest() => new AdRequestBuilder()
        .AddTestDevice(AdRequest.SimulatorDevice)
        .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
        .AddKeyword("game")
        .SetGender(Gender.Male)
        .SetBirthday(new DateTime(1985, 1, 1))
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    /// <summary>
    /// The five banner slots share these handlers, and sender is not used, so the log does not tell
    /// which slot an event came from.
    /// </summary>
    public void HandleAdLoaded(object? sender, EventArgs args) => Print("HandleAdLoaded event received");
    public void HandleAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Print("HandleFailedToReceiveAd event received with message: " + args.Message);
    public void HandleAdOpened(object? sender, EventArgs args) => Print("HandleAdOpened event received");
    public void HandleAdClosed(object? sender, EventArgs args) => Print("HandleAdClosed event received");
    public void HandleAdLeftApplication(object? sender, EventArgs args) => Print("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Print("HandleInterstitialLoaded event received");

    public void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        // Runs when a load fails, not when a show does, so any RequestInterstitial can lead here,
        // including the one in OnFirstFrame.
        ads?.showSecondaryInterstitial();
        Print("HandleInterstitialFailedToLoad event received with message: " + args.Message);
    }

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Print("HandleInterstitialOpened event received");
    public void HandleInterstitialClosed(object? sender, EventArgs args) => Print("HandleInterstitialClosed event received");
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) =>
        Print("HandleInterstitialLeftApplication event received");

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Print("HandleRewardedAdLoaded event received");
    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Print("HandleRewardedAdFailedToLoad event received with message: " + args.Message);
    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Print("HandleRewardedAdOpening event received");
    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Print("HandleRewardedAdFailedToShow event received with message: " + args.Message);
    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Print("HandleRewardedAdClosed event received");

    /// <summary>Always credits 100, whatever the network reports; "Coin" is not touched.</summary>
    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        // The log carries the network's figures, the credit does not: a reward with Amount 10 is
        // logged as 10, while 100 goes to SaveData.Add.
        Print("HandleRewardedAdRewarded event received for " + args.Amount + " " + args.Type);
        SaveData.Add(Prefs, PrefKeys.Cash, 100);
    }
}
