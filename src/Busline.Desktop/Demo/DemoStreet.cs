/*
 * Builds a fixed street out of boxes, cylinders and spheres in one pass through Build. The main
 * road runs along Z, centred on x = 0, and a second road crosses it at z = -40. Build lays ground,
 * roads and paint, then repeats kerbs, pavements, buildings, trees and lamps for side -1 and side
 * 1, and ends with one shelter at positive x. Each building, tree, lamp and shelter is a static
 * group whose parts are placed relative to it, so side only has to flip signs along x.
 */
using System.Numerics;
using Busline.Engine;
using static Busline.Desktop.Demo.DemoParts;

namespace Busline.Desktop.Demo;

/// <summary>The demo's never-moving street: road, lane marks, kerbs, pavements, a crossing, buildings, trees, lamps and a stop.</summary>
internal static class DemoStreet
{
    /// <summary>
    /// Kerbs, pavements, buildings, trees and lamps are measured outward from this edge, so a wider
    /// road pushes them out with it.
    /// </summary>
    public const float RoadHalfWidth = 5f;
    public const float PavementWidth = 4f;
    /// <summary>
    /// Sets both roads' length and the range of the pavements and buildings; the tree and lamp loop
    /// keeps its own bounds, -95 to 100.
    /// </summary>
    public const float Length = 220f;
    public const float StopZ = 18f;

    private static readonly Rgba Asphalt = new(70, 74, 82);
    private static readonly Rgba Mark = new(236, 236, 226);
    private static readonly Rgba Kerb = new(186, 184, 178);
    private static readonly Rgba Pavement = new(202, 194, 180);
    private static readonly Rgba Grass = new(112, 164, 86);
    private static readonly Rgba Glass = new(58, 92, 128);
    private static readonly Rgba[] Walls =
    {
        new(222, 160, 110), new(236, 214, 170), new(170, 190, 214), new(214, 120, 104), new(160, 196, 160), new(240, 236, 226), new(196, 170, 214),
    };

    public static void Build(Scene scene)
    {
        var root = Group(scene, null, "Street", Vector3.Zero, isStatic: true);
        Box(scene, root, "Ground", new Vector3(0, -0.06f, 0), new Vector3(400, 0.1f, 400), Grass);
        Box(scene, root, "Road", new Vector3(0, 0, 0), new Vector3(2 * RoadHalfWidth, 0.02f, Length), Asphalt);
        // The -40 is repeated for lane marks, kerbs, buildings and trees, and the crossing and
        // stop line have fixed z values to suit it, so moving this road means changing them all.
        Box(scene, root, "Cross road", new Vector3(0, 0, -40), new Vector3(Length, 0.02f, 2 * RoadHalfWidth), Asphalt);

        // Dash centres lie 6 apart; those within 8 of the junction's centre, z = -48, -42 and -36,
        // are left out.
        for (float z = -Length / 2 + 2; z < Length / 2; z += 6)
            if (MathF.Abs(z + 40) > RoadHalfWidth + 3) Box(scene, root, "Lane mark", new Vector3(0, 0.02f, z), new Vector3(0.16f, 0.02f, 3f), Mark);
        for (float x = -Length / 2 + 2; x < Length / 2; x += 6)
            if (MathF.Abs(x) > RoadHalfWidth + 3) Box(scene, root, "Lane mark", new Vector3(x, 0.02f, -40), new Vector3(3f, 0.02f, 0.16f), Mark);
        // Stripes 0.9 wide with gaps of 0.75, centred from x = -4.1 to 4.15, span the road.
        for (int i = 0; i < 6; i++)
            Box(scene, root, "Crossing", new Vector3(-RoadHalfWidth + 0.9f + i * 1.65f, 0.02f, -31.5f), new Vector3(0.9f, 0.02f, 3.2f), Mark);
        Box(scene, root, "Stop line", new Vector3(RoadHalfWidth / 2, 0.02f, -29.3f), new Vector3(RoadHalfWidth, 0.02f, 0.3f), Mark);

        foreach (int side in new[] { -1, 1 })
        {
            float kerbX = side * (RoadHalfWidth + 0.12f);
            float paveX = side * (RoadHalfWidth + 0.24f + PavementWidth / 2);
            // Two runs per side, z = -110 to -45.24 and -34.76 to 110, leave the cross road open.
            foreach (var (z0, z1) in new[] { (-Length / 2, -40 - RoadHalfWidth - 0.24f), (-40 + RoadHalfWidth + 0.24f, Length / 2) })
            {
                float len = z1 - z0, mid = (z0 + z1) / 2;
                Box(scene, root, "Kerb", new Vector3(kerbX, 0.09f, mid), new Vector3(0.24f, 0.18f, len), Kerb);
                Box(scene, root, "Pavement", new Vector3(paveX, 0.07f, mid), new Vector3(PavementWidth, 0.14f, len), Pavement);
            }
            Buildings(scene, root, side);
            for (float z = -95; z < 100; z += 16)
            {
                // Skips z = -47 and -31, which would put a tree or lamp at the junction.
                if (MathF.Abs(z + 40) < 10) continue;
                Tree(scene, root, new Vector3(side * (RoadHalfWidth + 1.2f), 0.14f, z + 5));
                Lamp(scene, root, new Vector3(side * (RoadHalfWidth + 0.7f), 0.14f, z - 3), side);
            }
        }
        Shelter(scene, root);
    }

    private static void Buildings(Scene scene, SceneObject root, int side)
    {
        // Fixed seeds, one per side, make the two rows differ but come out the same on each run.
        uint seed = side > 0 ? 7u : 13u;
        float z = -Length / 2 + 4;
        int n = 0;
        while (z < Length / 2 - 10)
        {
            // Relies on uint arithmetic wrapping. For side 1 the first value is 1025555898, which
            // gives width 15, 5 floors and depth 19.
            seed = seed * 1664525u + 1013904223u;
            float width = 12 + seed % 9;
            // A building that would straddle z = -47 is dropped and the row resumes at z = -29.
            // Its random value is spent, but n stays, so the colour sequence has no gap.
            if (z < -40 - RoadHalfWidth - 2 && z + width > -40 - RoadHalfWidth - 2) { z = -40 + RoadHalfWidth + 6; continue; }
            int floors = 2 + (int)(seed >> 8) % 6;
            float depth = 14 + (seed >> 12) % 6;
            // Half the depth is added so that the street face stays 10.5 from the road's centre;
            // depth 19 gives x = 20.
            float x = side * (RoadHalfWidth + PavementWidth + 1.5f + depth / 2);
            // The shift of 3 gives the nth buildings on opposite sides different wall colours.
            Building(scene, root, new Vector3(x, 0, z + width / 2), new Vector3(depth, floors * 3.2f + 0.6f, width), floors, Walls[(n + (side > 0 ? 3 : 0)) % Walls.Length], side);
            z += width + 2.5f;
            n++;
        }
    }

    private static void Building(Scene scene, SceneObject root, Vector3 at, Vector3 size, int floors, Rgba wall, int side)
    {
        var b = Group(scene, root, "Building", at, isStatic: true);
        Box(scene, b, "Walls", new Vector3(0, size.Y / 2, 0), size, wall);
        Box(scene, b, "Roof", new Vector3(0, size.Y + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), wall.Scaled(0.7f));
        Box(scene, b, "Roof box", new Vector3(side * 2, size.Y + 1f, 1.5f), new Vector3(3, 1.4f, 4), new Rgba(150, 150, 156));
        // The wall towards the road, pushed out 0.04 so the glass does not lie in the same plane
        // as the wall.
        float face = -side * (size.X / 2 + 0.04f);
        // Width 15 gives 4 columns spaced 3.75 apart, with centres from -5.625 to 5.625.
        int columns = Math.Max(2, (int)(size.Z / 3.2f));
        float spacing = size.Z / columns;
        Box(scene, b, "Shop band", new Vector3(face, 1.5f, 0), new Vector3(0.12f, 2.6f, size.Z - 1.2f), Glass.Scaled(0.8f));
        Box(scene, b, "Awning", new Vector3(face - side * 0.7f, 3.1f, 0), new Vector3(1.4f, 0.12f, size.Z - 1f), wall.Scaled(0.55f));
        // Starts at 1 because the shop band and awning take the ground floor; the first row of
        // windows is centred at height 5.
        for (int f = 1; f < floors; f++)
        {
            float y = 1.2f + f * 3.2f + 0.6f;
            for (int c = 0; c < columns; c++)
            {
                float zc = -size.Z / 2 + spacing * (c + 0.5f);
                Box(scene, b, "Window", new Vector3(face, y, zc), new Vector3(0.1f, 1.6f, spacing * 0.55f), Glass);
                Box(scene, b, "Sill", new Vector3(face - side * 0.08f, y - 0.86f, zc), new Vector3(0.2f, 0.1f, spacing * 0.62f), new Rgba(236, 232, 222));
            }
        }
    }

    private static void Tree(Scene scene, SceneObject root, Vector3 at)
    {
        var t = Group(scene, root, "Tree", at, isStatic: true);
        Part(scene, t, "Trunk", ShapeKind.Cylinder, new Vector3(0, 1.3f, 0), new Vector3(0.3f, 2.6f, 0.3f), new Rgba(118, 84, 58), true);
        // Reaches down to 2.1, below the trunk's top at 2.6, so the two join.
        Part(scene, t, "Leaves", ShapeKind.Sphere, new Vector3(0, 3.4f, 0), new Vector3(2.8f, 2.6f, 2.8f), new Rgba(76, 142, 70), true);
        Part(scene, t, "Leaves top", ShapeKind.Sphere, new Vector3(0.3f, 4.5f, -0.2f), new Vector3(1.8f, 1.6f, 1.8f), new Rgba(96, 160, 80), true);
    }

    private static void Lamp(Scene scene, SceneObject root, Vector3 at, int side)
    {
        var l = Group(scene, root, "Lamp", at, isStatic: true);
        Part(scene, l, "Post", ShapeKind.Cylinder, new Vector3(0, 2.8f, 0), new Vector3(0.16f, 5.6f, 0.16f), new Rgba(60, 64, 72), true);
        // Minus side points the arm at the road: a post at x = 5.7 holds its light at x = 4.55,
        // over the lane.
        Box(scene, l, "Arm", new Vector3(-side * 0.6f, 5.55f, 0), new Vector3(1.3f, 0.1f, 0.12f), new Rgba(60, 64, 72));
        Part(scene, l, "Light", ShapeKind.Box, new Vector3(-side * 1.15f, 5.45f, 0), new Vector3(0.5f, 0.14f, 0.3f), new Rgba(255, 236, 170), true, glow: 1f);
    }

    private static void Shelter(Scene scene, SceneObject root)
    {
        float x = RoadHalfWidth + 3.2f;
        var s = Group(scene, root, "Bus stop", new Vector3(x, 0.14f, StopZ), isStatic: true);
        var frame = new Rgba(50, 96, 160);
        foreach (float dz in new[] { -2f, 2f })
            Box(scene, s, "Post", new Vector3(0.7f, 1.3f, dz), new Vector3(0.1f, 2.6f, 0.1f), frame);
        Box(scene, s, "Roof", new Vector3(0.2f, 2.65f, 0), new Vector3(1.8f, 0.12f, 4.4f), frame);
        // Stands behind the bench, on the side away from the road, leaving the front open.
        Part(scene, s, "Glass", ShapeKind.Box, new Vector3(0.75f, 1.3f, 0), new Vector3(0.05f, 2.3f, 3.9f), new Rgba(170, 210, 240), true, translucent: true);
        Box(scene, s, "Bench", new Vector3(0.35f, 0.5f, 0), new Vector3(0.5f, 0.08f, 2.6f), new Rgba(150, 110, 70));
        Part(scene, s, "Sign", ShapeKind.Cylinder, new Vector3(-0.9f, 1.4f, -2.6f), new Vector3(0.08f, 2.8f, 0.08f), new Rgba(80, 84, 90), true);
        Part(scene, s, "Sign plate", ShapeKind.Cylinder, new Vector3(-0.9f, 2.8f, -2.6f), new Vector3(0.6f, 0.06f, 0.6f), new Rgba(40, 150, 90), true, glow: 0.3f);
        // Hangs on the street root, not the shelter, so its position is in street coordinates; it
        // covers z = 11.5 to 24.5 in the lane beside the stop.
        Part(scene, root, "Stop marker", ShapeKind.Box, new Vector3(RoadHalfWidth / 2, 0.05f, StopZ), new Vector3(RoadHalfWidth - 0.6f, 0.04f, 13f),
            new Rgba(60, 220, 120), true, glow: 1f, translucent: true);
    }
}
