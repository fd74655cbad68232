using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>The baked visuals of one group that stand in one square of the ground, with the box round them for culling.</summary>
internal sealed class StaticCell : IDisposable
{
    // Written once, uploaded, let go: pinned, apart from the young generations the load's scene lives in.
    public readonly GeometrySet Opaque = new(pinned: true);
    public readonly GeometrySet Translucent = new(pinned: true);
    private readonly MeshList _opaqueMeshes = new(dynamic: false);
    private readonly MeshList _translucentMeshes = new(dynamic: false);

    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    public bool IsEmpty => Opaque.VertexCount + Translucent.VertexCount == 0;
    public int VertexCount => Opaque.VertexCount + Translucent.VertexCount;
    public int DrawCalls => _opaqueMeshes.DrawCalls + _translucentMeshes.DrawCalls;

    public void Clear()
    {
        Opaque.Clear();
        Translucent.Clear();
    }

    /// <summary>Measures the bounds of what was written and, with a GPU, uploads it and lets go of the written arrays.</summary>
    public void Finish(bool upload)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var set in new[] { Opaque, Translucent })
            for (int b = 0; b < set.Count; b++)
            {
                var buffer = set[b];
                var p = buffer.Positions;
                for (int i = 0; i < buffer.VertexCount * 3; i += 3)
                {
                    var v = new Vector3(p[i], p[i + 1], p[i + 2]);
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
            }
        Min = min;
        Max = max;
        if (!upload) return;
        _opaqueMeshes.Upload(Opaque);
        _translucentMeshes.Upload(Translucent);
        // The GPU holds the cell now; a new bake of it writes fresh arrays.
        Opaque.ReleaseArrays();
        Translucent.ReleaseArrays();
    }

    public void DrawOpaque(Material m) => _opaqueMeshes.Draw(m);
    public void DrawTranslucent(Material m) => _translucentMeshes.Draw(m);

    public void Dispose()
    {
        _opaqueMeshes.Dispose();
        _translucentMeshes.Dispose();
    }
}
