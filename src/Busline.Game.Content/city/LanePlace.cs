using System.Numerics;

namespace Busline.Game.City;

/// <summary>A point on an edge: the edge, the index of the polyline piece it lies on, the point, and its distance from the edge's start.</summary>
public readonly record struct LanePlace(int Edge, int Segment, Vector2 Point, float Distance);
