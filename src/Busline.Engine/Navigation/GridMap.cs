using System.Numerics;
using System.Runtime.CompilerServices;

namespace Busline.Engine;

/// <summary>
/// The walkable cells of a grid over the ground plane, with the connected region of each cell. A region is
/// what a walker can reach: moves go to the eight neighbours, diagonals only past two walkable sides.
/// </summary>
internal sealed class GridMap
{
    public GridMap(float originX, float originZ, float cellSize, int width, int height)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Height = height;
        _open = new ulong[(width * height + 63) >> 6];
        _chunkOf = new int[(width * height + ChunkCells - 1) >> ChunkShift];
        _region = new byte[ChunkCapacity << ChunkShift];
    }

    public static readonly GridMap Empty = new(0, 0, 1, 0, 0);

    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Height { get; }

    // Which cells are walkable, a bit each (a byte each is 1 MB for a city), 64 cells to a word.
    private readonly ulong[] _open;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsWalkable(int cell) => ((_open[cell >> 6] >> cell) & 1) != 0;

    public void SetWalkable(int cell, bool walkable)
    {
        if (walkable) _open[cell >> 6] |= 1UL << cell;
        else _open[cell >> 6] &= ~(1UL << cell);
    }

    /// <summary>Makes every cell walkable or blocked.</summary>
    public void FillWalkable(bool walkable)
    {
        Array.Fill(_open, walkable ? ulong.MaxValue : 0);
        int past = Width * Height & 63;
        if (walkable && past != 0) _open[^1] = (1UL << past) - 1;
    }

    /// <summary>The walkable bits themselves, for a copy of the fixed ground to be taken from and put back into.</summary>
    internal ulong[] WalkableBits => _open;

    /// <summary>Which cells are walkable, a flag a cell, for a check against another map.</summary>
    internal bool[] WalkableCopy()
    {
        var copy = new bool[Width * Height];
        for (int i = 0; i < copy.Length; i++) copy[i] = IsWalkable(i);
        return copy;
    }

    // What is kept per walkable cell (the region here, the search's runs) is stored by chunks of 16 consecutive
    // cells, only for the chunks that hold a walkable cell: a city is a quarter walkable, in thin streets, so 4
    // chunks in 10 are stored. A chunk is numbered the first time one of its cells is written and keeps its number
    // while the map lives; number 0 stands for every chunk not stored and stays all zeros, the region and run of a
    // blocked cell.
    public const int ChunkShift = 4;
    private const int ChunkCells = 1 << ChunkShift;
    private readonly int[] _chunkOf;

    /// <summary>Chunks numbered so far, the zero chunk included.</summary>
    public int ChunkCount { get; private set; } = 1;

    /// <summary>Chunks the stores made for this map have room for; a store reads chunk numbers below it.</summary>
    public int ChunkCapacity { get; private set; } = 4;

    /// <summary>Where in a store by chunks a cell's value is; the zero chunk's for a chunk never written.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int SlotOf(int cell) => (_chunkOf[cell >> ChunkShift] << ChunkShift) | (cell & (ChunkCells - 1));

    /// <summary>As <see cref="SlotOf"/>, numbering the cell's chunk first if it has none, so the slot may be written.</summary>
    public int WritableSlotOf(int cell)
    {
        int chunk = _chunkOf[cell >> ChunkShift];
        if (chunk == 0) chunk = NewChunk(cell >> ChunkShift);
        return (chunk << ChunkShift) | (cell & (ChunkCells - 1));
    }

    private int NewChunk(int index)
    {
        if (ChunkCount == ChunkCapacity) GrowChunks(ChunkCount + ChunkCount / 2 + 16);
        _chunkOf[index] = ChunkCount;
        return ChunkCount++;
    }

    /// <summary>
    /// Numbers, in cell order, every chunk that holds a walkable cell and has no number yet, making room for all
    /// of them at once (and a sixteenth more, for the cells a level opens later).
    /// </summary>
    private void NumberWalkableChunks()
    {
        int needed = 0;
        for (int c = 0; c < _chunkOf.Length; c++)
            if (_chunkOf[c] == 0 && HasWalkable(c)) needed++;
        if (needed == 0) return;
        if (ChunkCount + needed > ChunkCapacity) GrowChunks(ChunkCount + needed + (ChunkCount + needed) / 16 + 16);
        for (int c = 0; c < _chunkOf.Length; c++)
            if (_chunkOf[c] == 0 && HasWalkable(c)) _chunkOf[c] = ChunkCount++;
    }

    // A chunk's 16 cells are a quarter of a word of bits.
    private bool HasWalkable(int chunk) => ((_open[chunk >> (6 - ChunkShift)] >> (chunk << ChunkShift)) & 0xFFFF) != 0;

    private void GrowChunks(int capacity)
    {
        ChunkCapacity = capacity;
        if (_wideRegion != null) Array.Resize(ref _wideRegion, capacity << ChunkShift);
        else Array.Resize(ref _region, capacity << ChunkShift);
    }

    // Region numbers, a byte while they fit (a city is one or a few regions), widened to 32 bits for good the first
    // time a labelling numbers more.
    private byte[]? _region;
    private int[]? _wideRegion;

    /// <summary>Region number of a walkable cell, from 1; 0 for blocked cells.</summary>
    public int RegionOf(int cell) => _wideRegion != null ? _wideRegion[SlotOf(cell)] : _region![SlotOf(cell)];

    /// <summary>The region of every cell, for a check against another labelling.</summary>
    internal int[] RegionsCopy()
    {
        var copy = new int[Width * Height];
        for (int i = 0; i < copy.Length; i++) copy[i] = RegionOf(i);
        return copy;
    }

    public int RegionCount { get; private set; }

    private void SetRegion(int cell, int region)
    {
        int slot = WritableSlotOf(cell);
        if (_wideRegion != null) _wideRegion[slot] = region;
        else _region![slot] = (byte)region;
    }

    /// <summary>Numbers past 8 bits from here on: the numbers so far move to a 32-bit table.</summary>
    private void Widen()
    {
        _wideRegion = Array.ConvertAll(_region!, r => (int)r);
        _region = null;
    }

    private int[]? _stack;
    public int WalkableCount { get; private set; }

    public bool IsEmpty => WalkableCount == 0;

    public bool InGrid(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public bool IsOpen(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && IsWalkable(y * Width + x);

    public int CellX(float worldX) => (int)MathF.Floor((worldX - OriginX) / CellSize);
    public int CellY(float worldZ) => (int)MathF.Floor((worldZ - OriginZ) / CellSize);

    public Vector2 CellCenter(int x, int y) => new(OriginX + (x + 0.5f) * CellSize, OriginZ + (y + 0.5f) * CellSize);

    /// <summary>Sets or clears the cells whose centres lie inside a turned rectangle.</summary>
    public void Paint(Vector2 center, float yaw, Vector2 half, bool walkable) => Paint(center, yaw, half, walkable, null);

    /// <summary>
    /// As <see cref="Paint(Vector2, float, Vector2, bool)"/>, adding the block of cells it may have changed to
    /// <paramref name="touched"/>; returns how many cells that block has.
    /// </summary>
    public int Paint(Vector2 center, float yaw, Vector2 half, bool walkable, List<CellBlock>? touched)
    {
        if (!(half.X > 0 && half.Y > 0) || !float.IsFinite(center.X) || !float.IsFinite(center.Y)) return 0;
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var ext = new Vector2(MathF.Abs(right.X) * half.X + MathF.Abs(forward.X) * half.Y, MathF.Abs(right.Y) * half.X + MathF.Abs(forward.Y) * half.Y);
        int x0 = Math.Max(0, CellX(center.X - ext.X)), x1 = Math.Min(Width - 1, CellX(center.X + ext.X));
        int y0 = Math.Max(0, CellY(center.Y - ext.Y)), y1 = Math.Min(Height - 1, CellY(center.Y + ext.Y));
        if (x0 <= x1 && y0 <= y1) touched?.Add(new CellBlock(x0, y0, x1, y1));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var d = CellCenter(x, y) - center;
                if (MathF.Abs(Vector2.Dot(d, right)) <= half.X && MathF.Abs(Vector2.Dot(d, forward)) <= half.Y)
                    SetWalkable(y * Width + x, walkable);
            }
        }
        return x0 <= x1 && y0 <= y1 ? (x1 - x0 + 1) * (y1 - y0 + 1) : 0;
    }

    /// <summary>Numbers the connected regions; four-way flooding suffices, as a diagonal move needs both sides open.</summary>
    public void LabelRegions()
    {
        BeginLabelling();
        while (!LabelSome(int.MaxValue)) { }
    }

    // Where a labelling stopped: the next cell to scan, the flood's stack, the regions and walkable cells so far.
    private int _labelAt, _labelTop, _labelRegion, _labelWalkable;

    /// <summary>Starts numbering the regions afresh; <see cref="LabelSome"/> does the work.</summary>
    public void BeginLabelling()
    {
        NumberWalkableChunks();
        if (_wideRegion != null) Array.Clear(_wideRegion);
        else Array.Clear(_region!);
        // Kept between labellings: a grid relabelled at every level must not leave a large array behind each time.
        // A flood's stack holds its front, a small share of the cells (45,000 of a city's million): it starts at
        // 64k entries and doubles when a flood needs more.
        _stack ??= new int[Math.Clamp(Width * Height / 4, 16, 1 << 16)];
        _labelAt = _labelTop = _labelRegion = _labelWalkable = 0;
    }

    /// <summary>
    /// Goes on numbering the regions for about <paramref name="cells"/> cells (scanned or flooded), stopping
    /// anywhere, inside a flood too; true when every cell is numbered. The numbers come out as in one go.
    /// </summary>
    public bool LabelSome(int cells)
    {
        int n = Width * Height;
        var stack = _stack!;
        int top = _labelTop, region = _labelRegion;
        while (true)
        {
            while (top > 0)
            {
                if (--cells < 0) { Save(top, region); return false; }
                int c = stack[--top];
                int cx = c % Width, cy = c / Width;
                for (int k = 0; k < 4; k++)
                {
                    int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = cy + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (!IsOpen(nx, ny)) continue;
                    int ni = ny * Width + nx;
                    if (RegionOf(ni) != 0) continue;
                    SetRegion(ni, region);
                    if (top == stack.Length) { Array.Resize(ref stack, stack.Length * 2); _stack = stack; }
                    stack[top++] = ni;
                }
            }
            // The scan goes on past the cell whose flood just ended.
            int start = _labelAt;
            for (; start < n; start++)
            {
                if (--cells < 0) { _labelAt = start; Save(top, region); return false; }
                if (!IsWalkable(start)) continue;
                _labelWalkable++;
                if (RegionOf(start) != 0) continue;
                region++;
                if (region > byte.MaxValue && _wideRegion == null) Widen();
                SetRegion(start, region);
                stack[top++] = start;
                break;
            }
            _labelAt = start + 1;
            if (start >= n) break;
        }
        _labelAt = n;
        Save(0, region);
        RegionCount = region;
        WalkableCount = _labelWalkable;
        return true;
    }

    private void Save(int top, int region)
    {
        _labelTop = top;
        _labelRegion = region;
    }
}
