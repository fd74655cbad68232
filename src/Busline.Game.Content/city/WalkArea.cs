namespace Busline.Game.City;

/// <summary>Ground that people may walk on; the navigation grid is the union of these minus the solid volumes.</summary>
public readonly record struct WalkArea(WalkKind Kind, Rect2 Area);
