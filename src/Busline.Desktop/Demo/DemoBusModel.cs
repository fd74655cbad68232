/*
 * Assembles a bus from simple shapes under a given root and hands back the pieces that can move.
 * The bodywork hangs from a group raised 0.35 m, so its heights are measured from there, while the
 * wheel hubs hang from the root itself and touch its y = 0. Nothing here animates: DemoBusDriver
 * turns the returned hubs and slides the returned door leaves, and a bus without a driver stands
 * still.
 */
using System.Numerics;
using Busline.Engine;
using static Busline.Desktop.Demo.DemoParts;

namespace Busline.Desktop.Demo;

/// <summary>A city bus of boxes and cylinders, 11 m long, facing +z, doors on its right (+x) side.</summary>
internal static class DemoBusModel
{
    public const float Width = 2.5f;
    public const float Height = 3.0f;
    public const float Length = 11f;
    public const float WheelRadius = 0.5f;

    /// <summary>
    /// DoorPanels and DoorClosed share their index: entry 0 is the front leaf, and DoorClosed holds
    /// its shut position local to the body, from which the driver measures the slide.
    /// </summary>
    public sealed record Parts(SceneObject Root, SceneObject[] Wheels, SceneObject[] DoorPanels, Vector3[] DoorClosed);

    public static Parts Build(Scene scene, SceneObject root, Rgba paint)
    {
        var body = Group(scene, root, "Body", new Vector3(0, 0.35f, 0));
        float hw = Width / 2, hl = Length / 2;
        var stripe = new Rgba(30, 40, 60);
        var glass = new Rgba(40, 62, 84);
        var white = new Rgba(240, 240, 236);
        Box(scene, body, "Lower body", new Vector3(0, 0.85f, 0), new Vector3(Width, 1.2f, Length), paint, false);
        Box(scene, body, "Upper body", new Vector3(0, 2.15f, 0), new Vector3(Width - 0.04f, 1.4f, Length - 0.1f), white, false);
        Box(scene, body, "Roof", new Vector3(0, 2.92f, 0), new Vector3(Width - 0.16f, 0.16f, Length - 0.5f), white, false);
        Box(scene, body, "Roof unit", new Vector3(0, 3.12f, -1.5f), new Vector3(1.6f, 0.3f, 3f), new Rgba(200, 204, 210), false);
        // The extra 2 cm in width and length makes the strip stand 1 cm proud of the lower body,
        // so their side faces do not coincide.
        Box(scene, body, "Skirt", new Vector3(0, 0.2f, 0), new Vector3(Width + 0.02f, 0.18f, Length + 0.02f), stripe, false);
        Box(scene, body, "Belt line", new Vector3(0, 1.47f, 0), new Vector3(Width + 0.02f, 0.08f, Length + 0.02f), stripe, false);

        foreach (int side in new[] { -1, 1 })
        {
            float x = side * (hw + 0.01f);
            // A run of side windows; the right side leaves room for the front door.
            float from = -hl + 0.9f, to = side > 0 ? hl - 2.6f : hl - 1.2f;
            // Rounding down keeps the spacing at 1.55 m or more, and the step then spreads the
            // windows over the whole run: 8.9 m on the left gives 5 at 1.78 m, 7.5 m on the right
            // gives 4 at 1.875 m.
            int n = (int)((to - from) / 1.55f);
            float step = (to - from) / n;
            for (int i = 0; i < n; i++)
                Box(scene, body, "Window", new Vector3(x, 2.15f, from + step * (i + 0.5f)), new Vector3(0.04f, 1.0f, step - 0.18f), glass, false);
        }
        Box(scene, body, "Windscreen", new Vector3(0, 1.95f, hl + 0.01f), new Vector3(Width - 0.3f, 1.55f, 0.04f), glass, false);
        Box(scene, body, "Rear window", new Vector3(0, 2.2f, -hl - 0.01f), new Vector3(Width - 0.5f, 0.9f, 0.04f), glass, false);
        Box(scene, body, "Sign", new Vector3(0, 2.86f, hl + 0.02f), new Vector3(1.7f, 0.26f, 0.04f), new Rgba(255, 176, 40), false).GetComponent<Visual>()!.Glow = 0.9f;
        Box(scene, body, "Bumper", new Vector3(0, 0.28f, hl + 0.06f), new Vector3(Width, 0.3f, 0.14f), stripe, false);
        Box(scene, body, "Rear bumper", new Vector3(0, 0.28f, -hl - 0.06f), new Vector3(Width, 0.3f, 0.14f), stripe, false);
        foreach (int side in new[] { -1, 1 })
        {
            Part(scene, body, "Headlight", ShapeKind.Box, new Vector3(side * 0.85f, 0.65f, hl + 0.02f), new Vector3(0.34f, 0.18f, 0.04f), new Rgba(255, 250, 220), false, glow: 1f);
            Part(scene, body, "Tail light", ShapeKind.Box, new Vector3(side * 0.95f, 0.7f, -hl - 0.02f), new Vector3(0.2f, 0.3f, 0.04f), new Rgba(230, 30, 30), false, glow: 0.8f);
            Box(scene, body, "Mirror", new Vector3(side * (hw + 0.2f), 2.1f, hl - 0.3f), new Vector3(0.08f, 0.35f, 0.18f), stripe, false);
        }

        // Door panels on the right, front: two leaves that slide apart along the body.
        var doors = new SceneObject[2];
        var closed = new Vector3[2];
        for (int i = 0; i < 2; i++)
        {
            // The leaf centres lie 1 m apart, at z 4.1 and 3.1; leaves 0.98 m long then leave a 2
            // cm gap between them.
            closed[i] = new Vector3(hw + 0.03f, 1.45f, hl - 1.9f + (i == 0 ? 0.5f : -0.5f));
            doors[i] = Box(scene, body, "Door panel", closed[i], new Vector3(0.05f, 2.3f, 0.98f), glass.Scaled(1.25f), false);
            // A child of the leaf, so it slides along with it.
            Box(scene, doors[i], "Door frame", new Vector3(0.01f, 0, 0), new Vector3(0.05f, 2.3f, 0.12f), stripe, false);
        }

        var wheels = new SceneObject[4];
        int w = 0;
        foreach (float z in new[] { hl - 2.2f, -hl + 2.6f })
            foreach (int side in new[] { -1, 1 })
            {
                // The driver overwrites the hub's local rotation each frame, so the quarter turn
                // that lays the cylinders across the bus is set on the children, where the spin
                // can't erase it.
                var hub = Group(scene, root, "Wheel", new Vector3(side * (hw - 0.2f), WheelRadius, z));
                var tyre = Part(scene, hub, "Tyre", ShapeKind.Cylinder, Vector3.Zero, new Vector3(2 * WheelRadius, 0.36f, 2 * WheelRadius), new Rgba(28, 28, 30), false);
                tyre.Placement.LocalEulerAngles = new Vector3(0, 0, 90);
                var rim = Part(scene, hub, "Rim", ShapeKind.Cylinder, new Vector3(side * 0.05f, 0, 0), new Vector3(0.56f, 0.3f, 0.56f), new Rgba(190, 192, 196), false);
                rim.Placement.LocalEulerAngles = new Vector3(0, 0, 90);
                // A flat bar across the wheel face; unlike the round tyre and rim, it makes the
                // spin visible.
                Box(scene, hub, "Spoke", new Vector3(side * 0.21f, 0, 0), new Vector3(0.04f, 0.5f, 0.1f), new Rgba(120, 120, 124), false);
                wheels[w++] = hub;
            }
        return new Parts(root, wheels, doors, closed);
    }
}
