namespace Busline.AdNetworks;

/// <summary>
/// The simulated secondary network: placements become ready a short while after initialisation (never when the
/// network does not fill or the device is offline); showing the default placement spends it until it refills.
/// </summary>
public sealed class SecondaryNetwork
{
    public const string DefaultPlacement = "video";

    private readonly SimulatedAds _ads;
    private readonly Dictionary<string, double> _readyAt = new();
    private double _initialisedAt;

    internal SecondaryNetwork(SimulatedAds ads)
    {
        _ads = ads;
        Banner = new SecondaryBanner(ads, this);
    }

    public bool Initialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public SecondaryBanner Banner { get; }
    /// <summary>Calls of Show, whether or not an ad could be shown.</summary>
    public int ShowCalls { get; private set; }
    public int AdsShown { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        Initialized = true;
        GameId = gameId;
        TestMode = testMode;
        _initialisedAt = _ads.Now;
        _ads.Note($"secondary: initialised with {gameId}, test mode {testMode}");
    }

    public bool IsReady(string placementId)
    {
        if (!Initialized || _ads.LoadFailure() != null) return false;
        double at = _readyAt.TryGetValue(placementId, out var t) ? t : _initialisedAt + _ads.LoadTime();
        return _ads.Now >= at;
    }

    /// <summary>Shows the default placement if it is ready and the screen is free; otherwise nothing appears.</summary>
    public void Show()
    {
        ShowCalls++;
        if (!IsReady(DefaultPlacement)) { _ads.Note("secondary: show, nothing ready"); return; }
        var view = new FullScreenAd(FullScreenKind.Secondary, "secondary", "Test video ad",
            "A full-screen test ad of the secondary network.", 0f);
        if (!_ads.Open(view)) { _ads.Note("secondary: show, another ad is on screen"); return; }
        AdsShown++;
        _readyAt[DefaultPlacement] = _ads.Now + _ads.LoadTime();
        _ads.Note("secondary: ad shown");
    }
}
