namespace Busline.Desktop.Rendering;

/// <summary>What the last frame drew, for the frame-rate corner and the benchmarks.</summary>
public sealed class RenderStats
{
    public int Views { get; internal set; }
    public int DrawCalls { get; internal set; }
    /// <summary>Vertices of all baked scenery that is switched on, seen or not.</summary>
    public int StaticVertices { get; internal set; }
    /// <summary>Vertices of the baked cells the views drew, every view counted.</summary>
    public int StaticVerticesDrawn { get; internal set; }
    public int DynamicVertices { get; internal set; }
    public int DynamicVisuals { get; internal set; }
    /// <summary>Baked visuals of the groups that are switched on.</summary>
    public int StaticVisuals { get; internal set; }
    /// <summary>Moving and baked visuals drawn this frame.</summary>
    public int Visuals => DynamicVisuals + StaticVisuals;
    public int StaticGroups { get; internal set; }
    public int GroupsBaked { get; internal set; }
    /// <summary>This frame let go of the last of a run of long-hidden scenery groups: a moment to trim the C heap.</summary>
    public bool SceneryLetGo { get; internal set; }
    public int Widgets { get; internal set; }
    /// <summary>The share of the window's pixels on each axis the last frame's 3D views were drawn at.</summary>
    public float ViewScale { get; internal set; } = 1f;

    /// <summary>The frame was left undrawn (a still menu): nothing of it was drawn or timed.</summary>
    internal void Skipped()
    {
        WalkMs = SyncMs = ViewsMs = UiMs = 0;
        DynamicVisuals = StaticVisuals = 0;
        SceneryLetGo = false;
    }

    // Milliseconds of the CPU in the parts of the last frame's draw (the GPU's work is not in them).
    public double WalkMs { get; internal set; }
    public double SyncMs { get; internal set; }
    public double ViewsMs { get; internal set; }
    public double UiMs { get; internal set; }
}
