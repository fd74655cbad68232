using System.Numerics;
using Busline.Engine;
using Busline.Game.City;

namespace Busline.Game.Scenes;

/// <summary>
/// A bus shelter at the back of the pavement beside a bay, its open side to the road: posts, a roof, glass back and
/// ends, a bench inside, a lit poster at its far end and a bin beside it. The bay's sign stands at its near end, so
/// the shelter carries it. It keeps to the outer metre of the pavement: the waiting passengers stand in front of it
/// and walk from there to the road, and the crowd walks past its open side.
/// </summary>
internal static class BusShelter
{
    /// <summary>The shelter's depth across the pavement, its back a little short of the pavement's outer edge.</summary>
    public const float Depth = 0.9f;
    public const float Length = 4.2f;
    public const float Height = 2.5f;
    /// <summary>Distance of the shelter's middle from the road's centre line.</summary>
    public const float Line = StreetGrid.PavementOuter - 0.05f - Depth / 2;
    /// <summary>Gap between the sign's pole and the shelter's near end.</summary>
    public const float SignGap = 0.6f;

    private static readonly Rgba Frame = new(70, 76, 84);
    private static readonly Rgba Roof = new(52, 56, 62);
    private static readonly Rgba Glass = new(150, 190, 210, 110);
    private static readonly Rgba Wood = new(132, 92, 58);
    private static readonly Rgba Bin = new(44, 90, 60);
    private static readonly Rgba Poster = new(228, 220, 196);
    private static readonly Rgba PosterLit = new(255, 244, 214);

    /// <summary>
    /// Builds the shelter just past the bay's sign, which stands <paramref name="signAlong"/> metres along the bay
    /// from its centre, on the far side of it from the bay's middle, where the passengers wait; returns the shelter.
    /// </summary>
    public static SceneObject Build(SceneObject parent, StopZone stop, float signAlong)
    {
        var ground = Middle(stop, signAlong);
        var o = Shapes.Place(parent, "Shelter", new Vector3(ground.X, SurfaceTops.Pavement, ground.Y), stop.Pose.YawDegrees);
        // In the shelter's frame x points away from the road and z along the bay.
        float half = Length / 2, back = Depth / 2;
        foreach (float z in new[] { -half, half })
            foreach (float x in new[] { -back + 0.05f, back - 0.05f })
                Shapes.Part(o, "Post", ShapeKind.Box, new Vector3(x, Height / 2, z), new Vector3(0.08f, Height, 0.08f), Frame);
        Shapes.Part(o, "Roof", ShapeKind.Box, new Vector3(-0.1f, Height + 0.06f, 0), new Vector3(Depth + 0.4f, 0.12f, Length + 0.3f), Roof);
        Shapes.Part(o, "RoofEdge", ShapeKind.Box, new Vector3(-back - 0.3f, Height - 0.04f, 0), new Vector3(0.06f, 0.16f, Length + 0.3f), Frame);
        Shapes.Part(o, "BackGlass", ShapeKind.Box, new Vector3(back - 0.05f, 1.35f, 0), new Vector3(0.03f, 2.0f, Length - 0.1f), Glass, translucent: true);
        Shapes.Part(o, "BackRail", ShapeKind.Box, new Vector3(back - 0.05f, 0.3f, 0), new Vector3(0.05f, 0.06f, Length), Frame);
        Shapes.Part(o, "EndGlass", ShapeKind.Box, new Vector3(0.05f, 1.35f, -half), new Vector3(Depth - 0.2f, 2.0f, 0.03f), Glass, translucent: true);
        // The far end is a lit poster box rather than glass.
        var poster = Shapes.Part(o, "Poster", ShapeKind.Box, new Vector3(0.05f, 1.3f, half), new Vector3(Depth - 0.2f, 1.8f, 0.12f), Poster, 0.35f);
        poster.GetComponent<Visual>()!.NightColor = PosterLit;
        Shapes.Part(o, "BenchSeat", ShapeKind.Box, new Vector3(back - 0.3f, 0.45f, 0), new Vector3(0.4f, 0.06f, Length - 1.2f), Wood);
        Shapes.Part(o, "BenchBack", ShapeKind.Box, new Vector3(back - 0.12f, 0.72f, 0), new Vector3(0.05f, 0.4f, Length - 1.2f), Wood);
        foreach (float z in new[] { -(half - 0.8f), half - 0.8f })
            Shapes.Part(o, "BenchLeg", ShapeKind.Box, new Vector3(back - 0.3f, 0.22f, z), new Vector3(0.35f, 0.44f, 0.06f), Frame);
        var bin = Shapes.Part(o, "Bin", ShapeKind.Cylinder, new Vector3(0.1f, 0.45f, half + 0.55f), new Vector3(0.5f, 0.9f, 0.5f), Bin);
        Shapes.Part(bin, "BinLid", ShapeKind.Cylinder, new Vector3(0, 0.47f, 0), new Vector3(0.54f, 0.06f, 0.54f), Frame);

        // Solid, so nothing drives or walks through it: the shelter and its bin as one box on the ground.
        var solid = o.AddComponent<Volume>();
        solid.Shape = VolumeShape.Box;
        solid.Size = new Vector3(Depth, 1f, Length + BinReach);
        solid.Center = new Vector3(0, 0.5f, BinReach / 2);
        Obstacle.Mark(solid, Obstacle.Furniture, smooth: false);
        var footing = o.CreateChild("Footing");
        footing.Placement.LocalPosition = new Vector3(0, 0, BinReach / 2);
        footing.AddComponent<NavObstacle>().Size = new Vector2(Depth, Length + BinReach);
        Shapes.Freeze(o);
        return o;
    }

    /// <summary>How far the bin stands out past the shelter's far end.</summary>
    private const float BinReach = 1.1f;

    private static Vector2 Middle(StopZone stop, float signAlong)
    {
        var forward = stop.Pose.Forward;
        return stop.Pose.Ground + Headings.RightOf(forward) * (Line - StreetGrid.KerbLane) + forward * (signAlong + SignGap + Length / 2);
    }

    /// <summary>The ground the shelter and its bin stand on, as its solid box covers it.</summary>
    public static Footprint Ground(StopZone stop, float signAlong) =>
        new(Middle(stop, signAlong) + stop.Pose.Forward * (BinReach / 2), new Vector2(Depth, Length + BinReach), stop.Pose.YawDegrees);
}
