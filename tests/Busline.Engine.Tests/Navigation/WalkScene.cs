/*
 * Creates the scene objects that walking tests stand on, go round and run into. Each builder makes
 * a fresh object in the scene it is given, places it at the given position, then adds and sets its
 * components. The builders share no state, and Walker hands back the agent where the others hand
 * back the object.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Navigation;

/// <summary>Builders for walking fixtures: ground, obstacles, walkers with agents, and trigger points.</summary>
internal static class WalkScene
{
    public static SceneObject Ground(Scene scene, Vector3 at, float sizeX, float sizeZ)
    {
        var o = scene.CreateObject("ground");
        o.Placement.Position = at;
        o.AddComponent<WalkSurface>().Size = new Vector2(sizeX, sizeZ);
        return o;
    }

    public static SceneObject Obstacle(Scene scene, Vector3 at, float sizeX, float sizeZ)
    {
        var o = scene.CreateObject("obstacle");
        o.Placement.Position = at;
        o.AddComponent<NavObstacle>().Size = new Vector2(sizeX, sizeZ);
        return o;
    }

    /// <summary>A walker with an agent and a small solid circle; with a kinematic body if asked.</summary>
    public static NavAgent Walker(Scene scene, Vector3 at, bool withBody = false)
    {
        var o = scene.CreateObject("walker");
        o.Placement.Position = at;
        var v = o.AddComponent<Volume>();
        v.Shape = VolumeShape.Circle;
        v.Radius = 0.3f;
        if (withBody) o.AddComponent<Body>().IsKinematic = true;
        o.AddComponent<AnimationParameters>();
        var a = o.AddComponent<NavAgent>();
        a.Speed = 2f;
        return a;
    }

    /// <summary>
    /// The tag doubles as the object's name. The volume is size by size on the ground and 1 high,
    /// so the default reaches 0.5 to either side of the point.
    /// </summary>
    public static SceneObject TriggerPoint(Scene scene, string tag, Vector3 at, float size = 1f)
    {
        var o = scene.CreateObject(tag);
        o.Tag = tag;
        o.Placement.Position = at;
        var v = o.AddComponent<Volume>();
        v.Size = new Vector3(size, 1, size);
        v.IsTrigger = true;
        return o;
    }
}
