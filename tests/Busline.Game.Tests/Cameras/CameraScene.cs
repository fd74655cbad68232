using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Cameras;

/// <summary>A one-scene runtime built by the test, stepped at a fixed frame time.</summary>
internal sealed class CameraScene : IDisposable
{
    private CameraScene(Runtime runtime, float frameTime)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime, frameTime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public InputState Input => Runtime.Input;

    public static CameraScene Build(Action<Scene> content, float frameTime = 0.02f, Action<Runtime>? before = null)
    {
        var runtime = new Runtime();
        before?.Invoke(runtime);
        runtime.Scenes.Add("fixture", content);
        runtime.Start();
        return new CameraScene(runtime, frameTime);
    }

    public void Frame() => Host.Frame();

    public static SceneObject Object(Scene scene, string name, Vector3 position, float yaw = 0, float pitch = 0)
    {
        var o = scene.CreateObject(name);
        o.Placement.Position = position;
        o.Placement.Rotation = Euler.ToQuaternion(pitch, yaw, 0);
        return o;
    }

    public void Dispose() => Host.Dispose();
}
