namespace Busline.Desktop.Rendering;

/// <summary>
/// Vertices ready for the GPU: positions already in raylib's world space and colours already lit, with 16-bit
/// indices, so one buffer never holds more than <see cref="MaxVertices"/> vertices.
/// </summary>
internal sealed class GeometryBuffer
{
    public const int MaxVertices = ushort.MaxValue;

    public float[] Positions = new float[3 * 1024];
    public byte[] Colors = new byte[4 * 1024];
    public ushort[] Indices = new ushort[3 * 1024];
    public int VertexCount;
    public int IndexCount;

    /// <summary>Bumped whenever the contents change, so the GPU copy knows to refresh.</summary>
    public int Version;

    public int RoomLeft => MaxVertices - VertexCount;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }

    /// <summary>
    /// Gives up the arrays of a buffer whose contents are on the GPU for good (baked scenery), keeping its counts; a
    /// later fill starts them again from nothing.
    /// </summary>
    public void ReleaseArrays()
    {
        Positions = Array.Empty<float>();
        Colors = Array.Empty<byte>();
        Indices = Array.Empty<ushort>();
    }

    /// <summary>Makes room for more vertices and indices; grows by doubling, so a steady frame allocates nothing.</summary>
    public void Reserve(int vertices, int indices)
    {
        int needV = VertexCount + vertices;
        if (needV * 3 > Positions.Length)
        {
            int cap = Math.Min(MaxVertices, Math.Max(needV, Positions.Length / 3 * 2));
            Array.Resize(ref Positions, cap * 3);
            Array.Resize(ref Colors, cap * 4);
        }
        int needI = IndexCount + indices;
        if (needI > Indices.Length) Array.Resize(ref Indices, Math.Max(needI, Indices.Length * 2));
    }
}
