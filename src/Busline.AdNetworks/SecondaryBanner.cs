/*
 * Holds which placement the banner shows and where; SimulatedAds.Banners reads both on each call,
 * so SetPosition also moves a banner already shown.
 */
namespace Busline.AdNetworks;

/// <summary>The secondary network's single banner: a position, then shown for a placement that is ready.</summary>
public sealed class SecondaryBanner
{
    private readonly SimulatedAds _ads;
    private readonly SecondaryNetwork _network;

    internal SecondaryBanner(SimulatedAds ads, SecondaryNetwork network)
    {
        _ads = ads;
        _network = network;
    }

    public AdPosition Position { get; private set; } = AdPosition.Bottom;
    public string? ShownPlacement { get; private set; }
    public bool IsShown => ShownPlacement != null;
    public int ShowCalls { get; private set; }

    public void SetPosition(AdPosition position) => Position = position;

    public void Show(string placementId)
    {
        ShowCalls++;
        // Readiness is checked only here: a refused call leaves an earlier placement showing, and
        // a shown one stays until Hide or another successful Show.
        if (!_network.IsReady(placementId))
        {
            _ads.Note($"secondary: banner {placementId} not ready");
            return;
        }
        ShownPlacement = placementId;
        _ads.Note($"secondary: banner {placementId} shown ({Position})");
    }

    public void Hide() => ShownPlacement = null;
}
