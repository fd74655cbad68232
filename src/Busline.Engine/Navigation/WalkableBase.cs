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
        _cells = (ulong[])map.WalkableBits.Clone();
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

    // The fixed cells alone, to start each borrowing grid from.
    private readonly ulong[] _cells;

    /// <summary>Puts the map's cells back to the fixed ground alone.</summary>
    public void RestoreCells() => Array.Copy(_cells, Map.WalkableBits, _cells.Length);
}
