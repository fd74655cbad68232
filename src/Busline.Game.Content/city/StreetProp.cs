using System.Numerics;

namespace Busline.Game.City;

/// <summary>What stands in the plazas round the blocks.</summary>
public enum PropKind
{
    Bench,
    Bin,
    RoadSign,
}

/// <summary>A bench, a bin or a road sign on the ground; it faces YawDegrees (a bench's seat looks that way).</summary>
public readonly record struct StreetProp(PropKind Kind, Vector2 At, float YawDegrees)
{
    /// <summary>The solid footprint across (x) by along (z) the facing.</summary>
    public Vector2 Size => Kind switch
    {
        PropKind.Bench => new Vector2(0.6f, 1.9f),
        PropKind.Bin => new Vector2(0.5f, 0.5f),
        _ => new Vector2(0.2f, 0.2f),
    };
}
