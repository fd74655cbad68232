namespace Busline.Traffic;

/// <summary>A piece of lane along a road, or a move through a junction.</summary>
public enum LaneKind
{
    Lane,
    Straight,
    Left,
    Right,
}
