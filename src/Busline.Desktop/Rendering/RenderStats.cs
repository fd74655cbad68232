namespace Busline.Desktop.Rendering;

/// <summary>What the last frame drew, for the frame-rate corner and the benchmarks.</summary>
public sealed class RenderStats
{
    public int Views { get; internal set; }
    public int DrawCalls { get; internal set; }
    public int StaticVertices { get; internal set; }
    public int DynamicVertices { get; internal set; }
    public int DynamicVisuals { get; internal set; }
    public int StaticGroups { get; internal set; }
    public int GroupsBaked { get; internal set; }
    public int Widgets { get; internal set; }
}
