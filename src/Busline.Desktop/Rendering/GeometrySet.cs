namespace Busline.Desktop.Rendering;

/// <summary>A list of geometry buffers filled in order; a new buffer starts when the 16-bit index range is used up.</summary>
internal sealed class GeometrySet
{
    /// <param name="pinned">Whether its buffers' larger arrays are pinned: for baked cells (see <see cref="GeometryBuffer(bool)"/>).</param>
    public GeometrySet(bool pinned = false) => _pinned = pinned;

    private readonly bool _pinned;
    private readonly List<GeometryBuffer> _buffers = new();
    private int _used;

    public int Count => _used;

    /// <summary>
    /// Where its buffers' arrays come from and go (see <see cref="GeometryBuffer.Shelf"/>); null for none. Set to
    /// null once a bake is over, it lets go of the shelf in every buffer too: a cell kept for a whole level would
    /// otherwise keep the shelf and every array on it.
    /// </summary>
    public ArrayShelf? Shelf
    {
        get => _shelf;
        set
        {
            _shelf = value;
            for (int i = 0; i < _buffers.Count; i++) _buffers[i].Shelf = value;
        }
    }

    private ArrayShelf? _shelf;
    public GeometryBuffer this[int i] => _buffers[i];

    public int VertexCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _used; i++) n += _buffers[i].VertexCount;
            return n;
        }
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _used; i++) n += _buffers[i].IndexCount / 3;
            return n;
        }
    }

    /// <summary>Empties every buffer but keeps them, and their arrays, for the next fill.</summary>
    public void Clear()
    {
        for (int i = 0; i < _used; i++) _buffers[i].Clear();
        _used = 0;
    }

    /// <summary>Gives up the arrays of every buffer in use, keeping the counts (see <see cref="GeometryBuffer.ReleaseArrays"/>).</summary>
    public void ReleaseArrays()
    {
        for (int i = 0; i < _used; i++) _buffers[i].ReleaseArrays();
    }

    /// <summary>The buffer that takes the next shape of this many vertices, with room reserved.</summary>
    public GeometryBuffer Take(int vertices, int indices)
    {
        if (vertices > GeometryBuffer.MaxVertices) throw new ArgumentOutOfRangeException(nameof(vertices), "A single shape has more vertices than one buffer holds.");
        if (_used == 0 || _buffers[_used - 1].RoomLeft < vertices)
        {
            if (_used == _buffers.Count) _buffers.Add(new GeometryBuffer(_pinned));
            _buffers[_used].Clear();
            _used++;
        }
        var b = _buffers[_used - 1];
        b.Shelf = _shelf;
        b.Reserve(vertices, indices);
        return b;
    }
}
