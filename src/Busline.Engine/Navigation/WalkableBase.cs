using System.Runtime.InteropServices;

namespace Busline.Engine;

/// <summary>
/// The part of a walkable grid that never changes within a run: the cells painted by the walk surfaces and
/// obstacles that stand on never-moving objects all the way up (a city shared by every level). It is built once,
/// kept by the runtime and lent to the grid of each scene that has the same fixed ground, which then paints only
/// its own surfaces and obstacles (a level's) over a copy of it. One is kept at a time; the grid that borrowed it
/// last owns the arrays, so the grid of an older scene gives them up.
/// </summary>
internal sealed class WalkableBase
{
    public WalkableBase(long key, GridMap map)
    {
        Key = key;
        Map = map;
        _cells = Pack(map.Walkable);
    }

    /// <summary>A hash of the fixed surfaces and obstacles and of the grid's frame and settings.</summary>
    public long Key { get; }
    public GridMap Map { get; }
    public GridSearch? Search { get; set; }
    /// <summary>The blocks the last borrower painted over the fixed cells: what the next one must measure again.</summary>
    public List<CellBlock> Patched { get; } = new();
    public NavigationGrid? Owner { get; set; }
    /// <summary>Times a grid was made from this base rather than painted from scratch.</summary>
    public int Reuses { get; set; }

    // The fixed cells alone, a bit each (a byte each is 1 MB for a city), to start each borrowing grid from.
    private readonly byte[] _cells;

    /// <summary>Puts the map's cells back to the fixed ground alone.</summary>
    public void RestoreCells()
    {
        var cells = MemoryMarshal.AsBytes(Map.Walkable.AsSpan());
        int whole = cells.Length / 8;
        var eights = MemoryMarshal.Cast<byte, ulong>(cells[..(whole * 8)]);
        for (int i = 0; i < whole; i++) eights[i] = Spread[_cells[i]];
        for (int i = whole * 8; i < cells.Length; i++) cells[i] = (byte)((_cells[i >> 3] >> (i & 7)) & 1);
    }

    private static byte[] Pack(bool[] walkable)
    {
        var cells = MemoryMarshal.AsBytes(walkable.AsSpan());
        var packed = new byte[(cells.Length + 7) / 8];
        for (int i = 0; i < cells.Length; i++)
            if (cells[i] != 0) packed[i >> 3] |= (byte)(1 << (i & 7));
        return packed;
    }

    // Each byte of bits as the eight cells it stands for, the first bit the lowest byte.
    private static readonly ulong[] Spread = MakeSpread();

    private static ulong[] MakeSpread()
    {
        var spread = new ulong[256];
        for (int b = 0; b < 256; b++)
            for (int k = 0; k < 8; k++)
                if ((b & (1 << k)) != 0) spread[b] |= 1UL << (8 * k);
        return spread;
    }
}
