using System.Numerics;

namespace Busline.Engine;

/// <summary>Cuts a rectangle (Size.X by Size.Y in the object's x and z) out of the walkable ground.</summary>
public sealed class NavObstacle : Component
{
    public Vector2 Size { get; set; } = new(1, 1);
}
