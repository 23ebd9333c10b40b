/*
 * Compares art read from a cache file with the made art it came from, by whole pages or by blocks
 * of pixels. Each test gets its cache from Written and reads it with ReadArt; the damage tests
 * then call Apply before any pixel is asked for, because pages load on demand and only a later
 * read meets the changed file. A page or block must come back either exactly as made or wholly
 * transparent. The log and the warm-up queue are static, so the class sits in a collection whose
 * tests do not run side by side.
 */
using Cabline.Kit.Art;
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
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so each has its own
    /// TempKitCache, disposed when it ends.
    /// </summary>
    private readonly TempKitCache folder = new("pages");

    public CachedPagesTests() => LaunchReset.Fresh();

    public void Dispose() => folder.Dispose();

    private KitCache Written() => folder.WithArt();

    [Fact]
    public void Pages_read_from_the_cache_hold_no_pixels_until_asked_and_then_the_pixels_made()
    {
        var made = TestGameScene.Art;
        var art = Written().ReadArt();
        Assert.NotNull(art);
        Assert.All(art.Pages, p => Assert.False(p.HoldsPixels, p.Name));

        // Pages are paired by position, so this relies on the cache keeping their order.
        foreach (var (a, b) in made.Pages.Zip(art.Pages))
        {
            Assert.True(a.Pixels.SequenceEqual(b.Pixels), $"page {a.Name} differs");
            // The comparison above made b load its pixels; dropping them forces the next
            // comparison to go back to the file.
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
                // FileMode.Open overwrites the existing file without replacing it, which is what
                // lets a handle opened earlier see the flipped bit.
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write)) f.Write(file);
                break;
            case Change.Truncated:
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write)) f.SetLength(file.Length / 3);
                break;
            case Change.Deleted:
                // Only the name goes: the pages are expected to keep reading through the handle
                // already open.
                File.Delete(path);
                break;
            case Change.ReplacedUnderAnotherKey:
                // The old file's bytes become the content of a new entry with another key, so
                // opening the path again would no longer lead to the entry the pages came from.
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
        // No pixel has been asked for yet, so each comparison below loads its page after the
        // change.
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
            // Transparent means each pixel equals the default colour. A page that is only partly
            // blank goes to the else branch and fails unless it was made that way.
            if (read.All(p => p == default(Color32))) transparent++;
            else Assert.True(a.Pixels.SequenceEqual(read), $"page {a.Name} shows something it never was");
        }
        // One flipped bit may cost exactly one page, while a cut file must lose them all: with
        // four pages, 1 and 4.
        Assert.True(change == Change.PixelFlipped ? transparent == 1 : transparent == art.Pages.Count, $"{transparent} of {art.Pages.Count} pages transparent");
        Assert.Contains(Log.Lines, l => l.Contains("Kit cache:", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.Contains("showing it transparent", StringComparison.Ordinal));
    }

    /// <summary>Sprites spread over the pages: the biggest picture, a small one, the last of each page.</summary>
    private static IEnumerable<Sprite> SomeSprites(ArtKit art) =>
        art.Names.Select(art.Get).GroupBy(s => s.Texture)
            .SelectMany(g => new[] { g.MaxBy(s => s.Rect.Width * s.Rect.Height)!, g.MinBy(s => s.Rect.Width * s.Rect.Height)!, g.MaxBy(s => s.TextureRect.YMax)! })
            .Distinct();

    /// <summary>
    /// Reads just the sprite's rectangle through GetPixels; going through Pixels would load the
    /// whole page and break the check that it stays in the file.
    /// </summary>
    private static Color32[] Block(Sprite s) =>
        s.Texture.GetPixels((int)s.TextureRect.X, (int)s.TextureRect.Y, (int)s.TextureRect.Width, (int)s.TextureRect.Height);

    [Fact]
    public void A_sprite_read_back_from_a_cached_page_is_the_one_made_and_the_page_stays_in_the_file()
    {
        var made = TestGameScene.Art;
        var art = Written().ReadArt();
        Assert.NotNull(art);

        foreach (var sprite in SomeSprites(art))
            Assert.True(Block(made.Get(sprite.Name)).SequenceEqual(Block(sprite)), $"sprite {sprite.Name} differs");
        Assert.All(art.Pages, p => Assert.False(p.HoldsPixels, $"{p.Name} was read whole"));
    }

    [Fact]
    public void A_sprite_read_back_after_its_page_changed_in_place_is_transparent_and_logged_never_what_it_never_was()
    {
        var made = TestGameScene.Art;
        var cache = Written();
        var art = cache.ReadArt();
        Assert.NotNull(art);
        Apply(Change.PixelFlipped, cache);

        int transparent = 0;
        foreach (var (page, original) in art.Pages.Zip(made.Pages))
        {
            // The whole page as sprite-sized blocks: the changed band falls in one of them.
            foreach (int top in Enumerable.Range(0, (page.Height + 99) / 100).Select(i => i * 100))
            {
                // The last block is cut to the rows left: a page 250 rows high gives (250 + 99) /
                // 100 = 3 blocks, from rows 0, 100 and 200, the last with 50 rows.
                int rows = Math.Min(100, page.Height - top);
                var read = page.GetPixels(0, top, page.Width, rows);
                var was = original.GetPixels(0, top, page.Width, rows);
                // A block that was blank when made does not count as damage; it falls to the else
                // branch, where it compares equal.
                if (read.All(p => p == default(Color32)) && !was.All(p => p == default(Color32))) transparent++;
                else Assert.True(was.SequenceEqual(read), $"rows {top}+ of {page.Name} show something they never were");
            }
            Assert.False(page.HoldsPixels);
        }
        // At least one, not exactly one: the damaged stretch need not line up with these 100-row
        // blocks and may touch two.
        Assert.True(transparent >= 1, "the changed pixel's rows were shown");
        Assert.Contains(Log.Lines, l => l.Contains("Kit cache:", StringComparison.Ordinal) && l.Contains("does not match its hash", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_shared_page_is_asked_to_go_up_ahead_and_the_pages_of_repeated_pictures_are_not()
    {
        var cache = Written();
        // Set before ReadArt, since the requests made during that read are the ones collected
        // below.
        TextureWarmup.Listening = true;
        var art = cache.ReadArt();
        Assert.NotNull(art);
        // Emptying the queue here also means the later TryTake calls see only what Prepare adds.
        var asked = new List<Texture>();
        while (TextureWarmup.TryTake(out var page, out _)) asked.Add(page);

        foreach (string name in ArtKit.RepeatedPictures)
        {
            var alone = art.Get(name).Texture;
            // A repeated picture must have its texture to itself: no other name may lead to the
            // same page.
            Assert.All(art.Names.Where(n => n != name), n => Assert.NotSame(alone, art.Get(n).Texture));
            Assert.DoesNotContain(alone, asked);
        }
        // The cabs and the pictures with a twin in the other language wait until the game asks for them.
        bool onDemand(string n) => ArtKit.CabPictures.Contains(n) || art.Has(n + "_en") || (n.EndsWith("_en", StringComparison.Ordinal) && art.Has(n[..^3]));
        // Many pictures share a page, so the expected list is reduced to distinct textures.
        var shared = art.Names.Where(n => !ArtKit.RepeatedPictures.Contains(n) && !onDemand(n)).Select(n => art.Get(n).Texture).Distinct().ToList();
        // The asked list is not reduced, so a page queued twice fails here; sorting by name leaves
        // the queue's order out of it.
        Assert.Equal(shared.OrderBy(p => p.Name), asked.OrderBy(p => p.Name));

        art.Prepare("cabin2");
        art.Prepare("station1_en");
        // Requests come out in the order they were made, the cab before the station.
        Assert.True(TextureWarmup.TryTake(out var cab, out bool cabInWorld));
        Assert.Same(art.Get("cabin2").Texture, cab);
        Assert.False(cabInWorld);
        Assert.True(TextureWarmup.TryTake(out var station, out bool stationInWorld));
        Assert.Same(art.Get("station1_en").Texture, station);
        Assert.True(stationInWorld);   // a world picture: it goes up with mipmaps

        // A language's pictures: the pages of its twins, none of the other language's.
        art.PrepareLanguage(english: true);
        var english = new List<Texture>();
        while (TextureWarmup.TryTake(out var page, out _)) english.Add(page);
        // A name such as station1_en counts only if station1 exists too; cutting the last three
        // characters gives the twin's name.
        var englishPages = art.Names.Where(n => n.EndsWith("_en", StringComparison.Ordinal) && art.Has(n[..^3])).Select(n => art.Get(n).Texture).ToHashSet();
        // Unlike the shared pages above, a page may be asked for more than once here, as several
        // twins can lie on it.
        Assert.Equal(englishPages.OrderBy(p => p.Name), english.Distinct().OrderBy(p => p.Name));
    }
}
