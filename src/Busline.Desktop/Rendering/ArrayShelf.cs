namespace Busline.Desktop.Rendering;

/// <summary>
/// The arrays of baked cells already on the GPU, kept for the next cells of the same bake to write into. A bake
/// writes the city cell by cell, so a few cells' worth of arrays serve the whole of it: made afresh for every cell,
/// they were most of what a level's load allocated (30-40 MB), and on the pinned heap they brought on full
/// collections in the middle of a load.
/// </summary>
internal sealed class ArrayShelf
{
    public readonly Shelf<float> Floats = new();
    public readonly Shelf<byte> Bytes = new();
    public readonly Shelf<ushort> Shorts = new();

    /// <summary>Arrays of one element type, by length (a buffer's arrays grow by doubling, so lengths repeat).</summary>
    internal sealed class Shelf<T>
    {
        private readonly Dictionary<int, Stack<T[]>> _byLength = new();

        /// <summary>Arrays on the shelf now.</summary>
        public int Count { get; private set; }

        /// <summary>An array of exactly this length put back earlier, with whatever it held; null when there is none.</summary>
        public T[]? Take(int length)
        {
            if (!_byLength.TryGetValue(length, out var s) || s.Count == 0) return null;
            Count--;
            return s.Pop();
        }

        public void Put(T[] array)
        {
            if (array.Length == 0) return;
            if (!_byLength.TryGetValue(array.Length, out var s)) _byLength[array.Length] = s = new Stack<T[]>();
            s.Push(array);
            Count++;
        }
    }
}
