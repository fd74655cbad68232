using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// One vertex-coloured, 16-bit indexed mesh on the GPU that a geometry buffer is copied into. It keeps its
/// capacity, so refilling it each frame only updates its buffer; it is re-created only when it must grow.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // The shaders' attribute places: position 0, colour 3.
    private const int PositionAttribute = 0;
    private const int ColorAttribute = 3;

    private Mesh _mesh;
    private uint _buffer;
    private int _positionsAt;
    private int _colorsAt;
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
            Create(dynamic ? Grow(_vertices, GeometryBuffer.MaxVertices) : _vertices,
                dynamic ? Grow(_indices, int.MaxValue) : _indices, b, dynamic);
            return;
        }
        Fill(b);
    }

    public void Draw(Material material) => Draw(material, Matrix4x4.Identity);

    /// <summary>Draws with a model matrix in raylib's convention (the transpose of a System.Numerics one).</summary>
    public void Draw(Material material, Matrix4x4 raylibTransform)
    {
        if (_vertices == 0 || _vertexCapacity == 0) return;
        // The shared vertex array is pointed at this mesh's buffer; raylib's draw then binds it and draws.
        Rlgl.EnableVertexArray(SharedArray.Id);
        Rlgl.EnableVertexBuffer(_buffer);
        Rlgl.SetVertexAttribute(PositionAttribute, 3, Rlgl.FLOAT, false, 0, _positionsAt);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, Rlgl.UNSIGNED_BYTE, true, 0, _colorsAt);
        Rlgl.EnableVertexBufferElement(_buffer);
        var m = _mesh;
        m.VertexCount = _vertices;
        m.TriangleCount = _indices / 3;
        Raylib.DrawMesh(m, material, raylibTransform);
    }

    // A refilled mesh grows a quarter past what the frame needs, not to twice what it had: the moving visuals fill one
    // of nearly the largest size, and doubling left a third of it (0.5 MiB of the driver's memory) empty for good.
    private static int Grow(int need, int max) => Math.Min(max, Math.Max(1024, need + need / 4));

    private void Create(int vertexCapacity, int indexCapacity, GeometryBuffer b, bool dynamic)
    {
        Release();
        indexCapacity = Math.Max(3, indexCapacity - indexCapacity % 3);
        // One buffer holds the indices (first: raylib's draw reads them from the start), the positions and the
        // colours, and every mesh is drawn through one shared vertex array: under software GL each buffer and each
        // vertex array carries a few kilobytes of the driver's bookkeeping, and the scenery is hundreds of meshes.
        // Raylib's own mesh upload would also keep a CPU copy of every array and add texture coordinates no world
        // shader reads: only positions, colours and indices are stored, once.
        _positionsAt = (indexCapacity * sizeof(ushort) + 15) & ~15;
        _colorsAt = _positionsAt + vertexCapacity * 12;
        _buffer = Rlgl.LoadVertexBuffer(null, _colorsAt + vertexCapacity * 4, dynamic);
        _vertexCapacity = vertexCapacity;
        _indexCapacity = indexCapacity;
        SharedArray.Users++;
        Fill(b);
        _mesh = new Mesh { VaoId = SharedArray.Id, VboId = SharedArray.NoBuffers, Indices = IndexedMarker };
    }

    private void Fill(GeometryBuffer b)
    {
        fixed (ushort* i = b.Indices) Rlgl.UpdateVertexBuffer(_buffer, i, _indices * 2, 0);
        fixed (float* p = b.Positions) Rlgl.UpdateVertexBuffer(_buffer, p, _vertices * 12, _positionsAt);
        fixed (byte* c = b.Colors) Rlgl.UpdateVertexBuffer(_buffer, c, _vertices * 4, _colorsAt);
    }

    // Raylib's draw call draws a mesh with indices only while its index array is set; the indices live on the GPU,
    // so every mesh points at this one stand-in, which is never read.
    private static readonly ushort* IndexedMarker = (ushort*)NativeMemory.AllocZeroed(3, sizeof(ushort));

    /// <summary>The one vertex array all meshes are drawn through, made with the first mesh and let go with the last.</summary>
    private static class SharedArray
    {
        private static uint s_id;
        private static int s_users;

        // Raylib reads a mesh's buffer list only for a mesh without a vertex array: never here, but it must point somewhere.
        public static readonly uint* NoBuffers = (uint*)NativeMemory.AllocZeroed(16, sizeof(uint));

        public static uint Id => s_id;

        public static int Users
        {
            get => s_users;
            set
            {
                if (s_users == 0 && value > 0)
                {
                    s_id = Rlgl.LoadVertexArray();
                    Rlgl.EnableVertexArray(s_id);
                    Rlgl.EnableVertexAttribute(PositionAttribute);
                    Rlgl.EnableVertexAttribute(ColorAttribute);
                    Rlgl.DisableVertexArray();
                }
                else if (value == 0 && s_users > 0)
                {
                    Rlgl.UnloadVertexArray(s_id);
                    s_id = 0;
                }
                s_users = value;
            }
        }
    }

    private void Release()
    {
        if (_vertexCapacity > 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            SharedArray.Users--;
        }
        _buffer = 0;
        _mesh = default;
        _vertexCapacity = 0;
        _indexCapacity = 0;
    }

    public void Dispose() => Release();
}
