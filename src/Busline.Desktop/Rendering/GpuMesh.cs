using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// One vertex-coloured, 16-bit indexed mesh on the GPU that a geometry buffer is copied into. It keeps its
/// capacity, so refilling it each frame only updates buffers; it is re-created only when it must grow.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int PositionBuffer = 0;
    private const int ColorBuffer = 3;
    private const int IndexBuffer = 6;

    private Mesh _mesh;
    private int _vertexCapacity;
    private int _indexCapacity;
    private int _vertices;
    private int _indices;
    private int _uploadedVersion = -1;
    private GeometryBuffer? _uploadedFrom;

    public int VertexCount => _vertices;
    public int TriangleCount => _indices / 3;

    /// <summary>Copies the buffer to the GPU unless this very buffer, unchanged, is already there.</summary>
    public void Upload(GeometryBuffer b, bool dynamic)
    {
        if (ReferenceEquals(b, _uploadedFrom) && b.Version == _uploadedVersion) return;
        _uploadedFrom = b;
        _uploadedVersion = b.Version;
        _vertices = b.VertexCount;
        _indices = b.IndexCount;
        if (_vertices == 0) return;
        if (_vertices > _vertexCapacity || _indices > _indexCapacity)
        {
            Create(dynamic ? Grow(_vertexCapacity, _vertices, GeometryBuffer.MaxVertices) : _vertices,
                dynamic ? Grow(_indexCapacity, _indices, int.MaxValue) : _indices, b, dynamic);
            return;
        }
        fixed (float* p = b.Positions) Raylib.UpdateMeshBuffer(_mesh, PositionBuffer, p, _vertices * 12, 0);
        fixed (byte* c = b.Colors) Raylib.UpdateMeshBuffer(_mesh, ColorBuffer, c, _vertices * 4, 0);
        fixed (ushort* i = b.Indices) Raylib.UpdateMeshBuffer(_mesh, IndexBuffer, i, _indices * 2, 0);
    }

    public void Draw(Material material) => Draw(material, Matrix4x4.Identity);

    /// <summary>Draws with a model matrix in raylib's convention (the transpose of a System.Numerics one).</summary>
    public void Draw(Material material, Matrix4x4 raylibTransform)
    {
        if (_vertices == 0 || _vertexCapacity == 0) return;
        var m = _mesh;
        m.VertexCount = _vertices;
        m.TriangleCount = _indices / 3;
        Raylib.DrawMesh(m, material, raylibTransform);
    }

    private static int Grow(int current, int need, int max) => Math.Min(max, Math.Max(need, Math.Max(1024, current * 2)));

    private void Create(int vertexCapacity, int indexCapacity, GeometryBuffer b, bool dynamic)
    {
        Release();
        indexCapacity = Math.Max(3, indexCapacity - indexCapacity % 3);
        _mesh = new Mesh(vertexCapacity, indexCapacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        new Span<float>(b.Positions, 0, _vertices * 3).CopyTo(new Span<float>(_mesh.Vertices, vertexCapacity * 3));
        new Span<byte>(b.Colors, 0, _vertices * 4).CopyTo(new Span<byte>(_mesh.Colors, vertexCapacity * 4));
        new Span<ushort>(b.Indices, 0, _indices).CopyTo(new Span<ushort>(_mesh.Indices, indexCapacity));
        Raylib.UploadMesh(ref _mesh, dynamic);
        _vertexCapacity = vertexCapacity;
        _indexCapacity = indexCapacity;
    }

    private void Release()
    {
        if (_vertexCapacity > 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _vertexCapacity = 0;
        _indexCapacity = 0;
    }

    public void Dispose() => Release();
}
