/*
 * Puts a planned hazard into a level as two separate things: a trigger object over the hazard's
 * area, and warning signs beside the road. Build makes the trigger, attaches the scripts that
 * answer to the bus, calls Signs when the hazard has a lane spot, then lets RoadWorks, Barrier or
 * Water add what is seen on the road. Those three place their parts in the trigger object's own
 * space, centred on the area, with width along X and length along Z. Nothing is kept between calls
 * but the colours.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.City;

namespace Busline.Game.Scenes;

/// <summary>A hazard of a level: a static trigger that ends the level for the bus, and what the player sees of it.</summary>
internal static class HazardBuilder
{
    private static readonly Rgba Orange = Rgba.Hex(0xF07818);
    private static readonly Rgba White = Rgba.Hex(0xF2F2F2);
    private static readonly Rgba Red = Rgba.Hex(0xD8462A);
    private static readonly Rgba Dug = Rgba.Hex(0x6B4A2E);
    /// <summary>
    /// The fourth number is the alpha; Water also passes translucent: true when it draws with this
    /// colour.
    /// </summary>
    private static readonly Rgba Flood = new(60, 120, 200, 170);

    /// <summary>How far before a hazard its warning sign stands, where the street allows.</summary>
    public const float SignDistance = 30f;

    /// <summary>
    /// Returns the hazard object only; its signs hang under the same parent as siblings. With a
    /// null cause, HazardCause has no panel to report to, but the trigger and FAIL are added all
    /// the same.
    /// </summary>
    public static SceneObject Build(SceneObject parent, Hazard h, LossCause? cause = null)
    {
        var o = Shapes.Place(parent, h.Kind.ToString(), new Vector3(h.Area.Center.X, 0, h.Area.Center.Y), h.Area.YawDegrees);
        // At least 1 m tall, so a hazard planned with little or no height still has a volume for
        // the bus to enter.
        Shapes.Trigger(o, h.Area.Size.X, h.Area.Size.Y, MathF.Max(h.Height, 1f));
        o.AddComponent<FAIL>();
        var told = o.AddComponent<HazardCause>();
        told.Text = h.Cause;
        told.Panel = cause;
        if (h.At is { } at) Signs(parent, h, at);
        float w = h.Area.Size.X, len = h.Area.Size.Y;
        switch (h.Kind)
        {
            case HazardKind.RoadWorks: RoadWorks(o, w, len, h.Height); break;
            case HazardKind.Barrier: Barrier(o, w, h.Height); break;
            // Kinds other than the two above are drawn as water, and Sign falls back to waves in
            // the same way, so a new kind needs a case in both and a look at the directions in
            // Signs.
            default: Water(o, w, len); break;
        }
        Shapes.Freeze(o);
        return o;
    }

    /// <summary>
    /// Warning signs on the pavement beside the lanes that lead into the hazard, facing the traffic that comes:
    /// road works warn their own lane's way, water the way of the side it floods, a barrier both ways.
    /// </summary>
    private static void Signs(SceneObject parent, Hazard h, LaneSpot at)
    {
        float half = h.Area.Size.Y / 2;
        // An offset of exactly 0 counts as the ahead side, so water gets one sign, not two or
        // none.
        bool ahead = h.Kind != HazardKind.Water || at.Offset >= 0;
        bool behind = h.Kind == HazardKind.Barrier || (h.Kind == HazardKind.Water && at.Offset < 0);
        // Signs stay on the stretch between the two junctions' pavements. A 10 m hazard at 50 m
        // along wants its sign at 50 - 5 - 30 = 15 m; nearer a junction the clamp shortens the
        // distance. Clamp throws if first exceeds last, so Pitch must be at least twice first.
        float first = StreetGrid.HalfRoad + StreetGrid.PavementWidth, last = StreetGrid.Pitch - first;
        float side = StreetGrid.HalfRoad + 0.9f;
        if (ahead) Sign(parent, h.Kind, at.Moved(Math.Clamp(at.Along - half - SignDistance, first, last), side), at.Yaw);
        // The mirror of the case above: past the far end, on the opposite pavement and turned
        // round, for traffic coming the other way.
        if (behind) Sign(parent, h.Kind, at.Moved(Math.Clamp(at.Along + half + SignDistance, first, last), -side), at.Yaw + 180f);
    }

    private static void Sign(SceneObject parent, HazardKind kind, LaneSpot spot, float facing)
    {
        var o = Shapes.Place(parent, kind + "Sign", spot.Position, facing);
        // Big and high enough to read from the driving seat over the traffic, a street ahead.
        Shapes.Part(o, "Pole", ShapeKind.Cylinder, new Vector3(0, 1.25f, 0), new Vector3(0.1f, 2.5f, 0.1f), Rgba.Hex(0x9AA0A6));
        Obstacle.Mark(CityShapes.SolidCircle(o, 0.06f), Obstacle.Sign, smooth: true);
        // A red-rimmed plate facing the traffic, with a picture of what is ahead.
        var sign = Shapes.Place(o, "Board", new Vector3(0, 2.9f, 0), 0);
        // Depth stays unscaled, so the layers below keep their spacing: plate, face and picture
        // are centred at -0.06, -0.09 and -0.11, each standing out in front of the last towards
        // negative Z, the side drivers see.
        sign.Placement.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        Shapes.Part(sign, "Plate", ShapeKind.Box, new Vector3(0, 0, -0.06f), new Vector3(1.1f, 1.1f, 0.05f), Red, glow: 0.2f);
        Shapes.Part(sign, "Face", ShapeKind.Box, new Vector3(0, 0, -0.09f), new Vector3(0.86f, 0.86f, 0.02f), White, glow: 0.2f);
        switch (kind)
        {
            case HazardKind.RoadWorks:
                Shapes.Part(sign, "Works", ShapeKind.Box, new Vector3(0, -0.13f, -0.11f), new Vector3(0.6f, 0.14f, 0.02f), Rgba.Hex(0x1A1A1A));
                Shapes.Part(sign, "Digger", ShapeKind.Box, new Vector3(-0.05f, 0.11f, -0.11f), new Vector3(0.12f, 0.34f, 0.02f), Rgba.Hex(0x1A1A1A));
                Shapes.Part(sign, "Cone", ShapeKind.Cylinder, new Vector3(0.22f, 0.05f, -0.11f), new Vector3(0.16f, 0.3f, 0.02f), Orange);
                break;
            case HazardKind.Barrier:
                for (int i = 0; i < 4; i++)
                    Shapes.Part(sign, "Stripe", ShapeKind.Box, new Vector3(-0.3f + 0.2f * i, 0, -0.11f), new Vector3(0.1f, 0.3f, 0.02f),
                        i % 2 == 0 ? Red : Rgba.Hex(0x1A1A1A));
                break;
            default:
                for (int i = 0; i < 2; i++)
                    Shapes.Part(sign, "Wave", ShapeKind.Box, new Vector3(0, -0.1f + 0.2f * i, -0.11f), new Vector3(0.6f, 0.09f, 0.02f), Rgba.Hex(0x2C6FD1));
                break;
        }
        Shapes.Freeze(o);
    }

    private static void RoadWorks(SceneObject o, float w, float len, float height)
    {
        Shapes.Part(o, "Trench", ShapeKind.Plane, new Vector3(0, 0.02f, 0), new Vector3(w * 0.8f, 0, len * 0.8f), Dug);
        Shapes.Part(o, "Spoil", ShapeKind.Box, new Vector3(0, 0.25f, len * 0.2f), new Vector3(w * 0.5f, 0.5f, len * 0.25f), Dug.Scaled(1.2f));
        // Boards hang from the top: with a height of 1 m they span 0.55 to 1 m.
        float board = 0.45f;
        // One value serves both axes: each pass adds a long side, an end, and the two cones 0.6 m
        // beyond that end.
        foreach (float side in (float[])[-1, 1])
        {
            Shapes.Part(o, "SideBoard", ShapeKind.Box, new Vector3(side * w / 2, height - board / 2, 0), new Vector3(0.08f, board, len), Orange);
            Shapes.Part(o, "EndBoard", ShapeKind.Box, new Vector3(0, height - board / 2, side * len / 2), new Vector3(w, board, 0.08f), White);
            for (int k = 0; k <= 1; k++)
                Shapes.Part(o, "Cone", ShapeKind.Cylinder, new Vector3((k == 0 ? -1 : 1) * w / 2, 0.35f, side * (len / 2 + 0.6f)),
                    new Vector3(0.35f, 0.7f, 0.35f), Orange);
        }
        Shapes.Part(o, "Lamp", ShapeKind.Sphere, new Vector3(w / 2, height + 0.12f, len / 2), new Vector3(0.22f, 0.22f, 0.22f),
            Rgba.Hex(0xFFD23C), glow: 1f);
        // A red and white striped board across the end that the traffic meets first, so it does not read as a car.
        int stripes = 5;
        float seg = w / stripes;
        for (int i = 0; i < stripes; i++)
            Shapes.Part(o, "Stripe", ShapeKind.Box, new Vector3(-w / 2 + seg * (i + 0.5f), height * 0.75f, -len / 2 - 0.9f),
                new Vector3(seg, 0.3f, 0.1f), i % 2 == 0 ? Red : White, glow: 0.15f);
        foreach (float side in (float[])[-1, 1])
            Shapes.Part(o, "StripePost", ShapeKind.Box, new Vector3(side * (w / 2 - 0.05f), height * 0.4f, -len / 2 - 0.9f),
                new Vector3(0.08f, height * 0.8f, 0.08f), White);
        // The cones slant across the full width as they near the driver: 2.4, 4 and 5.6 m before
        // the area's near end.
        for (int k = 0; k < 3; k++)
            Shapes.Part(o, "LeadCone", ShapeKind.Cylinder, new Vector3(-w / 2 + w * k / 2f, 0.35f, -len / 2 - 2.4f - 1.6f * k),
                new Vector3(0.35f, 0.7f, 0.35f), Orange);
    }

    private static void Barrier(SceneObject o, float w, float height)
    {
        // Stripes are about 1.2 m wide, rounded down to a whole number but never under three: 8 m
        // gives 6 of 1.33 m, 3 m gives 3 of 1 m.
        int stripes = Math.Max(3, (int)(w / 1.2f));
        float seg = w / stripes;
        for (int i = 0; i < stripes; i++)
            Shapes.Part(o, "Stripe", ShapeKind.Box, new Vector3(-w / 2 + seg * (i + 0.5f), height * 0.7f, 0),
                new Vector3(seg, 0.35f, 0.12f), i % 2 == 0 ? Red : White, glow: 0.15f);
        foreach (float side in (float[])[-1, 1])
            Shapes.Part(o, "Post", ShapeKind.Box, new Vector3(side * (w / 2 - 0.1f), height / 2, 0), new Vector3(0.15f, height, 0.15f), White);
        Shapes.Part(o, "Lamp", ShapeKind.Sphere, new Vector3(0, height + 0.1f, 0), new Vector3(0.2f, 0.2f, 0.2f), Red, glow: 1f);
    }

    private static void Water(SceneObject o, float w, float len)
    {
        // Raised slightly so the sheet does not lie level with the ground plane it covers.
        Shapes.Part(o, "Flood", ShapeKind.Plane, new Vector3(0, 0.025f, 0), new Vector3(w, 0, len), Flood, glow: 0.2f, translucent: true);
        Shapes.Part(o, "Warning", ShapeKind.Box, new Vector3(w / 2 + 0.3f, 1.2f, -len / 2), new Vector3(0.6f, 0.6f, 0.05f), Rgba.Hex(0xFFD23C), glow: 0.4f);
        Shapes.Part(o, "WarningPole", ShapeKind.Cylinder, new Vector3(w / 2 + 0.3f, 0.5f, -len / 2), new Vector3(0.08f, 1f, 0.08f), White);
    }
}
