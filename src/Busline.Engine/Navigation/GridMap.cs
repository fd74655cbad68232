using System.Numerics;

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
        Walkable = new bool[width * height];
        Region = new int[width * height];
    }

    public static readonly GridMap Empty = new(0, 0, 1, 0, 0);

    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Height { get; }
    public bool[] Walkable { get; }
    /// <summary>Region number of each walkable cell, from 1; 0 for blocked cells.</summary>
    public int[] Region { get; }
    public int RegionCount { get; private set; }
    private int[]? _stack;
    public int WalkableCount { get; private set; }

    public bool IsEmpty => WalkableCount == 0;

    public bool InGrid(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public bool IsOpen(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && Walkable[y * Width + x];

    public int CellX(float worldX) => (int)MathF.Floor((worldX - OriginX) / CellSize);
    public int CellY(float worldZ) => (int)MathF.Floor((worldZ - OriginZ) / CellSize);

    public Vector2 CellCenter(int x, int y) => new(OriginX + (x + 0.5f) * CellSize, OriginZ + (y + 0.5f) * CellSize);

    /// <summary>Sets or clears the cells whose centres lie inside a turned rectangle.</summary>
    public void Paint(Vector2 center, float yaw, Vector2 half, bool walkable) => Paint(center, yaw, half, walkable, null);

    /// <summary>As <see cref="Paint(Vector2, float, Vector2, bool)"/>, adding the block of cells it may have changed to <paramref name="touched"/>.</summary>
    public void Paint(Vector2 center, float yaw, Vector2 half, bool walkable, List<CellBlock>? touched)
    {
        if (!(half.X > 0 && half.Y > 0) || !float.IsFinite(center.X) || !float.IsFinite(center.Y)) return;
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
                    Walkable[y * Width + x] = walkable;
            }
        }
    }

    /// <summary>Numbers the connected regions; four-way flooding suffices, as a diagonal move needs both sides open.</summary>
    public void LabelRegions()
    {
        Array.Clear(Region);
        int n = Width * Height, region = 0, walkable = 0;
        // Kept between labellings: a grid relabelled at every level must not leave a large array behind each time.
        _stack ??= new int[Math.Max(16, n / 4)];
        var stack = _stack;
        for (int start = 0; start < n; start++)
        {
            if (!Walkable[start]) continue;
            walkable++;
            if (Region[start] != 0) continue;
            region++;
            int top = 0;
            stack[top++] = start;
            Region[start] = region;
            while (top > 0)
            {
                int c = stack[--top];
                int cx = c % Width, cy = c / Width;
                for (int k = 0; k < 4; k++)
                {
                    int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = cy + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (!IsOpen(nx, ny)) continue;
                    int ni = ny * Width + nx;
                    if (Region[ni] != 0) continue;
                    Region[ni] = region;
                    if (top == stack.Length) { Array.Resize(ref stack, stack.Length * 2); _stack = stack; }
                    stack[top++] = ni;
                }
            }
        }
        RegionCount = region;
        WalkableCount = walkable;
    }
}
