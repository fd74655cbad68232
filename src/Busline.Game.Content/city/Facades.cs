using System.Numerics;
using Busline.Engine;

namespace Busline.Game.City;

/// <summary>
/// Dresses a building's box so that no two blocks look alike: piers in the wall's colour over the window bands
/// split them into windows (spacing and width by building), doors at the foot of the street fronts, a plinth,
/// an awning and a coloured fascia over a shop front, and a few things on the roof (plant, a stair house, a tank,
/// a tower's crown). Each pier is one box running right through the building, so it cuts the windows of two
/// opposite faces at once and a building costs a dozen boxes or so.
/// </summary>
internal static class Facades
{
    private static readonly uint[] Awnings = [0xB8382E, 0x2E6E4A, 0x30507E, 0xD8A030, 0x6A3A78, 0x3A8A8A];
    private static readonly uint[] Fascias = [0xF0EBDD, 0x2C2C30, 0xC23A30, 0x1F5E8A, 0xE7B43C, 0x3E8E4E];
    private const uint DoorDark = 0x2A2622;
    private const uint RoofPlant = 0x8A8E92;
    private const uint RoofHouse = 0x6C6E70;
    private const uint Tank = 0x7A6A5A;
    /// <summary>How far the dressing stands proud of the walls (the window bands stand 0.06 m proud).</summary>
    private const float Proud = 0.1f;

    public static void Dress(SceneObject o, Building b)
    {
        var rnd = new CityRandom(Seed(b));
        float w = b.Footprint.Size.X, d = b.Footprint.Size.Y, h = b.Height;
        if (b.Kind == BuildingKind.Shop) Shop(o, b, rnd, w, d);
        else
        {
            Piers(o, b, rnd, w, d, h);
            Doors(o, b, rnd, w, d);
        }
        Roof(o, b, rnd, w, d, h);
    }

    private static ulong Seed(Building b) =>
        (ulong)(uint)(b.Footprint.Center.X * 131f) * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)(b.Footprint.Center.Y * 197f) * 0xC2B2AE3D27D4EB4FUL ^ 0x5DEECE66DUL;

    private static void Piers(SceneObject o, Building b, CityRandom rnd, float w, float d, float h)
    {
        // Flats have narrow windows close together, offices and towers wider bays.
        float spacing = b.Kind switch
        {
            BuildingKind.Flats => rnd.Range(2.4f, 3.4f),
            BuildingKind.Office => rnd.Range(3f, 4.2f),
            _ => rnd.Range(3.6f, 5f),
        };
        float pier = b.Kind == BuildingKind.Tower ? rnd.Range(0.35f, 0.6f) : rnd.Range(0.5f, 0.95f);
        float bottom = b.Kind == BuildingKind.Flats ? 0f : h / b.Floors * 0.4f;
        var colour = b.Rgb;
        float height = h - bottom;
        int across = Math.Max(1, (int)MathF.Round(w / spacing));
        int along = Math.Max(1, (int)MathF.Round(d / spacing));
        // Piers between bays, along x (cutting the two faces that look along z) and along z.
        for (int k = 1; k < across; k++)
        {
            float x = -w / 2 + k * w / across;
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(x, bottom + height / 2, 0), new Vector3(pier, height, d + 2 * Proud), colour);
        }
        for (int k = 1; k < along; k++)
        {
            float z = -d / 2 + k * d / along;
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, bottom + height / 2, z), new Vector3(w + 2 * Proud, height, pier), colour);
        }
        // A plinth along the foot of offices and towers, a cornice round the top of flats.
        if (b.Kind == BuildingKind.Flats)
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, h - 0.25f, 0), new Vector3(w + 2.5f * Proud, 0.5f, d + 2.5f * Proud), Shade(colour, 0.82f));
        else
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, bottom / 2, 0), new Vector3(w + 2 * Proud, bottom, d + 2 * Proud), Shade(colour, 0.7f));
    }

    /// <summary>A door with a lit lintel in the middle of two opposite faces, and one on a third for a deep building.</summary>
    private static void Doors(SceneObject o, Building b, CityRandom rnd, float w, float d)
    {
        float doorWidth = b.Kind == BuildingKind.Flats ? 1.3f : rnd.Range(2f, 3.2f);
        float at = rnd.Range(-0.25f, 0.25f) * w;
        var door = CityShapes.Shape(o, ShapeKind.Box, new Vector3(at, 1.15f, 0), new Vector3(doorWidth, 2.3f, d + 2.4f * Proud), DoorDark);
        door.NightColor = new Rgba(170, 140, 96);
        CityShapes.Shape(o, ShapeKind.Box, new Vector3(at, 2.45f, 0), new Vector3(doorWidth + 0.4f, 0.2f, d + 2.8f * Proud), Shade(b.Rgb, 0.6f));
        if (d > 14f)
        {
            float z = rnd.Range(-0.2f, 0.2f) * d;
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 1.15f, z), new Vector3(w + 2.4f * Proud, 2.3f, doorWidth), DoorDark).NightColor = new Rgba(170, 140, 96);
        }
    }

    /// <summary>A shop: an awning over its windows on every side, a fascia in its own colour, piers between the windows.</summary>
    private static void Shop(SceneObject o, Building b, CityRandom rnd, float w, float d)
    {
        var foot = new Vector3(w, 0, d);
        uint awning = rnd.Pick(Awnings);
        CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 3.12f, 0), foot + new Vector3(2.2f, 0.12f, 2.2f), awning);
        CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 2.98f, 0), foot + new Vector3(2.25f, 0.16f, 2.25f), Shade(awning, 0.75f));
        CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 3.6f, 0), foot + new Vector3(0.34f, 0.6f, 0.34f), rnd.Pick(Fascias))
            .NightColor = new Rgba(240, 232, 210);
        float spacing = rnd.Range(3.5f, 5.5f);
        int across = Math.Max(1, (int)MathF.Round(w / spacing)), along = Math.Max(1, (int)MathF.Round(d / spacing));
        for (int k = 1; k < across; k++)
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(-w / 2 + k * w / across, 1.5f, 0), new Vector3(0.35f, 3f, d + 0.3f), b.Rgb);
        for (int k = 1; k < along; k++)
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, 1.5f, -d / 2 + k * d / along), new Vector3(w + 0.3f, 3f, 0.35f), b.Rgb);
    }

    private static void Roof(SceneObject o, Building b, CityRandom rnd, float w, float d, float h)
    {
        if (b.Kind == BuildingKind.Tower)
        {
            // A crown: a set-back top storey and a mast.
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(0, h + 1.6f, 0), new Vector3(w * 0.6f, 3.2f, d * 0.6f), Shade(b.Rgb, 0.85f));
            CityShapes.Shape(o, ShapeKind.Cylinder, new Vector3(w * 0.1f, h + 3.2f + 3f, 0), new Vector3(0.25f, 6f, 0.25f), RoofPlant);
            CityShapes.Shape(o, ShapeKind.Box, new Vector3(w * 0.1f, h + 9.3f, 0), new Vector3(0.3f, 0.3f, 0.3f), 0xE03020, glow: 1f);
            return;
        }
        int items = b.Kind == BuildingKind.Shop ? rnd.Range(0, 2) : rnd.Range(1, 4);
        for (int i = 0; i < items; i++)
        {
            float x = rnd.Range(-0.3f, 0.3f) * w, z = rnd.Range(-0.3f, 0.3f) * d;
            switch (rnd.Range(0, 3))
            {
                case 0:
                    CityShapes.Shape(o, ShapeKind.Box, new Vector3(x, h + 0.6f + 0.5f, z), new Vector3(rnd.Range(1.2f, 2.4f), 1f, rnd.Range(1f, 2f)), RoofPlant);
                    break;
                case 1:
                    CityShapes.Shape(o, ShapeKind.Box, new Vector3(x, h + 0.6f + 1.2f, z), new Vector3(3f, 2.4f, 2.6f), RoofHouse);
                    break;
                default:
                    CityShapes.Shape(o, ShapeKind.Cylinder, new Vector3(x, h + 0.6f + 1.1f, z), new Vector3(1.8f, 2.2f, 1.8f), Tank);
                    break;
            }
        }
    }

    private static uint Shade(uint rgb, float k)
    {
        uint r = (uint)(((rgb >> 16) & 0xFF) * k), g = (uint)(((rgb >> 8) & 0xFF) * k), bl = (uint)((rgb & 0xFF) * k);
        return (r << 16) | (g << 8) | bl;
    }
}
