namespace Busline.AdNetworks;

/// <summary>
/// The load state shared by every ad object: a new load supersedes an older one still in flight, so only the
/// latest answer arrives.
/// </summary>
internal sealed class LoadTicket
{
    private int _generation;

    public AdState State { get; set; } = AdState.Created;

    public void Begin(SimulatedAds ads, Action loaded, Action<string> failed)
    {
        int generation = ++_generation;
        State = AdState.Loading;
        string? failure = ads.LoadFailure();
        ads.After(ads.LoadTime(), () =>
        {
            if (generation != _generation || State != AdState.Loading) return;
            if (failure == null)
            {
                State = AdState.Loaded;
                loaded();
            }
            else
            {
                State = AdState.Failed;
                failed(failure);
            }
        });
    }
}
