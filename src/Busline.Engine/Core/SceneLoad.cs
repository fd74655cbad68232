namespace Busline.Engine;

/// <summary>A scene load in progress. Progress runs to 0.9 while the scene is built and is 1 once it has replaced the old one.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex, Scene scene, IEnumerator<float> builder)
    {
        BuildIndex = buildIndex;
        Scene = scene;
        Builder = builder;
    }

    public int BuildIndex { get; }
    internal Scene Scene { get; }
    internal IEnumerator<float> Builder { get; }
    internal bool Built { get; set; }
    /// <summary>The frame whose share of a budget the load's first stretch ran in; -1 without a budget.</summary>
    internal long FirstShareFrame { get; set; } = -1;
    /// <summary>True once its first stretch has run.</summary>
    internal bool Begun { get; set; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
}
