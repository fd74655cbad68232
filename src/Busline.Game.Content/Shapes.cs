using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The content's one way to put a visual on an object or on a new child (scenes, city, buses), and the gameplay
/// scene's static triggers.
/// </summary>
internal static class Shapes
{
    public static SceneObject Place(SceneObject parent, string name, Vector3 position, float yaw)
    {
        var o = parent.CreateChild(name);
        o.Placement.LocalPosition = position;
        o.Placement.LocalRotation = Euler.ToQuaternion(0, yaw, 0);
        return o;
    }

    public static Visual Look(SceneObject on, ShapeKind shape, Vector3 size, Rgba colour, Vector3 offset = default,
        float glow = 0, bool translucent = false)
    {
        var v = on.AddComponent<Visual>();
        v.Shape = shape;
        v.Size = size;
        v.Color = colour;
        v.Offset = offset;
        v.Glow = glow;
        v.Translucent = translucent;
        return v;
    }

    /// <summary>A child carrying one visual, offset in its parent's frame.</summary>
    public static SceneObject Part(SceneObject parent, string name, ShapeKind shape, Vector3 centre, Vector3 size,
        Rgba colour, float glow = 0, bool translucent = false)
    {
        var o = parent.CreateChild(name);
        o.Placement.LocalPosition = centre;
        Look(o, shape, size, colour, glow: glow, translucent: translucent);
        return o;
    }

    /// <summary>A box trigger in the ground plane, width across (x) by length along (z).</summary>
    public static Volume Trigger(SceneObject on, float width, float length, float height = 3f)
    {
        var v = on.AddComponent<Volume>();
        v.Shape = VolumeShape.Box;
        v.Size = new Vector3(width, height, length);
        v.Center = new Vector3(0, height / 2, 0);
        v.IsTrigger = true;
        return v;
    }

    /// <summary>Marks a whole subtree as never moving, so the renderer may bake it.</summary>
    public static void Freeze(SceneObject root)
    {
        root.IsStatic = true;
        foreach (var c in root.Children) Freeze(c);
    }
}
