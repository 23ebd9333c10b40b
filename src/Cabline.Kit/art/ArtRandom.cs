namespace Cabline.Kit.Art;

/// <summary>
/// A small seeded generator (xorshift) so scattered details — stones, leaves, clouds — land in the
/// same places on every run and every machine.
/// </summary>
internal sealed class ArtRandom
{
    private ulong state;

    public ArtRandom(string seed)
    {
        // FNV-1a of the picture's name: stable across runs, unlike string.GetHashCode.
        ulong h = 14695981039346656037UL;
        foreach (char ch in seed) { h ^= ch; h *= 1099511628211UL; }
        state = h == 0 ? 0x9E3779B97F4A7C15UL : h;
    }

    public ulong NextBits()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next() => (NextBits() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int minInclusive, int maxExclusive) => minInclusive + (int)(NextBits() % (ulong)Math.Max(1, maxExclusive - minInclusive));
}
