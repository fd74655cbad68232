using System.Numerics;

namespace Busline.Game.City;

/// <summary>
/// The one city every level is played in, as plain data: a scene builder turns it into objects,
/// the physics takes its solids and the walkers' grid its walk areas. The same seed always gives
/// the same city.
/// </summary>
public sealed class CityPlan
{
    public const ulong DefaultSeed = 0xB05_11_2E;

    private static readonly Lazy<CityPlan> s_default = new(() => Create(DefaultSeed));

    public static CityPlan Default => s_default.Value;

    public required ulong Seed { get; init; }

    /// <summary>The streets and everything along them; outside lies bare ground to the hedge.</summary>
    public Rect2 Bounds => Rect2.FromCenter(Vector2.Zero, new Vector2(2 * StreetGrid.Extent, 2 * StreetGrid.Extent));

    public required CityBox Ground { get; init; }

    public required IReadOnlyList<CityBox> Surfaces { get; init; }

    public required IReadOnlyList<Building> Buildings { get; init; }

    public required IReadOnlyList<StreetTree> Trees { get; init; }

    public required IReadOnlyList<LampPost> Lamps { get; init; }

    /// <summary>Every fixed solid: buildings, tree trunks, lamp posts and the boundary hedge.</summary>
    public required IReadOnlyList<SolidVolume> Solids { get; init; }

    public required IReadOnlyList<WalkArea> WalkAreas { get; init; }

    public required IReadOnlyList<Rect2> Parks { get; init; }

    /// <summary>Benches, bins and road signs in the plazas round the blocks (each also among the solids).</summary>
    public IReadOnlyList<StreetProp> Props { get; init; } = [];

    /// <summary>
    /// A barrier closing the avenue past the central park's west side. It stands in every level
    /// except those that switch it off (12 and 13), whose routes take that road as a shortcut.
    /// </summary>
    public static SolidVolume ShortcutBarrier { get; } = new(SolidKind.Barrier,
        new LaneSpot(2, 2, Heading.North, StreetGrid.Pitch / 2, 0).Area(2 * StreetGrid.HalfRoad, 1.2f), 1.1f, false);

    public static bool IsShortcutOpen(int level) => level is 12 or 13;

    public static CityPlan Create(ulong seed)
    {
        var b = new CityPlanBuilder(seed);
        RoadSurfaces.Add(b);
        BlockContent.Add(b);
        StreetFurniture.Add(b);
        StreetDressing.Add(b);
        AddBoundary(b);
        float ground = StreetGrid.Extent + 80f;
        var groundBox = new CityBox(SurfaceKind.Ground, new Vector3(0, SurfaceTops.Ground - 0.05f, 0),
            new Vector3(2 * ground, 0.1f, 2 * ground), 0, CityColours.Earth);
        return new CityPlan
        {
            Seed = seed,
            Ground = groundBox,
            Surfaces = b.Surfaces,
            Buildings = b.Buildings,
            Trees = b.Trees,
            Lamps = b.Lamps,
            Solids = b.Solids,
            WalkAreas = b.Walks,
            Parks = b.Parks,
            Props = b.Props,
        };
    }

    /// <summary>A hedge all round, so a bus cannot leave the streets for the bare ground beyond.</summary>
    private static void AddBoundary(CityPlanBuilder b)
    {
        float e = StreetGrid.Extent + 2f, t = 1.2f, h = 1.6f, len = 2 * e + 2 * t;
        Footprint[] sides =
        [
            new(new Vector2(0, e + t / 2), new Vector2(len, t), 0),
            new(new Vector2(0, -e - t / 2), new Vector2(len, t), 0),
            new(new Vector2(e + t / 2, 0), new Vector2(t, len), 0),
            new(new Vector2(-e - t / 2, 0), new Vector2(t, len), 0),
        ];
        foreach (Footprint f in sides)
        {
            b.Flat(SurfaceKind.Hedge, f, h, h, CityColours.Hedge);
            b.Solids.Add(new SolidVolume(SolidKind.Boundary, f, h, false));
        }
    }

    public bool IsWalkable(Vector2 p)
    {
        foreach (WalkArea w in WalkAreas)
            if (w.Area.Contains(p))
                return true;
        return false;
    }

    /// <summary>Distance from the point to the nearest solid; 0 inside one.</summary>
    public float ClearanceToSolids(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (SolidVolume s in Solids)
            best = MathF.Min(best, s.DistanceTo(p));
        return best;
    }

    /// <summary>Whether the point is on asphalt: a carriageway, a junction or a rounded corner's road part.</summary>
    public static bool IsOnCarriageway(Vector2 p)
    {
        const float h = StreetGrid.HalfRoad, span = (StreetGrid.Lines - 1) * StreetGrid.Pitch / 2 + h;
        if (MathF.Abs(p.X) > span || MathF.Abs(p.Y) > span)
            return false;
        (int i, float dx) = NearestLine(p.X);
        (int j, float dz) = NearestLine(p.Y);
        if (MathF.Abs(dx) <= h || MathF.Abs(dz) <= h)
            return true;
        if (MathF.Abs(dx) > StreetGrid.TurnStart || MathF.Abs(dz) > StreetGrid.TurnStart)
            return false;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        if (!StreetGrid.IsJunction(i + sx, j) || !StreetGrid.IsJunction(i, j + sz))
            return false;
        Vector2 centre = StreetGrid.Junction(i, j) + new Vector2(sx, sz) * StreetGrid.TurnStart;
        return Vector2.Distance(p, centre) >= StreetGrid.CornerKerbRadius;
    }

    private static (int Index, float Offset) NearestLine(float v)
    {
        int i = Math.Clamp((int)MathF.Round((v - StreetGrid.Origin) / StreetGrid.Pitch), 0, StreetGrid.Lines - 1);
        return (i, v - StreetGrid.LineCoord(i));
    }
}
