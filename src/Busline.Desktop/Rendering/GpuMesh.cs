using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// One vertex-coloured, 16-bit indexed mesh on the GPU that a geometry buffer is copied into. It keeps its
/// capacity, so refilling it each frame only updates buffers; it is re-created only when it must grow.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // Raylib's places for a mesh's buffers and the shaders' attributes: position 0, colour 3, indices 6.
    private const int PositionBuffer = 0;
    private const int ColorBuffer = 3;
    private const int IndexBuffer = 6;
    private const int BufferSlots = 16;

    private Mesh _mesh;
    private uint _vao;
    private uint* _ids;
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
        Fill(b);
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
        // The buffers are made here rather than by raylib's mesh upload, which keeps a CPU copy of every array beside
        // the GPU's (under software GL the GPU's buffers are main memory too) and adds a texture-coordinate buffer
        // that no world shader reads: only positions, colours and indices are stored, once.
        _ids = (uint*)NativeMemory.AllocZeroed(BufferSlots, sizeof(uint));
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _ids[PositionBuffer] = Rlgl.LoadVertexBuffer(null, vertexCapacity * 12, dynamic);
        Rlgl.SetVertexAttribute(PositionBuffer, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionBuffer);
        _ids[ColorBuffer] = Rlgl.LoadVertexBuffer(null, vertexCapacity * 4, dynamic);
        Rlgl.SetVertexAttribute(ColorBuffer, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorBuffer);
        _ids[IndexBuffer] = Rlgl.LoadVertexBufferElement(null, indexCapacity * 2, dynamic);
        Rlgl.DisableVertexArray();
        _vertexCapacity = vertexCapacity;
        _indexCapacity = indexCapacity;
        Fill(b);
        _mesh = new Mesh { VaoId = _vao, VboId = _ids, Indices = IndexedMarker };
    }

    private void Fill(GeometryBuffer b)
    {
        fixed (float* p = b.Positions) Rlgl.UpdateVertexBuffer(_ids[PositionBuffer], p, _vertices * 12, 0);
        fixed (byte* c = b.Colors) Rlgl.UpdateVertexBuffer(_ids[ColorBuffer], c, _vertices * 4, 0);
        fixed (ushort* i = b.Indices) Rlgl.UpdateVertexBuffer(_ids[IndexBuffer], i, _indices * 2, 0);
    }

    // Raylib's draw call draws a mesh with indices only while its index array is set; the indices live on the GPU,
    // so every mesh points at this one stand-in, which is never read.
    private static readonly ushort* IndexedMarker = (ushort*)NativeMemory.AllocZeroed(3, sizeof(ushort));

    private void Release()
    {
        if (_vertexCapacity > 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            for (int i = 0; i < BufferSlots; i++)
                if (_ids[i] != 0) Rlgl.UnloadVertexBuffer(_ids[i]);
            NativeMemory.Free(_ids);
        }
        _ids = null;
        _vao = 0;
        _mesh = default;
        _vertexCapacity = 0;
        _indexCapacity = 0;
    }

    public void Dispose() => Release();
}
