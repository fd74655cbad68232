using System.Numerics;

namespace Busline.Game.City;

/// <summary>A tree: trunk (the solid part) and a round crown above it; Base is the trunk's foot in (x, z), standing at BaseHeight.</summary>
public readonly record struct StreetTree(Vector2 Base, float BaseHeight, float TrunkRadius, float TrunkHeight, float CrownRadius, uint CrownRgb);
