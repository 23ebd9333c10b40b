using Cabline.Kit.Cache;
using Cabline.Kit.Sound;

namespace Cabline.Tests.Kit;

/// <summary>
/// A kit cache folder of a test's own, under the temp folder and removed with the test, and the
/// test kit written into it: the art every game test draws with, the sounds of seed 1.
/// </summary>
internal sealed class TempKitCache : IDisposable
{
    private static readonly Lazy<SoundKit> sounds = new(() => SoundKit.GenerateAll(seed: 1));

    public TempKitCache(string purpose)
    {
        Root = Path.Combine(Path.GetTempPath(), $"cabline-{purpose}-test-" + Guid.NewGuid().ToString("N")[..12]);
    }

    /// <summary>The folder (made by the first write into it).</summary>
    public string Root { get; }

    /// <summary>The sounds of seed 1, made once for every test that needs them (never changed).</summary>
    public static SoundKit Sounds => sounds.Value;

    /// <summary>A cache on the folder, or on a folder of its own below it.</summary>
    public KitCache Cache(string? below = null) => new(new CacheStore(below == null ? Root : Path.Combine(Root, below)));

    /// <summary>A cache holding the test art.</summary>
    public KitCache WithArt(string? below = null)
    {
        var cache = Cache(below);
        cache.WriteArt(TestGameScene.Art);
        return cache;
    }

    /// <summary>A cache holding the sounds of seed 1.</summary>
    public KitCache WithSounds(string? below = null)
    {
        var cache = Cache(below);
        cache.WriteSounds(Sounds);
        return cache;
    }

    /// <summary>A cache holding the whole kit.</summary>
    public KitCache WithKit(string? below = null)
    {
        var cache = WithArt(below);
        cache.WriteSounds(Sounds);
        return cache;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
