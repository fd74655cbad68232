/*
 * Lays out the city blocks row by row, sending each one either to the park layout or to a paved
 * lot of eight buildings round an open courtyard. For a lot, each cell gets a kind, then a
 * shrunken footprint, then a height and wall colour. Everything is appended to the shared
 * CityPlanBuilder, whose single random stream feeds these choices. The order of draws is therefore
 * part of the result: adding, removing or moving one changes later buildings for the same seed.
 */
using System.Numerics;

namespace Busline.Game.City;

/// <summary>Fills the blocks between the roads: parks, or a paved lot with buildings round its edge.</summary>
internal static class BlockContent
{
    /// <summary>Blocks (counted from the south-west) that are parks rather than buildings.</summary>
    public static readonly (int Bi, int Bj)[] ParkBlocks = [(2, 2), (0, 3), (4, 1)];

    private const float Setback = 2f;
    private const float Gap = 1f;
    private const float FloorHeight = 3.2f;

    public static void Add(CityPlanBuilder b)
    {
        for (int bj = 0; bj + 1 < StreetGrid.Lines; bj++)
            for (int bi = 0; bi + 1 < StreetGrid.Lines; bi++)
            {
                Vector2 sw = StreetGrid.Junction(bi, bj);
                var inner = new Rect2(sw.X + StreetGrid.PavementOuter, sw.Y + StreetGrid.PavementOuter,
                    sw.X + StreetGrid.Pitch - StreetGrid.PavementOuter, sw.Y + StreetGrid.Pitch - StreetGrid.PavementOuter);
                // Tuples compare by value, so a listed pair matches and any other gives -1. Blocks
                // within one step of (2, 2), diagonals included, count as downtown: (3, 1) does,
                // (4, 2) does not.
                if (Array.IndexOf(ParkBlocks, (bi, bj)) >= 0)
                    ParkLayout.Add(b, inner);
                else
                    AddBuildings(b, inner, Math.Max(Math.Abs(bi - 2), Math.Abs(bj - 2)) <= 1);
            }
    }

    private static void AddBuildings(CityPlanBuilder b, Rect2 inner, bool downtown)
    {
        b.Flat(SurfaceKind.Plaza, inner, SurfaceTops.Plaza, SurfaceTops.Plaza, CityColours.Plaza);
        Rect2 lots = inner.Inflated(-Setback);
        // The block is square, so the width in X serves as the cell size on both axes.
        float cell = lots.Size.X / 3;
        for (int cj = 0; cj < 3; cj++)
            for (int ci = 0; ci < 3; ci++)
            {
                if (ci == 1 && cj == 1)
                    continue; // the courtyard
                // Gap comes off every side, leaving at least 2 between neighbours.
                var c = new Rect2(lots.MinX + ci * cell + Gap, lots.MinZ + cj * cell + Gap,
                    lots.MinX + (ci + 1) * cell - Gap, lots.MinZ + (cj + 1) * cell - Gap);
                bool corner = ci != 1 && cj != 1;
                BuildingKind kind = ChooseKind(b.Random, downtown, corner);
                AddBuilding(b, kind, Shrink(b.Random, c, ci, cj, kind));
            }
    }

    private static BuildingKind ChooseKind(CityRandom r, bool downtown, bool corner)
    {
        // One draw decides the kind: at 0.65 a corner becomes a Tower downtown and a Shop
        // elsewhere. Towers stand only on downtown corners.
        float p = r.Next();
        if (downtown)
            return corner ? (p < 0.7f ? BuildingKind.Tower : BuildingKind.Office) : (p < 0.6f ? BuildingKind.Office : BuildingKind.Flats);
        return corner ? (p < 0.6f ? BuildingKind.Flats : BuildingKind.Shop) : (p < 0.5f ? BuildingKind.Shop : BuildingKind.Flats);
    }

    /// <summary>Buildings keep their street fronts on the cell's edge and give up depth towards the courtyard.</summary>
    private static Rect2 Shrink(CityRandom r, Rect2 c, int ci, int cj, BuildingKind kind)
    {
        float min = kind == BuildingKind.Tower ? 0.75f : 0.55f;
        // A middle cell keeps its full length along the street without using a draw, so corners
        // draw twice here and the others once.
        float w = c.Size.X * (ci == 1 ? 1f : r.Range(min, 1f));
        float h = c.Size.Y * (cj == 1 ? 1f : r.Range(min, 1f));
        // The far column is anchored at its outer edge: a cell from 10 to 20 with w = 8 spans 12
        // to 20.
        float x0 = ci == 2 ? c.MaxX - w : c.MinX;
        float z0 = cj == 2 ? c.MaxZ - h : c.MinZ;
        return new Rect2(x0, z0, x0 + w, z0 + h);
    }

    private static void AddBuilding(CityPlanBuilder b, BuildingKind kind, Rect2 area)
    {
        CityRandom r = b.Random;
        (float height, uint wall, uint window) = kind switch
        {
            BuildingKind.Shop => (r.Range(4.5f, 8f), r.Pick(CityColours.ShopWalls), CityColours.ShopFront),
            BuildingKind.Flats => (r.Range(12f, 24f), r.Pick(CityColours.FlatWalls), CityColours.WindowWarm),
            BuildingKind.Office => (r.Range(18f, 32f), r.Pick(CityColours.OfficeWalls), CityColours.GlassBlue),
            _ => (r.Range(36f, 72f), r.Pick(CityColours.TowerWalls), CityColours.GlassDark),
        };
        // The cast drops a partial storey: 24 / 3.2 = 7.5 gives 7 floors.
        int floors = kind == BuildingKind.Shop ? (height > 7f ? 2 : 1) : (int)(height / FloorHeight);
        var foot = new Footprint(area.Center, area.Size, 0);
        // The visible building and its solid share one footprint and height, so collisions match
        // what is seen.
        b.Buildings.Add(new Building(kind, foot, height, wall, floors, window));
        b.Solids.Add(new SolidVolume(SolidKind.Building, foot, height, false));
    }
}
