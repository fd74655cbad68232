/*
 * Carries one interstitial from load through showing to close, with the LoadTicket holding its
 * state. LoadAd queues a timed answer that SimulatedAds delivers on a later tick; Show then hands
 * a FullScreenAd to SimulatedAds.Open, and that view's callbacks raise Closed and
 * LeavingApplication. The state stays Shown after closing, yet LoadAd is accepted again from then
 * on unless Destroy was called.
 */
namespace Busline.AdNetworks;

/// <summary>A full-screen ad of the primary network: load once, show once; the player closes it.</summary>
public sealed class InterstitialAd
{
    private readonly SimulatedAds _ads;
    private readonly LoadTicket _load = new();
    private bool _onScreen;
    /// <summary>
    /// Set when Destroy comes during a showing: IsDestroyed is true at once, while State stays
    /// Shown until the player closes the ad.
    /// </summary>
    private bool _destroyWhenClosed;

    internal InterstitialAd(SimulatedAds ads, string unitId)
    {
        _ads = ads;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public AdState State => _load.State;
    public bool IsDestroyed => _load.State == AdState.Destroyed || _destroyWhenClosed;
    public AdRequest? LastRequest { get; private set; }
    public int ShowCount { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Closed;
    public event EventHandler? LeavingApplication;

    public bool IsLoaded() => _load.State == AdState.Loaded;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || _onScreen) { _ads.Note($"primary: load of interstitial {UnitId} ignored ({State})"); return; }
        LastRequest = request;
        _ads.Note($"primary: interstitial {UnitId} loading");
        _load.Begin(_ads,
            () => _ads.Deliver(() => Loaded?.Invoke(this, EventArgs.Empty)),
            m => _ads.Deliver(() => FailedToLoad?.Invoke(this, new AdErrorEventArgs(m))));
    }

    /// <summary>Shows the ad if it is loaded and the screen is free; a shown ad is spent.</summary>
    public void Show()
    {
        if (!IsLoaded()) { _ads.Note($"primary: interstitial {UnitId} not shown ({State})"); return; }
        var view = new FullScreenAd(FullScreenKind.Interstitial, "primary", "Test interstitial",
            "A full-screen test ad of the primary network.", 0f);
        view.OnClosed = () =>
        {
            // Cleared before Closed is raised, so a handler may call LoadAd for the next ad right
            // there.
            _onScreen = false;
            if (_destroyWhenClosed) _load.State = AdState.Destroyed;
            Closed?.Invoke(this, EventArgs.Empty);
        };
        view.OnBodyClicked = () => LeavingApplication?.Invoke(this, EventArgs.Empty);
        // A refused view changes nothing here: the ad stays Loaded and Show can be tried again.
        if (!_ads.Open(view)) { _ads.Note($"primary: interstitial {UnitId} not shown: another ad is on screen"); return; }
        _load.State = AdState.Shown;
        _onScreen = true;
        ShowCount++;
        // Queued even at zero delay, so Opening is raised only after Show has returned.
        _ads.After(0f, () => Opening?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Releases the ad; one on screen stays there until the player closes it.</summary>
    public void Destroy()
    {
        if (_onScreen) _destroyWhenClosed = true;
        else _load.State = AdState.Destroyed;
        _ads.Note($"primary: interstitial {UnitId} destroyed");
    }
}
