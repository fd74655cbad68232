using System.Numerics;

namespace Busline.Traffic;

/// <summary>A stop line in the world: where it is on the lanes and which signal governs it.</summary>
public readonly record struct StopLine(int Edge, float At, int Junction, int Group, Vector2 Position, Vector2 Direction);
