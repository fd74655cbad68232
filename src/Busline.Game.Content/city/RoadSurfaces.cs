/*
 * Feeds the plan builder the drawn road surfaces and the walkable rectangles in two passes that
 * must tile together. Segments cover the carriageway between junction squares, and the pavements
 * only from one turn start to the next. Junctions then add the central square and, quadrant by
 * quadrant, the pavement pieces the segments left open. Both passes take their limits from the
 * same grid constants, so moving a limit in one pass alone opens gaps or overlaps.
 */
using System.Numerics;

namespace Busline.Game.City;

/// <summary>Lays out carriageways, lane marks, crossings, kerbs and pavements, and the walkable ground along them.</summary>
internal static class RoadSurfaces
{
    private const float P = StreetGrid.Pitch;
    private const float Half = StreetGrid.HalfRoad;
    private const float Outer = StreetGrid.PavementOuter;
    private const float Turn = StreetGrid.TurnStart;
    private const float Kerb = StreetGrid.KerbWidth;

    /// <summary>Crossings sit just beyond the rounded corners, so the pavements on both sides are straight there.</summary>
    public const float CrossingNear = Turn + 1f;
    public const float CrossingFar = CrossingNear + 4f;
    /// <summary>
    /// Measured from a junction's centre like the two limits above, which puts it 1.25 m beyond the
    /// crossing and 6.25 m beyond the turn start.
    /// </summary>
    public const float StopLine = CrossingFar + 1.25f;

    public static void Add(CityPlanBuilder b)
    {
        foreach (RoadSegment s in RoadSegment.All())
            AddSegment(b, s);
        for (int i = 0; i < StreetGrid.Lines; i++)
            for (int j = 0; j < StreetGrid.Lines; j++)
                AddJunction(b, i, j);
    }

    /// <summary>
    /// Works in the segment's own frame, so one body serves avenues and streets; a distance d from
    /// the near junction becomes P - d from the far one.
    /// </summary>
    private static void AddSegment(CityPlanBuilder b, RoadSegment s)
    {
        b.Flat(SurfaceKind.Road, s.Area(Half, P - Half, -Half, Half), SurfaceTops.Road, 0.05f, CityColours.Asphalt);
        foreach (float side in new[] { 1f, -1f })
        {
            // On the left side both offsets are negative and come in descending order; Area takes
            // their midpoint and absolute difference, so the strip is still valid.
            Footprint walk = s.Area(Turn, P - Turn, side * Half, side * Outer);
            b.Flat(SurfaceKind.Pavement, walk, SurfaceTops.Pavement, SurfaceTops.Pavement, CityColours.Pavement);
            b.Flat(SurfaceKind.Kerb, s.Area(Turn, P - Turn, side * Half, side * (Half + Kerb)), SurfaceTops.Kerb, SurfaceTops.Kerb, CityColours.Kerb);
            b.Walk(WalkKind.Pavement, walk.Bounds());
            b.Flat(SurfaceKind.LaneMark, s.Area(CrossingFar, P - CrossingFar, side * 0.12f, side * 0.27f), SurfaceTops.Mark, 0.01f, CityColours.CentreYellow);
            // Dashes are 3 m long with 5 m gaps; the loop condition drops any dash that would end
            // less than 1 m before the far stop line's distance.
            for (float d = StopLine + 1f; d + 3f <= P - StopLine - 1f; d += 8f)
                b.Flat(SurfaceKind.LaneMark, s.Area(d, d + 3f, side * StreetGrid.LaneWidth - 0.07f, side * StreetGrid.LaneWidth + 0.07f), SurfaceTops.Mark, 0.01f, CityColours.LaneWhite);
        }
        // Traffic bound for the far junction keeps to the right (positive l), so its stop line is at the far end.
        b.Flat(SurfaceKind.StopLine, s.Area(P - StopLine - 0.4f, P - StopLine, 0.35f, Half - 0.2f), SurfaceTops.Mark, 0.01f, CityColours.LaneWhite);
        // Oncoming traffic uses negative l and stops at the near end, so this line mirrors the one
        // above.
        b.Flat(SurfaceKind.StopLine, s.Area(StopLine, StopLine + 0.4f, -Half + 0.2f, -0.35f), SurfaceTops.Mark, 0.01f, CityColours.LaneWhite);
        AddCrossing(b, s, CrossingNear, CrossingFar);
        AddCrossing(b, s, P - CrossingFar, P - CrossingNear);
    }

    private static void AddCrossing(CityPlanBuilder b, RoadSegment s, float d0, float d1)
    {
        // Stripes are 0.7 m wide with 1.05 m gaps; the first starts 0.55 m inside the left kerb,
        // and the limit keeps the last at least 0.15 m short of the right one.
        for (float l = -Half + 0.9f; l < Half - 0.5f; l += 1.75f)
            b.Flat(SurfaceKind.Crosswalk, s.Area(d0, d1, l - 0.35f, l + 0.35f), SurfaceTops.Mark, 0.01f, CityColours.LaneWhite);
        // Reaches a little onto both pavements so the walkable grid joins them.
        b.Walk(WalkKind.Crossing, s.Area(d0, d1, -Half - 0.5f, Half + 0.5f).Bounds());
    }

    /// <summary>
    /// Decides each quadrant by which of its two neighbouring junctions exist, since a missing arm
    /// needs a straight pavement across its mouth instead of a rounded corner.
    /// </summary>
    private static void AddJunction(CityPlanBuilder b, int i, int j)
    {
        Vector2 c = StreetGrid.Junction(i, j);
        b.Flat(SurfaceKind.Road, Rect2.FromCenter(c, new Vector2(2 * Half, 2 * Half)), SurfaceTops.Road, 0.05f, CityColours.Asphalt);
        foreach (int sx in new[] { 1, -1 })
            foreach (int sz in new[] { 1, -1 })
            {
                // With only the vertical arm present, for example, the strip runs along z from the
                // centre line to Turn, where the segment's pavement begins; the quadrant across
                // the centre line lays the other half.
                bool vertical = StreetGrid.IsJunction(i, j + sz), horizontal = StreetGrid.IsJunction(i + sx, j);
                var q = new Vector2(sx, sz);
                if (vertical && horizontal)
                    AddRoundCorner(b, c, q);
                else if (vertical)
                    AddPavement(b, Quad(c, q, Half, 0, Outer, Turn), Quad(c, q, Half, 0, Half + Kerb, Turn));
                else if (horizontal)
                    AddPavement(b, Quad(c, q, 0, Half, Turn, Outer), Quad(c, q, 0, Half, Turn, Half + Kerb));
                else
                {
                    // At an outer corner of the grid two strips form an L: this one takes the
                    // corner square, and the next stops at Half so that they do not overlap.
                    AddPavement(b, Quad(c, q, Half, 0, Outer, Outer), Quad(c, q, Half, 0, Half + Kerb, Half + Kerb));
                    AddPavement(b, Quad(c, q, 0, Half, Half, Outer), Quad(c, q, 0, Half, Half, Half + Kerb));
                }
            }
    }

    /// <summary>A rectangle of one quadrant of a junction, bounds given as distances from its centre along x and z.</summary>
    private static Rect2 Quad(Vector2 c, Vector2 q, float x0, float z0, float x1, float z1) =>
        Rect2.Spanning(c + new Vector2(q.X * x0, q.Y * z0), c + new Vector2(q.X * x1, q.Y * z1));

    /// <summary>
    /// Callers start both rectangles at the carriageway edge, so the kerb lies along the pavement's
    /// street side and inside the walkable area.
    /// </summary>
    private static void AddPavement(CityPlanBuilder b, Rect2 walk, Rect2 kerb)
    {
        b.Flat(SurfaceKind.Pavement, walk, SurfaceTops.Pavement, SurfaceTops.Pavement, CityColours.Pavement);
        b.Flat(SurfaceKind.Kerb, kerb, SurfaceTops.Kerb, SurfaceTops.Kerb, CityColours.Kerb);
        b.Walk(WalkKind.Pavement, walk);
    }

    /// <summary>
    /// The kerb is an arc concentric with the right-turn curve, so the corner is asphalt up to it
    /// and the pavement is a ring sector, drawn in slices.
    /// </summary>
    private static void AddRoundCorner(CityPlanBuilder b, Vector2 c, Vector2 q)
    {
        b.Flat(SurfaceKind.Road, Quad(c, q, Half, Half, Turn, Turn), SurfaceTops.Road, 0.05f, CityColours.Asphalt);
        // The arc bulges towards the junction, so its centre lies out at the turn start on both
        // axes; it meets the straight kerbs only while Turn minus the kerb radius equals Half.
        Vector2 centre = c + q * Turn;
        const int slices = 6;
        const float rOut = StreetGrid.CornerKerbRadius, rIn = rOut - StreetGrid.PavementWidth;
        // Length of a tangent spanning one slice at the outer radius: six slices of 15 degrees
        // give 2 * rOut * tan(7.5°). The extra 0.05 m makes neighbours overlap slightly, hiding
        // seams.
        float chord = 2 * rOut * MathF.Tan(MathF.PI / 4 / slices) + 0.05f;
        for (int k = 0; k < slices; k++)
        {
            // Uses the middle of each slice, so the angles run 7.5, 22.5 and so on to 82.5
            // degrees.
            float a = (k + 0.5f) * MathF.PI / 2 / slices;
            Vector2 radial = new(-q.X * MathF.Cos(a), -q.Y * MathF.Sin(a));
            // Facing along the tangent puts the footprint's X size across the pavement and its Y
            // size along the curve.
            float yaw = Headings.YawOf(Headings.RightOf(radial));
            var walk = new Footprint(centre + radial * ((rIn + rOut) / 2), new Vector2(rOut - rIn, chord), yaw);
            b.Flat(SurfaceKind.Pavement, walk, SurfaceTops.Pavement, SurfaceTops.Pavement, CityColours.Pavement);
            b.Flat(SurfaceKind.Kerb, new Footprint(centre + radial * (rOut - Kerb / 2), new Vector2(Kerb, chord), yaw),
                SurfaceTops.Kerb, SurfaceTops.Kerb, CityColours.Kerb);
            b.Walk(WalkKind.Pavement, walk.Bounds());
        }
    }
}
