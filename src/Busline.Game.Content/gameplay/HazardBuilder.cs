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
    private static readonly Rgba Flood = new(60, 120, 200, 170);

    public static SceneObject Build(SceneObject parent, Hazard h)
    {
        var o = Shapes.Place(parent, h.Kind.ToString(), new Vector3(h.Area.Center.X, 0, h.Area.Center.Y), h.Area.YawDegrees);
        Shapes.Trigger(o, h.Area.Size.X, h.Area.Size.Y, MathF.Max(h.Height, 1f));
        o.AddComponent<FAIL>();
        float w = h.Area.Size.X, len = h.Area.Size.Y;
        switch (h.Kind)
        {
            case HazardKind.RoadWorks: RoadWorks(o, w, len, h.Height); break;
            case HazardKind.Barrier: Barrier(o, w, h.Height); break;
            default: Water(o, w, len); break;
        }
        Shapes.Freeze(o);
        return o;
    }

    private static void RoadWorks(SceneObject o, float w, float len, float height)
    {
        Shapes.Part(o, "Trench", ShapeKind.Plane, new Vector3(0, 0.02f, 0), new Vector3(w * 0.8f, 0, len * 0.8f), Dug);
        Shapes.Part(o, "Spoil", ShapeKind.Box, new Vector3(0, 0.25f, len * 0.2f), new Vector3(w * 0.5f, 0.5f, len * 0.25f), Dug.Scaled(1.2f));
        float board = 0.45f;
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
    }

    private static void Barrier(SceneObject o, float w, float height)
    {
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
        Shapes.Part(o, "Flood", ShapeKind.Plane, new Vector3(0, 0.025f, 0), new Vector3(w, 0, len), Flood, glow: 0.2f, translucent: true);
        Shapes.Part(o, "Warning", ShapeKind.Box, new Vector3(w / 2 + 0.3f, 1.2f, -len / 2), new Vector3(0.6f, 0.6f, 0.05f), Rgba.Hex(0xFFD23C), glow: 0.4f);
        Shapes.Part(o, "WarningPole", ShapeKind.Cylinder, new Vector3(w / 2 + 0.3f, 0.5f, -len / 2), new Vector3(0.08f, 1f, 0.08f), White);
    }
}
