using Cabline.Kit.Cache;

namespace Cabline.Tests.Kit;

/// <summary>
/// A cache entry's key names what made it: the same inputs give the same key in every run (so a
/// warm cache is found again after a restart), and any input changing gives another.
/// </summary>
public sealed class KitCacheKeyTests
{
    [Fact]
    public void A_key_is_32_hex_digits_and_the_same_in_every_run()
    {
        // Pinned: a key that changed from one run to the next (a per-process seeded hash) would make every start cold.
        Assert.Matches("^[0-9A-F]{32}$", KitCache.Key("sounds", "build", "1"));
        Assert.Equal(PinnedKey, KitCache.Key("sounds", "build", "1"));
        Assert.Equal(KitCache.ArtKey(), KitCache.ArtKey());
        Assert.Equal(KitCache.SoundKey(1), KitCache.SoundKey(1));
    }

    /// <summary>The key of ("sounds", "build", "1") in format 3 (128-bit xxHash of "v3|sounds|build|1"); a new format version changes it.</summary>
    private const string PinnedKey = "5D9D46D456EB9F7616937255FC955479";

    [Theory]
    [InlineData("art", "build", "1")]
    [InlineData("sounds", "build2", "1")]
    [InlineData("sounds", "build", "2")]
    [InlineData("sounds", "build", "1", "extra")]
    public void Any_input_changing_gives_another_key(params string[] parts)
    {
        Assert.NotEqual(KitCache.Key("sounds", "build", "1"), KitCache.Key(parts));
    }

    [Fact]
    public void Sounds_of_another_seed_have_another_key()
    {
        Assert.NotEqual(KitCache.SoundKey(1), KitCache.SoundKey(2));
    }
}
