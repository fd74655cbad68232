using System.Numerics;

namespace Busline.Game.City;

/// <summary>A park: lawn, a cross of paths with a ring round the middle, and trees off the paths.</summary>
internal static class ParkLayout
{
    private const float PathWidth = 3f;
    private const float RingInset = 18f;

    public static void Add(CityPlanBuilder b, Rect2 area)
    {
        b.Parks.Add(area);
        b.Flat(SurfaceKind.Grass, area, SurfaceTops.Grass, SurfaceTops.Grass, CityColours.Grass);
        // The lawn is walkable too; overlapping the pavement by half a metre joins it to the street.
        b.Walk(WalkKind.Park, area.Inflated(0.5f));
        Vector2 c = area.Center;
        float hw = PathWidth / 2;
        var paths = new List<Rect2>
        {
            new(area.MinX, c.Y - hw, area.MaxX, c.Y + hw),
            new(c.X - hw, area.MinZ, c.X + hw, area.MaxZ),
        };
        Rect2 ring = area.Inflated(-RingInset);
        paths.Add(new Rect2(ring.MinX, ring.MinZ, ring.MaxX, ring.MinZ + PathWidth));
        paths.Add(new Rect2(ring.MinX, ring.MaxZ - PathWidth, ring.MaxX, ring.MaxZ));
        paths.Add(new Rect2(ring.MinX, ring.MinZ, ring.MinX + PathWidth, ring.MaxZ));
        paths.Add(new Rect2(ring.MaxX - PathWidth, ring.MinZ, ring.MaxX, ring.MaxZ));
        foreach (Rect2 p in paths)
            b.Flat(SurfaceKind.Path, p, SurfaceTops.Path, SurfaceTops.Path, CityColours.Path);

        // Trees on a jittered grid, kept off the paths and away from the park's edge.
        for (float z = area.MinZ + 5f; z < area.MaxZ - 4f; z += 9f)
            for (float x = area.MinX + 5f; x < area.MaxX - 4f; x += 9f)
            {
                var at = new Vector2(x + b.Random.Range(-2.5f, 2.5f), z + b.Random.Range(-2.5f, 2.5f));
                if (paths.Any(p => p.Inflated(2f).Contains(at)) || b.Random.Next() < 0.3f)
                    continue;
                b.Tree(at, SurfaceTops.Grass, 0.3f, b.Random.Range(2.5f, 4f), b.Random.Range(2.2f, 3.4f));
            }
    }
}
