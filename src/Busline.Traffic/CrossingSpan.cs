namespace Busline.Traffic;

/// <summary>Where a lane edge passes over a zebra crossing: from and to, metres along the edge.</summary>
internal readonly record struct CrossingSpan(int Crossing, float From, float To);
