using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Cuts a rectangle (Size.X by Size.Y in the object's x and z, centred on it, scaled and turned with it) out of
/// the walkable ground, widened by the grid's obstacle margin.
/// </summary>
public sealed class NavObstacle : Component
{
    private Vector2 _size = new(1, 1);

    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; NavigationGrid.Touch(this); } }
    }

    protected internal override void ActiveChanged(bool active) => NavigationGrid.Touch(this);
    protected internal override void Destroyed() => NavigationGrid.Touch(this);
}
