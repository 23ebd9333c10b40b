namespace Cabline.Platform;

/// <summary>The game's one random source; <c>--seed</c> fixes it so a run repeats exactly.</summary>
public static class SharedRandom
{
    private static Random source = new();

    public static int? Seed { get; private set; }

    public static void SetSeed(int seed)
    {
        Seed = seed;
        source = new Random(seed);
    }

    /// <summary>A uniform whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int RangeInclusive(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"{max} < {min}");
        return source.Next(min, max + 1);
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value() => source.NextSingle();

    public static void Reset()
    {
        Seed = null;
        source = new Random();
    }
}
