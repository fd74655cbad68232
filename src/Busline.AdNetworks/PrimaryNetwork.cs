namespace Busline.AdNetworks;

/// <summary>The simulated primary network: banners in five screen positions, interstitials and rewarded ads.</summary>
public sealed class PrimaryNetwork
{
    private readonly SimulatedAds _ads;
    private readonly List<BannerView> _banners = new();
    private readonly List<InterstitialAd> _interstitials = new();
    private readonly List<RewardedAd> _rewarded = new();

    internal PrimaryNetwork(SimulatedAds ads) => _ads = ads;

    public bool Initialized { get; private set; }
    public string? AppId { get; private set; }
    /// <summary>Whether the app asked to be paused while the network's ads run in the background.</summary>
    public bool PausesAppInBackground { get; private set; }
    public int InitializeCount { get; private set; }

    /// <summary>Every ad object created, oldest first (destroyed ones too), for inspection.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;
    public IReadOnlyList<InterstitialAd> Interstitials => _interstitials;
    public IReadOnlyList<RewardedAd> RewardedAds => _rewarded;

    public void SetAppPauseInBackground(bool pause)
    {
        PausesAppInBackground = pause;
        _ads.Note($"primary: pause in background {pause}");
    }

    public void Initialize(string appId)
    {
        Initialized = true;
        AppId = appId;
        InitializeCount++;
        _ads.Note($"primary: initialised with {appId}");
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var view = new BannerView(_ads, unitId, size, position);
        _banners.Add(view);
        return view;
    }

    public InterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new InterstitialAd(_ads, unitId);
        _interstitials.Add(ad);
        return ad;
    }

    public RewardedAd CreateRewarded(string unitId)
    {
        var ad = new RewardedAd(_ads, unitId);
        _rewarded.Add(ad);
        return ad;
    }
}
