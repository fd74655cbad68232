using Busline.Engine;

namespace Busline.AdNetworks;

/// <summary>A banner the program draws: which network, its unit or placement, its rectangle in canvas units and its text.</summary>
public readonly record struct BannerOnScreen(string Network, string Unit, RectF Rect, string Text);
