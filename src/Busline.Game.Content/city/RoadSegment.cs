using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// The road between junction (I, J) and its neighbour towards Dir (North for avenues, East for
/// streets), described in its own frame: d metres from the first junction's centre, l metres right of the centre line.
/// </summary>
public readonly record struct RoadSegment(int I, int J, Heading Dir)
{
    public Vector2 Start => StreetGrid.Junction(I, J);

    public Vector2 At(float d, float l) => Start + Dir.Forward() * d + Dir.Right() * l;

    public Footprint Area(float d0, float d1, float l0, float l1) =>
        new(At((d0 + d1) / 2, (l0 + l1) / 2), new Vector2(MathF.Abs(l1 - l0), MathF.Abs(d1 - d0)), Dir.Yaw());

    public static IEnumerable<RoadSegment> All()
    {
        for (int i = 0; i < StreetGrid.Lines; i++)
            for (int j = 0; j + 1 < StreetGrid.Lines; j++)
                yield return new RoadSegment(i, j, Heading.North);
        for (int j = 0; j < StreetGrid.Lines; j++)
            for (int i = 0; i + 1 < StreetGrid.Lines; i++)
                yield return new RoadSegment(i, j, Heading.East);
    }
}
