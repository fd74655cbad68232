/*
 * Runs a real runtime headless with a single registered scene, so tests can place bodies and step
 * them by hand. Build registers the callback, starts the runtime and runs one frame, so objects
 * the callback stores in a test's variables are ready when it returns. Disposing the result
 * disposes the runtime with it.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

/// <summary>A running one-scene runtime stepped one physics step (0.02 s) per frame, with builders for bodies and volumes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private PhysicsScene(Runtime runtime)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime, Clock.PhysicsStep);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Runtime.ActiveScene!;
    public PhysicsWorld World => Scene.Physics;

    public static PhysicsScene Build(Action<Scene> build)
    {
        var rt = new Runtime();
        rt.Scenes.Add("fixture", build);
        rt.Start();
        var s = new PhysicsScene(rt);
        s.Host.Frame(); // creation and first frames, plus one physics step
        return s;
    }

    /// <summary>
    /// One frame is one step only while Host.FrameTime stays at Clock.PhysicsStep.
    /// </summary>
    public void Steps(int n) => Host.Frames(n);

    public static SceneObject Box(Scene scene, string name, Vector3 at, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Placement.Position = at;
        var v = o.AddComponent<Volume>();
        v.Size = size;
        v.IsTrigger = trigger;
        return o;
    }

    public static Body Dynamic(Scene scene, string name, Vector3 at, Vector3 size, float mass = 1000f)
    {
        var o = Box(scene, name, at, size);
        var b = o.AddComponent<Body>();
        b.Mass = mass;
        return b;
    }

    public void Dispose() => Runtime.Dispose();
}
