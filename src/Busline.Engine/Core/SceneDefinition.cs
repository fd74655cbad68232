namespace Busline.Engine;

/// <summary>
/// How to build one scene. A builder may yield progress values between 0 and 1 as it goes; a background load
/// runs one stretch between yields per frame, so the progress it shows measures the real work.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Func<Scene, IEnumerable<float>> build)
    {
        Name = name;
        Build = build;
    }

    public SceneDefinition(string name, Action<Scene> build)
        : this(name, scene => Once(build, scene)) { }

    public string Name { get; }
    public Func<Scene, IEnumerable<float>> Build { get; }

    private static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }
}
