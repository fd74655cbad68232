/*
 * Creates static scene objects and adds visuals, solid volumes and walk surfaces to objects.
 * Ground positions and sizes are flat vectors, so their Y becomes the scene's Z.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.City;

/// <summary>Small helpers that turn the plan's plain records into scene components.</summary>
public static class CityShapes
{
    public static Rgba Colour(uint rgb) => Rgba.Hex(rgb);

    public static Quaternion Yaw(float degrees) => Euler.ToQuaternion(0, degrees, 0);

    public static SceneObject Static(Scene scene, SceneObject parent, string name, Vector3 position, float yaw = 0)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.IsStatic = true;
        o.Placement.LocalPosition = position;
        if (yaw != 0)
            o.Placement.LocalRotation = Yaw(yaw);
        return o;
    }

    /// <summary>
    /// Look takes size before offset, the reverse of the order here; both are Vector3, so a mix-up
    /// still compiles.
    /// </summary>
    public static Visual Shape(SceneObject on, ShapeKind shape, Vector3 offset, Vector3 size, uint rgb, float glow = 0) =>
        Shapes.Look(on, shape, size, Colour(rgb), offset, glow);

    public static Volume SolidBox(SceneObject on, Vector2 size)
    {
        Volume v = on.AddComponent<Volume>();
        v.Shape = VolumeShape.Box;
        // The height is 1 whatever the building or barrier measures; only the ground rectangle
        // comes from the caller.
        v.Size = new Vector3(size.X, 1, size.Y);
        return v;
    }

    /// <summary>
    /// Takes a radius, while a cylinder's visual takes full widths: a trunk of radius 0.2 is drawn
    /// 0.4 wide.
    /// </summary>
    public static Volume SolidCircle(SceneObject on, float radius)
    {
        Volume v = on.AddComponent<Volume>();
        v.Shape = VolumeShape.Circle;
        v.Radius = radius;
        return v;
    }

    /// <summary>Marks a turned rectangle of the ground as walkable for the walkers' grid.</summary>
    public static SceneObject WalkSurface(Scene scene, SceneObject parent, Footprint area, string name = "Walk")
    {
        SceneObject o = Static(scene, parent, name, new Vector3(area.Center.X, 0, area.Center.Y), area.YawDegrees);
        o.AddComponent<WalkSurface>().Size = area.Size;
        return o;
    }
}
