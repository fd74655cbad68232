using System.Numerics;

namespace Busline.Game.City;

/// <summary>A point on a kerb lane's centre line, with the direction of travel there.</summary>
public readonly record struct RoadNode(int Id, Vector2 Position, float YawDegrees);
