/*
 * Gathers the parts of a city in lists that callers fill directly or through helpers. One seeded
 * generator serves them, so the same seed and order of draws give the same city.
 */
using System.Numerics;

namespace Busline.Game.City;

/// <summary>The lists a city is gathered into while it is laid out.</summary>
internal sealed class CityPlanBuilder(ulong seed)
{
    public readonly CityRandom Random = new(seed);
    public readonly List<CityBox> Surfaces = [];
    public readonly List<Building> Buildings = [];
    public readonly List<StreetTree> Trees = [];
    public readonly List<LampPost> Lamps = [];
    public readonly List<SolidVolume> Solids = [];
    public readonly List<WalkArea> Walks = [];
    public readonly List<Rect2> Parks = [];
    public readonly List<StreetProp> Props = [];

    /// <summary>A box lying on the ground: its foot rectangle, the height of its top and its thickness.</summary>
    public void Flat(SurfaceKind kind, Footprint area, float top, float thickness, uint rgb) =>
        Surfaces.Add(new CityBox(kind, new Vector3(area.Center.X, top - thickness / 2, area.Center.Y),
            new Vector3(area.Size.X, thickness, area.Size.Y), area.YawDegrees, rgb));

    /// <summary>
    /// Yaw 0 keeps the area square to the axes. With top 0.2 and thickness 0.5, the box's centre
    /// lands at -0.05.
    /// </summary>
    public void Flat(SurfaceKind kind, Rect2 area, float top, float thickness, uint rgb) =>
        Flat(kind, new Footprint(area.Center, area.Size, 0), top, thickness, rgb);

    public void Walk(WalkKind kind, Rect2 area) => Walks.Add(new WalkArea(kind, area));

    public void Tree(Vector2 at, float baseHeight, float trunkRadius, float trunkHeight, float crownRadius)
    {
        // The crown colour takes one draw, so adding or reordering trees shifts every later draw.
        Trees.Add(new StreetTree(at, baseHeight, trunkRadius, trunkHeight, crownRadius, Random.Pick(CityColours.Crowns)));
        // Only the trunk is solid, not the crown.
        Solids.Add(SolidVolume.Circle(SolidKind.TreeTrunk, at, trunkRadius, trunkHeight));
    }
}
