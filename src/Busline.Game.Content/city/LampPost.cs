using System.Numerics;

namespace Busline.Game.City;

/// <summary>A lamp post; its arm reaches out towards YawDegrees (over the road).</summary>
public readonly record struct LampPost(Vector2 Base, float BaseHeight, float Height, float YawDegrees)
{
    public const float PoleRadius = 0.12f;
}
