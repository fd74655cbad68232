/*
 * Checks the generated city plan as data, with no scene or runtime: the same seed repeats it, its
 * counts and sizes stay in range, solids keep off the road and the walkable ground hangs together.
 * Most tests read the shared default plan; positions come from LaneSpot and StreetGrid, so they
 * follow the street layout rather than fixed coordinates. SamplePoints reduces a solid to a few
 * outline points for the road test.
 */
using System.Numerics;
using Busline.Game.City;

namespace Busline.Game.Tests.City;

public class CityPlanTests
{
    private static readonly CityPlan Plan = CityPlan.Default;

    [Fact]
    public void The_same_seed_lays_out_the_same_city()
    {
        CityPlan again = CityPlan.Create(CityPlan.DefaultSeed);
        Assert.Equal(Plan.Buildings, again.Buildings);
        Assert.Equal(Plan.Surfaces, again.Surfaces);
        Assert.Equal(Plan.Solids, again.Solids);
        // A neighbouring seed has to give other buildings; otherwise the equalities above would
        // also hold for a plan that ignores its seed.
        Assert.NotEqual(Plan.Buildings, CityPlan.Create(CityPlan.DefaultSeed + 1).Buildings);
    }

    [Fact]
    public void The_city_is_a_five_by_five_grid_with_varied_buildings_and_parks()
    {
        Assert.InRange(Plan.Bounds.Size.X, 480f, 560f);
        Assert.Equal(3, Plan.Parks.Count);
        Assert.InRange(Plan.Buildings.Count, 120, 250);
        foreach (BuildingKind kind in Enum.GetValues<BuildingKind>())
            Assert.Contains(Plan.Buildings, b => b.Kind == kind);
        Assert.True(Plan.Buildings.Max(b => b.Height) > 3 * Plan.Buildings.Min(b => b.Height));
        Assert.True(Plan.Buildings.Select(b => b.Rgb).Distinct().Count() >= 10);
        Assert.All(Plan.Buildings, b => Assert.InRange(b.Floors, 1, 30));
        // The ground is a 3D box; its X and Z make the rectangle seen from above, with Z as the
        // second coordinate.
        Rect2 ground = Rect2.FromCenter(new Vector2(Plan.Ground.Center.X, Plan.Ground.Center.Z), new Vector2(Plan.Ground.Size.X, Plan.Ground.Size.Z));
        // Both rectangles lie along the axes, so holding two opposite corners means holding the
        // whole city.
        Assert.True(ground.Contains(new Vector2(Plan.Bounds.MinX, Plan.Bounds.MinZ)) && ground.Contains(new Vector2(Plan.Bounds.MaxX, Plan.Bounds.MaxZ)));
    }

    [Fact]
    public void Nothing_solid_stands_on_the_road_or_in_the_way_on_foot()
    {
        // Boundary solids are left out of the road test. The others are tested at their outline
        // points only, not over their whole area.
        foreach (SolidVolume s in Plan.Solids.Where(s => s.Kind != SolidKind.Boundary))
            foreach (Vector2 p in SamplePoints(s))
                Assert.False(CityPlan.IsOnCarriageway(p), $"{s.Kind} at {s.Area.Center} reaches onto the road at {p}");
        foreach (Building b in Plan.Buildings)
            Assert.DoesNotContain(Plan.WalkAreas, w => b.Footprint.Overlaps(w.Area));
        // j starts after i, so each pair is tested once and no building against itself.
        for (int i = 0; i < Plan.Buildings.Count; i++)
            for (int j = i + 1; j < Plan.Buildings.Count; j++)
                Assert.False(Plan.Buildings[i].Footprint.Overlaps(Plan.Buildings[j].Footprint), $"buildings {i} and {j} overlap");
    }

    [Fact]
    public void Pavements_crossings_and_parks_form_one_walkable_network()
    {
        var raster = new WalkRaster(Plan, []);
        // The first size is taken as the main network's; if that came later in the list, it would
        // break the limit of 40 below.
        List<int> pieces = raster.PieceSizes();
        // Slivers shut in between a trunk and a kerb corner are harmless; anything sizeable is a cut-off street.
        Assert.True(pieces.Skip(1).All(size => size < 40), $"separate walkable pieces: {string.Join(", ", pieces.Take(6))}");
        int main = raster.PieceAt(new LaneSpot(1, 1, Heading.North, 50, 9f).Ground);
        // Without this, three spots that all gave 0 would pass as connected.
        Assert.NotEqual(0, main);
        // The offsets 9 and -9 put the two spots on the pavements of streets far apart in the
        // grid.
        Assert.Equal(main, raster.PieceAt(new LaneSpot(4, 4, Heading.South, 50, -9f).Ground));
        Assert.Equal(main, raster.PieceAt(Plan.Parks[0].Center + new Vector2(0.5f, 0.5f)));
    }

    /// <summary>
    /// Offsets are measured across the street from its centre line, and the kerb lies between 6.9
    /// and 7.2. At junction (0, 0) the centre is road, but 8 m along the west heading the road has
    /// ended.
    /// </summary>
    [Theory]
    [InlineData(2, 3, Heading.North, 10f, 0f, true)]
    [InlineData(2, 3, Heading.North, 50f, 6.9f, true)]
    [InlineData(2, 3, Heading.North, 50f, 7.2f, false)]
    [InlineData(2, 3, Heading.North, 50f, -9f, false)]
    [InlineData(0, 0, Heading.South, 0f, 0f, true)]
    [InlineData(0, 0, Heading.West, 8f, 0f, false)]
    public void Carriageway_test_follows_the_kerbs(int i, int j, Heading dir, float along, float offset, bool expected) =>
        Assert.Equal(expected, CityPlan.IsOnCarriageway(new LaneSpot(i, j, dir, along, offset).Ground));

    [Fact]
    public void Rounded_corners_are_asphalt_inside_the_kerb_arc_and_pavement_outside()
    {
        Vector2 c = StreetGrid.Junction(2, 2);
        Vector2 diagonal = Vector2.Normalize(new Vector2(1, 1));
        // The arc's centre lies diagonally off the junction, TurnStart away on both axes. Going
        // back from it by the kerb radius gives the kerb point nearest the junction, so
        // subtracting the diagonal leads onto the asphalt and adding it onto the pavement.
        Vector2 arcCentre = c + new Vector2(1, 1) * StreetGrid.TurnStart;
        Vector2 kerb = arcCentre - diagonal * StreetGrid.CornerKerbRadius;
        Assert.True(CityPlan.IsOnCarriageway(kerb - diagonal * 0.3f));
        Assert.False(CityPlan.IsOnCarriageway(kerb + diagonal * 0.3f));
        Assert.True(Plan.IsWalkable(kerb + diagonal * 1.5f));
    }

    private static IEnumerable<Vector2> SamplePoints(SolidVolume s)
    {
        if (s.Round)
        {
            // Round solids are sampled on the rim every 45 degrees, since the corners of a box
            // around them would lie outside the shape.
            for (int k = 0; k < 8; k++)
                yield return s.Area.Center + Headings.FromYaw(45 * k) * s.Radius;
            yield break;
        }
        foreach (Vector2 p in s.Area.Corners())
            yield return p;
    }
}
