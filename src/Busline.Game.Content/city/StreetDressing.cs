using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// Benches, bins and road signs in the plazas between the pavement and the buildings: a bench facing the street with
/// a bin beside it halfway along each side of a block, and a road sign at each of its corners. The plazas are off
/// the pavement, so none of them stands where the passengers wait, where the crowd walks or where a bus can reach.
/// </summary>
internal static class StreetDressing
{
    /// <summary>How far into the plaza (from the pavement's outer edge) the props stand.</summary>
    public const float Inset = 1.1f;

    public static void Add(CityPlanBuilder b)
    {
        for (int bj = 0; bj + 1 < StreetGrid.Lines; bj++)
            for (int bi = 0; bi + 1 < StreetGrid.Lines; bi++)
            {
                if (Array.IndexOf(BlockContent.ParkBlocks, (bi, bj)) >= 0) continue;
                Vector2 sw = StreetGrid.Junction(bi, bj);
                float lo = StreetGrid.PavementOuter + Inset, hi = StreetGrid.Pitch - StreetGrid.PavementOuter - Inset;
                var min = sw + new Vector2(lo, lo);
                var max = sw + new Vector2(hi, hi);
                var mid = (min + max) / 2;
                // Each side: the point halfway along it, the way out to the street, the way along it.
                (Vector2 At, Vector2 Out, Vector2 Along)[] sides =
                [
                    (new(mid.X, min.Y), -new Vector2(0, 1), new Vector2(1, 0)),
                    (new(mid.X, max.Y), new Vector2(0, 1), -new Vector2(1, 0)),
                    (new(min.X, mid.Y), -new Vector2(1, 0), -new Vector2(0, 1)),
                    (new(max.X, mid.Y), new Vector2(1, 0), new Vector2(0, 1)),
                ];
                foreach (var (at, outward, along) in sides)
                {
                    float yaw = Headings.YawOf(outward);
                    float shift = b.Random.Range(-8f, 8f);
                    Add(b, new StreetProp(PropKind.Bench, at + along * shift, yaw));
                    Add(b, new StreetProp(PropKind.Bin, at + along * (shift + 1.6f), yaw));
                }
                foreach (var corner in new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) })
                    Add(b, new StreetProp(PropKind.RoadSign, corner, Headings.YawOf(Vector2.Normalize(corner - mid))));
            }
    }

    private static void Add(CityPlanBuilder b, StreetProp p)
    {
        b.Props.Add(p);
        b.Solids.Add(p.Kind == PropKind.RoadSign
            ? SolidVolume.Circle(SolidKind.Furniture, p.At, p.Size.X / 2, 2.6f)
            : new SolidVolume(SolidKind.Furniture, new Footprint(p.At, p.Size, p.YawDegrees), 1f, false));
    }
}
