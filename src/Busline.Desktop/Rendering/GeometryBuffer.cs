namespace Busline.Desktop.Rendering;

/// <summary>
/// Vertices ready for the GPU: positions already in raylib's world space and colours already lit, with 16-bit
/// indices, so one buffer never holds more than <see cref="MaxVertices"/> vertices. Write only into room made with
/// <see cref="Reserve"/> (or taken with <see cref="GeometrySet.Take"/>): a new buffer has none.
/// </summary>
internal sealed class GeometryBuffer
{
    public const int MaxVertices = ushort.MaxValue;

    /// <param name="pinned">Its larger arrays are made pinned (see <see cref="Grown"/>): for a baked cell's buffer,
    /// whose arrays go once uploaded; a buffer kept from frame to frame is not, or its arrays would sit among the
    /// bake's dead ones on the pinned heap, which is never compacted, and keep that heap's regions from going back
    /// (11-12 MiB by the third level).</param>
    public GeometryBuffer(bool pinned = false) => _pinned = pinned;

    private readonly bool _pinned;

    // The arrays start empty and grow as they fill: most baked cells hold a few hundred vertices, and a start of a
    // thousand for every buffer made most of what a level's scenery bake allocated, all of it thrown away after
    // the upload.
    public float[] Positions = Array.Empty<float>();
    public byte[] Colors = Array.Empty<byte>();
    public ushort[] Indices = Array.Empty<ushort>();
    public int VertexCount;
    public int IndexCount;

    /// <summary>Bumped whenever the contents change, so the GPU copy knows to refresh.</summary>
    public int Version;

    public int RoomLeft => MaxVertices - VertexCount;

    /// <summary>Where its arrays go when released or outgrown, and where new ones come from first; null for none.</summary>
    public ArrayShelf? Shelf;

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
        if (Shelf is { } shelf)
        {
            shelf.Floats.Put(Positions);
            shelf.Bytes.Put(Colors);
            shelf.Shorts.Put(Indices);
        }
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
            int cap = Math.Min(MaxVertices, Math.Max(needV, Math.Max(FirstVertices, Positions.Length / 3 * 2)));
            Positions = Grown(Positions, cap * 3, VertexCount * 3, _pinned, Shelf?.Floats);
            Colors = Grown(Colors, cap * 4, VertexCount * 4, _pinned, Shelf?.Bytes);
        }
        int needI = IndexCount + indices;
        if (needI > Indices.Length) Indices = Grown(Indices, Math.Max(needI, Math.Max(FirstVertices * 3 / 2, Indices.Length * 2)), IndexCount, _pinned, Shelf?.Shorts);
    }

    private const int FirstVertices = 64;

    /// <summary>Arrays from this many bytes on are made pinned.</summary>
    private const int PinnedFrom = 4096;

    /// <summary>
    /// A larger array, the first <paramref name="keep"/> elements copied over. Of a pinned buffer, all but the
    /// smallest are made pinned: pinned arrays live apart from the young generations, so a scene's bake (which writes
    /// the whole city's vertices and lets them go once uploaded, 25-30 MB a level) neither brings their collections
    /// on sooner nor leaves its garbage among the objects of the scene being loaded beside it, which those
    /// collections then copy (about half the collection pauses of a level's load). They go with the next full
    /// collection (the memory keeper's, after the load), which leaves the pinned heap's regions empty to give back.
    /// With a shelf the array comes from it when it has one of the length (only the first elements are ever read),
    /// and the outgrown one goes onto it.
    /// </summary>
    private static T[] Grown<T>(T[] old, int length, int keep, bool pinned, ArrayShelf.Shelf<T>? shelf) where T : unmanaged
    {
        var grown = shelf?.Take(length)
            ?? (pinned && length * System.Runtime.CompilerServices.Unsafe.SizeOf<T>() >= PinnedFrom ? GC.AllocateUninitializedArray<T>(length, pinned: true) : new T[length]);
        Array.Copy(old, grown, keep);
        shelf?.Put(old);
        return grown;
    }
}
