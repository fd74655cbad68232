/*
 * Runs one rewarded ad through a single showing. LoadAd gets its answer through the LoadTicket,
 * and Show opens a FullScreenAd whose countdown decides when EarnedReward is raised. Failures to
 * show come back as the FailedToShow event, not as a return value or exception.
 */
namespace Busline.AdNetworks;

/// <summary>A full-screen ad of the primary network that grants a reward once it has been watched to the end.</summary>
public sealed class RewardedAd
{
    public const string RewardType = "coins";
    public const double RewardAmount = 10;

    private readonly SimulatedAds _ads;
    private readonly LoadTicket _load = new();

    internal RewardedAd(SimulatedAds ads, string unitId)
    {
        _ads = ads;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public AdState State => _load.State;
    public AdRequest? LastRequest { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<Reward>? EarnedReward;
    public event EventHandler? Closed;

    public bool IsLoaded() => _load.State == AdState.Loaded;

    public void LoadAd(AdRequest request)
    {
        // Nothing here moves the state on from Shown, so another showing needs a new object; after
        // Failed, the same one may load again.
        if (_load.State == AdState.Shown) { _ads.Note($"primary: load of spent rewarded ad {UnitId} ignored"); return; }
        LastRequest = request;
        _ads.Note($"primary: rewarded ad {UnitId} loading");
        _load.Begin(_ads,
            () => _ads.Deliver(() => Loaded?.Invoke(this, EventArgs.Empty)),
            m => _ads.Deliver(() => FailedToLoad?.Invoke(this, new AdErrorEventArgs(m))));
    }

    public void Show()
    {
        if (!IsLoaded())
        {
            // Queued so that the handler runs after Show has returned, as with the events below.
            _ads.After(0f, () => FailedToShow?.Invoke(this, new AdErrorEventArgs("The ad is not loaded.")));
            return;
        }
        var view = new FullScreenAd(FullScreenKind.Rewarded, "primary", "Test rewarded ad",
            "Watch it to the end to earn the reward.", _ads.RewardCountdown);
        // Raised by the tick that brings the countdown to 0, which also first allows closing, so
        // the reward precedes Closed. From 5 s with ticks of 1 s, that is the fifth tick.
        view.OnCountdownDone = () => EarnedReward?.Invoke(this, new Reward(RewardType, RewardAmount));
        view.OnClosed = () => Closed?.Invoke(this, EventArgs.Empty);
        // When the screen is taken the state is still Loaded, so a later Show can succeed.
        if (!_ads.Open(view))
        {
            _ads.After(0f, () => FailedToShow?.Invoke(this, new AdErrorEventArgs("Another ad is already on screen.")));
            return;
        }
        _load.State = AdState.Shown;
        _ads.After(0f, () => Opening?.Invoke(this, EventArgs.Empty));
    }
}
