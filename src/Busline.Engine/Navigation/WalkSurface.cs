using System.Numerics;

namespace Busline.Engine;

/// <summary>Marks a rectangle (Size.X by Size.Y in the object's x and z) of the ground as walkable.</summary>
public sealed class WalkSurface : Component
{
    public Vector2 Size { get; set; } = new(1, 1);
}
