using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// A place on a road given the way a driver sees it: leaving junction (I, J) towards Dir,
/// Along metres past the junction's centre, Offset metres right of the road's centre line
/// (the kerb lane by default; negative offsets are on the oncoming side).
/// </summary>
public readonly record struct LaneSpot(int I, int J, Heading Dir, float Along, float Offset = StreetGrid.KerbLane)
{
    public Vector2 Ground => StreetGrid.Junction(I, J) + Dir.Forward() * Along + Dir.Right() * Offset;

    public Vector3 Position => new(Ground.X, 0, Ground.Y);

    public float Yaw => Dir.Yaw();

    public Pose Pose => new(Position, Yaw);

    /// <summary>Whether the road this spot names exists (both of its junctions lie in the grid).</summary>
    public bool IsOnGrid
    {
        get
        {
            (int di, int dj) = Dir.Step();
            return StreetGrid.IsJunction(I, J) && StreetGrid.IsJunction(I + di, J + dj);
        }
    }

    public LaneSpot Moved(float along, float offset) => this with { Along = along, Offset = offset };

    /// <summary>A rectangle centred here and turned with the road: width across, length along.</summary>
    public Footprint Area(float width, float length) => new(Ground, new Vector2(width, length), Yaw);
}
