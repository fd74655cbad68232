namespace Busline.Engine.Tests.Core;

/// <summary>A runtime with one scene built by the test, started and ready to step.</summary>
internal static class Fixture
{
    public static HeadlessHost Run(Action<Scene> build, float frameTime = 1f / 60f, RuntimeOptions? options = null)
    {
        var rt = new Runtime(options);
        rt.Scenes.Add("fixture", build);
        rt.Start();
        return new HeadlessHost(rt, frameTime);
    }
}
