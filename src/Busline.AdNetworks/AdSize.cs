namespace Busline.AdNetworks;

/// <summary>A banner size in canvas units; the smart size spans the whole width of the screen.</summary>
public readonly record struct AdSize(float Width, float Height, bool FullWidth = false)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize SmartBanner = new(0, 50, FullWidth: true);
}
