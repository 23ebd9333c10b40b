using Cabline.Kit.Cache;
using Cabline.Platform;

namespace Cabline.Tests.Kit;

/// <summary>
/// Art read from the kit cache leaves its pages' pixels in the file until something reads them,
/// reads back what was made, and shows a page whose file changed since as transparent (logged).
/// </summary>
[Collection("Global state")]
public sealed class CachedPagesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-pages-test-" + Guid.NewGuid().ToString("N")[..12]);

    public CachedPagesTests() => LaunchReset.Fresh();

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private KitCache Written()
    {
        var cache = new KitCache(new CacheStore(folder));
        cache.WriteArt(TestGameScene.Art);
        return cache;
    }

    [Fact]
    public void Pages_read_from_the_cache_hold_no_pixels_until_asked_and_then_the_pixels_made()
    {
        var made = TestGameScene.Art;
        var art = Written().ReadArt();
        Assert.NotNull(art);
        Assert.All(art.Pages, p => Assert.False(p.HoldsPixels, p.Name));

        foreach (var (a, b) in made.Pages.Zip(art.Pages))
        {
            Assert.True(a.Pixels.SequenceEqual(b.Pixels), $"page {a.Name} differs");
            Assert.True(b.DropPixels());
            Assert.False(b.HoldsPixels);
            Assert.True(a.Pixels.SequenceEqual(b.Pixels), $"page {a.Name} differs once read again");
        }
        var sprite = art.Get(made.Names.First());
        Assert.Equal(made.Get(sprite.Name).Texture.GetPixels(0, 0, 8, 8), sprite.Texture.GetPixels(0, 0, 8, 8));
    }

    public enum Change { PixelFlipped, Truncated, Deleted, ReplacedUnderAnotherKey }

    /// <summary>Changes the cache file after its pages were read, as another copy, a cleaner or a disk fault could.</summary>
    private static void Apply(Change change, KitCache cache)
    {
        string path = cache.Store.PathOf("art");
        byte[] file = File.ReadAllBytes(path);
        switch (change)
        {
            case Change.PixelFlipped:
                // Pages fill nearly all of the file: its middle byte is a pixel of one of them. Written in
                // place, so the file the game holds open changes too.
                file[file.Length / 2] ^= 0x40;
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write)) f.Write(file);
                break;
            case Change.Truncated:
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write)) f.SetLength(file.Length / 3);
                break;
            case Change.Deleted:
                File.Delete(path);
                break;
            case Change.ReplacedUnderAnotherKey:
                cache.Store.Write("art", "another build", w => w.Write(file));
                break;
        }
    }

    [Theory]
    [InlineData(Change.Deleted)]
    [InlineData(Change.ReplacedUnderAnotherKey)]
    public void A_cache_file_deleted_or_replaced_after_reading_still_gives_the_pages_made(Change change)
    {
        var made = TestGameScene.Art;
        var cache = Written();
        var art = cache.ReadArt();
        Assert.NotNull(art);
        Apply(change, cache);
        foreach (var (a, b) in made.Pages.Zip(art.Pages))
            Assert.True(a.Pixels.SequenceEqual(b.Pixels), $"page {a.Name} differs after the file was {change}");
    }

    [Theory]
    [InlineData(Change.PixelFlipped)]
    [InlineData(Change.Truncated)]
    public void A_cache_file_changed_in_place_before_a_page_is_read_again_gives_a_transparent_page_and_a_log_line(Change change)
    {
        var made = TestGameScene.Art;
        var cache = Written();
        var art = cache.ReadArt();
        Assert.NotNull(art);
        Apply(change, cache);

        int transparent = 0;
        foreach (var (a, b) in made.Pages.Zip(art.Pages))
        {
            var read = b.Pixels.ToArray();
            if (read.All(p => p == default(Color32))) transparent++;
            else Assert.True(a.Pixels.SequenceEqual(read), $"page {a.Name} shows something it never was");
        }
        Assert.True(change == Change.PixelFlipped ? transparent == 1 : transparent == art.Pages.Count, $"{transparent} of {art.Pages.Count} pages transparent");
        Assert.Contains(Log.Lines, l => l.Contains("Kit cache:", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.Contains("showing it transparent", StringComparison.Ordinal));
    }
}
