namespace Busline.AdNetworks;

/// <summary>A banner of the primary network in a fixed size and screen position; it shows once loaded until destroyed.</summary>
public sealed class BannerView
{
    private readonly SimulatedAds _ads;
    private readonly LoadTicket _load = new();

    internal BannerView(SimulatedAds ads, string unitId, AdSize size, AdPosition position)
    {
        _ads = ads;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public AdState State => _load.State;
    public bool IsLoaded => _load.State == AdState.Loaded;
    public bool IsDestroyed => _load.State == AdState.Destroyed;
    /// <summary>Calls of Destroy, counting those on an already destroyed view.</summary>
    public int DestroyCount { get; private set; }
    public AdRequest? LastRequest { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Closed;
    public event EventHandler? LeavingApplication;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) { _ads.Note($"primary: load of destroyed banner {UnitId} ignored"); return; }
        LastRequest = request;
        _ads.Note($"primary: banner {UnitId} loading ({Position})");
        _load.Begin(_ads,
            () => _ads.Deliver(() => Loaded?.Invoke(this, EventArgs.Empty)),
            m => _ads.Deliver(() => FailedToLoad?.Invoke(this, new AdErrorEventArgs(m))));
    }

    public void Destroy()
    {
        DestroyCount++;
        _load.State = AdState.Destroyed;
        _ads.Note($"primary: banner {UnitId} destroyed ({Position})");
    }

    /// <summary>
    /// The player taps the banner: it opens, the app is left for the advertiser, and the banner closes on return.
    /// The program does not route clicks here, because a banner sits over the game's own buttons.
    /// </summary>
    public void Tap()
    {
        if (!IsLoaded) return;
        _ads.Deliver(() => Opening?.Invoke(this, EventArgs.Empty));
        _ads.Deliver(() => LeavingApplication?.Invoke(this, EventArgs.Empty));
        _ads.Deliver(() => Closed?.Invoke(this, EventArgs.Empty));
    }
}
