/*
 * Hosts one scene, named "fixture", for the camera tests: Build starts a headless host around the
 * caller's content, Frame steps it, and Object places things by position and angle. The caller
 * disposes the result, which ends the host.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Testing;

namespace Busline.Game.Tests.Cameras;

/// <summary>A one-scene runtime built by the test, stepped at a fixed frame time.</summary>
internal sealed class CameraScene : IDisposable
{
    private CameraScene(HeadlessHost host) => Host = host;

    public Runtime Runtime => Host.Runtime;
    public HeadlessHost Host { get; }
    public InputState Input => Runtime.Input;

    public static CameraScene Build(Action<Scene> content, float frameTime = 0.02f, Action<Runtime>? before = null)
        => new(TestHost.Scene("fixture", content).Before(before).FrameTime(frameTime).Start());

    public void Frame() => Host.Frame();

    /// <summary>
    /// Angles are in degrees; ToQuaternion takes pitch before yaw, the reverse of the parameters
    /// here.
    /// </summary>
    public static SceneObject Object(Scene scene, string name, Vector3 position, float yaw = 0, float pitch = 0)
    {
        var o = scene.CreateObject(name);
        o.Placement.Position = position;
        o.Placement.Rotation = Euler.ToQuaternion(pitch, yaw, 0);
        return o;
    }

    public void Dispose() => Host.Dispose();
}
