/*
 * Pairs the non-empty buffers of a geometry set with GPU meshes by position on each upload and
 * draws just those, while meshes left over from a fuller upload keep their GPU memory until
 * Dispose.
 */
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>The GPU copies of a geometry set, one mesh per buffer, kept and refilled frame after frame.</summary>
internal sealed class MeshList : IDisposable
{
    private readonly List<GpuMesh> _meshes = new();
    private readonly bool _dynamic;
    private int _used;

    public MeshList(bool dynamic) => _dynamic = dynamic;

    public int DrawCalls => _used;

    public void Upload(GeometrySet set)
    {
        _used = 0;
        for (int i = 0; i < set.Count; i++)
        {
            var b = set[i];
            // Skipping an empty buffer keeps the used meshes packed at the front, which Draw
            // relies on.
            if (b.VertexCount == 0) continue;
            if (_used == _meshes.Count) _meshes.Add(new GpuMesh());
            _meshes[_used++].Upload(b, _dynamic);
        }
    }

    public void Draw(Material material)
    {
        for (int i = 0; i < _used; i++) _meshes[i].Draw(material);
    }

    public void Dispose()
    {
        foreach (var m in _meshes) m.Dispose();
        _meshes.Clear();
        _used = 0;
    }
}
