using Cabline.Kit;
using Cabline.Kit.Cache;
using Cabline.Kit.Sound;
using Cabline.Platform;

namespace Cabline.Tests.Kit;

/// <summary>The kit read from its cache ahead, while the window opens, is the kit the loading scene takes.</summary>
[Collection("Global state")]
public sealed class KitPrefetchTests : IDisposable
{
    private readonly TempKitCache folder = new("prefetch");

    public KitPrefetchTests()
    {
        LaunchReset.Fresh();
        GameKit.Reset();
    }

    public void Dispose()
    {
        GameKit.Reset();
        folder.Dispose();
    }

    private KitCache Filled(string name) => folder.WithKit(name);

    [Fact]
    public void A_kit_read_ahead_is_taken_in_the_same_loading_frames_without_reading_again()
    {
        var cache = Filled("cache");
        int framesUnread = GameKit.Generate(cache).Count();
        GameKit.Reset();

        GameKit.Prefetch(cache);
        Assert.True(GameKit.WaitForPrefetch(TimeSpan.FromSeconds(60)));
        // Were the loading scene to read again, it would find this and make the sounds anew.
        cache.Store.Write("sounds", "a build of long ago", w => w.Write(0));
        int frames = GameKit.Generate(cache).Count();

        Assert.Equal(framesUnread, frames);
        Assert.True(GameKit.IsReady);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("is stale", StringComparison.Ordinal));
        KitCacheTests.AssertSameArt(TestGameScene.Art, GameKit.Art);
        Assert.Equal(SoundKit.Names, GameKit.Sounds.All.Select(c => c.Name));
    }

    [Fact]
    public void A_read_ahead_of_another_folder_is_left_and_the_given_cache_is_read()
    {
        var ahead = Filled("ahead");
        var given = Filled("given");
        File.WriteAllBytes(given.Store.PathOf("sounds"), new byte[64]);

        GameKit.Prefetch(ahead);
        foreach (var _ in GameKit.Generate(given)) { }

        Assert.True(GameKit.IsReady);
        Assert.Contains(Log.Lines, l => l.Contains(given.Store.PathOf("sounds") + " is damaged", StringComparison.Ordinal));
        Assert.NotNull(given.ReadSounds(1));   // made again and kept where it was asked for
    }
}
