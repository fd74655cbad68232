namespace Busline.Traffic;

/// <summary>A small seeded generator, so a run of the city repeats exactly and draws allocate nothing.</summary>
internal struct TrafficRandom(ulong seed)
{
    private ulong _s = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 7;
        _s ^= _s << 17;
        return _s;
    }

    /// <summary>A number in [0, 1).</summary>
    public float Unit() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float lo, float hi) => lo + (hi - lo) * Unit();

    public int Below(int n) => (int)(Next() % (ulong)n);
}
