using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Marks a rectangle (Size.X by Size.Y in the object's x and z, centred on it, scaled and turned with it) of the
/// ground as walkable. The grid picks up surfaces that appear, vanish or change size; after moving one, call
/// <see cref="NavigationGrid.MarkDirty"/>.
/// </summary>
public sealed class WalkSurface : Component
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
