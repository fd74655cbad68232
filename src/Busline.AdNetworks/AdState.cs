namespace Busline.AdNetworks;

public enum AdState
{
    Created,
    Loading,
    Loaded,
    Failed,
    /// <summary>On screen or already shown once: a shown ad is spent.</summary>
    Shown,
    Destroyed,
}
