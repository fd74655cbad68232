using System.Numerics;

namespace Busline.Traffic;

/// <summary>Something on the road the simulation does not move (the player's bus): its body and its velocity.</summary>
public record struct Obstacle(Area Body, Vector2 Velocity);
