using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// Trees and lamp posts along every pavement. They stand nearer the kerb than the middle of the
/// pavement, where people wait, yet clear of a bus in the kerb lane; none stands in the corner curves.
/// </summary>
internal static class StreetFurniture
{
    public const float TreeLine = StreetGrid.HalfRoad + 1.3f;
    public const float LampLine = StreetGrid.HalfRoad + 0.9f;
    public static readonly float[] TreeSpots = [25f, 45f, 65f];
    public static readonly float[] LampSpots = [35f, 55f, 75f];

    public static void Add(CityPlanBuilder b)
    {
        foreach (RoadSegment s in RoadSegment.All())
            foreach (float side in new[] { 1f, -1f })
            {
                foreach (float d in TreeSpots)
                    b.Tree(s.At(side > 0 ? d : StreetGrid.Pitch - d, side * TreeLine), SurfaceTops.Pavement, 0.22f,
                        b.Random.Range(2.4f, 3.2f), b.Random.Range(1.6f, 2.4f));
                foreach (float d in LampSpots)
                {
                    Vector2 at = s.At(side > 0 ? d : StreetGrid.Pitch - d, side * LampLine);
                    float yaw = Headings.YawOf(s.Dir.Right() * -side);
                    b.Lamps.Add(new LampPost(at, SurfaceTops.Pavement, 6f, yaw));
                    b.Solids.Add(SolidVolume.Circle(SolidKind.LampPost, at, LampPost.PoleRadius, 6f));
                }
            }
    }
}
