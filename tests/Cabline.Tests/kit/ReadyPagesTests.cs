using Cabline.Kit.Cache;
using Cabline.Platform;

namespace Cabline.Tests.Kit;

/// <summary>
/// Atlas pages kept GPU-ready in the kit cache: an entry reads back band for band as it was given;
/// a stale, damaged, short or half-written one is never handed out (and is logged); another scale
/// step is another entry; a folder that cannot be written leaves the start as it was.
/// </summary>
[Collection("Global state")]
public sealed class ReadyPagesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-ready-test-" + Guid.NewGuid().ToString("N")[..12]);
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    // Three levels, the first of several bands (a 1 MB band holds 256 rows of 1024 pixels).
    private static readonly ReadyForm Form = new(1024, 600, 3, "2/3");

    public ReadyPagesTests()
    {
        LaunchReset.Fresh();
        ReadyPages.Reset();   // pages of the shared test art other tests wrote to their caches
    }

    public void Dispose()
    {
        ReadyPages.Reset();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static ReadyPages PageOf(CacheStore store, string artKey, string name = "art1")
    {
        var page = new Texture(4, 4, name);
        ReadyPages.Register(page, store, artKey);
        return ReadyPages.Of(page)!;
    }

    /// <summary>Each level's pixels, different in every byte position so a band read from the wrong place shows.</summary>
    private static byte[][] Levels(ReadyForm form, int seed)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, form.Levels).Select(l =>
        {
            var bytes = new byte[form.LevelWidth(l) * form.LevelHeight(l) * 4];
            random.NextBytes(bytes);
            return bytes;
        }).ToArray();
    }

    /// <summary>Gives the levels in pieces of an odd size (as an upload's bands, which are not the entry's), waits for the write.</summary>
    private static bool Write(ReadyPages pages, ReadyForm form, byte[][] levels)
    {
        var writer = pages.StartWriting(form);
        for (int l = 0; l < levels.Length; l++)
            for (int at = 0; at < levels[l].Length; at += 300_001)
                writer.Add(l, levels[l].AsSpan(at, Math.Min(300_001, levels[l].Length - at)));
        writer.Finish();
        Assert.True(writer.Wait(Long), "the writer did not end");
        return writer.Written;
    }

    /// <summary>Every band read back, or null at the first that fails.</summary>
    private static byte[][]? ReadAll(ReadyPages.Reader reader, ReadyForm form)
    {
        var levels = Enumerable.Range(0, form.Levels).Select(l => new byte[form.LevelWidth(l) * form.LevelHeight(l) * 4]).ToArray();
        for (int i = 0; i < reader.Bands.Count; i++)
        {
            var band = reader.Bands[i];
            if (!reader.TryRead(i, levels[band.Level].AsSpan(band.Row * band.Width * 4, band.Bytes))) return null;
        }
        return levels;
    }

    [Fact]
    public void A_written_form_reads_back_band_for_band_and_covers_every_level()
    {
        var store = new CacheStore(folder);
        var pages = PageOf(store, "art key");
        var levels = Levels(Form, 1);
        Assert.Null(pages.TryOpen(Form));   // nothing yet, and that is no damage
        Assert.True(Write(pages, Form, levels));

        using var reader = pages.TryOpen(Form);
        Assert.NotNull(reader);
        Assert.True(reader.Bands.Count > Form.Levels, "the first level should take several bands");
        Assert.Equal(levels, ReadAll(reader, Form));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Kit cache", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_scale_step_or_level_count_is_another_entry_and_the_first_stays()
    {
        var store = new CacheStore(folder);
        var pages = PageOf(store, "art key");
        Assert.True(Write(pages, Form, Levels(Form, 2)));

        var full = new ReadyForm(1536, 900, 3, "full size");
        var flat = Form with { Levels = 1 };
        Assert.Null(pages.TryOpen(full));
        Assert.Null(pages.TryOpen(flat));
        Assert.True(Write(pages, full, Levels(full, 3)));
        using (var first = pages.TryOpen(Form)) Assert.NotNull(first);
        using (var second = pages.TryOpen(full)) Assert.NotNull(second);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Kit cache", StringComparison.Ordinal));
    }

    [Fact]
    public void A_form_made_for_other_art_is_stale_is_logged_and_is_written_again()
    {
        var store = new CacheStore(folder);
        Assert.True(Write(PageOf(store, "the art of an older build"), Form, Levels(Form, 4)));

        var pages = PageOf(store, "the art of this build");
        Assert.Null(pages.TryOpen(Form));
        Assert.Contains(Log.Lines, l => l.Contains("is stale", StringComparison.Ordinal) && l.Contains("ready-art1", StringComparison.Ordinal));

        var levels = Levels(Form, 5);
        Assert.True(Write(pages, Form, levels));
        using var reader = pages.TryOpen(Form);
        Assert.Equal(levels, ReadAll(reader!, Form));
    }

    public enum Damage { PixelFlipped, HashFlipped, Truncated, Lengthened }

    [Theory]
    [InlineData(Damage.PixelFlipped)]
    [InlineData(Damage.HashFlipped)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Lengthened)]
    public void A_damaged_form_is_never_handed_out_whole_and_is_logged(Damage damage)
    {
        var store = new CacheStore(folder);
        var pages = PageOf(store, "art key");
        Assert.True(Write(pages, Form, Levels(Form, 6)));
        string path = store.PathOf(pages.EntryOf(Form));
        byte[] file = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.PixelFlipped: file[file.Length - 100] ^= 0x10; break;   // a pixel of the last level
            case Damage.HashFlipped: file[file.Length - Form.LevelWidth(2) * Form.LevelHeight(2) * 4 - 3] ^= 0x01; break;   // the last band's hash
            case Damage.Truncated: file = file[..^1]; break;
            case Damage.Lengthened: file = [.. file, 0]; break;
        }
        File.WriteAllBytes(path, file);

        using var reader = pages.TryOpen(Form);
        if (reader != null) Assert.Null(ReadAll(reader, Form));
        Assert.Contains(Log.Lines, l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void A_form_given_up_or_given_out_of_order_leaves_no_file_and_the_folder_writable()
    {
        var store = new CacheStore(folder);
        var pages = PageOf(store, "art key");
        var levels = Levels(Form, 7);

        var stopped = pages.StartWriting(Form);
        stopped.Add(0, levels[0].AsSpan(0, 2_000_000));
        stopped.GiveUp();
        Assert.True(stopped.Wait(Long));

        var skipping = pages.StartWriting(Form);
        skipping.Add(0, levels[0]);
        skipping.Add(2, levels[2]);   // level 1 left out
        skipping.Finish();
        Assert.True(skipping.Wait(Long));

        var short_ = pages.StartWriting(Form);
        short_.Add(0, levels[0]);
        short_.Finish();   // two levels missing
        Assert.True(short_.Wait(Long));

        Assert.False(stopped.Written || skipping.Written || short_.Written);
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Null(pages.TryOpen(Form));
        Assert.True(store.Writable);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Kit cache", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_no_form_and_says_so_once()
    {
        // A file where the folder should be: no user, root included, can make the folder.
        Directory.CreateDirectory(folder);
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new CacheStore(Path.Combine(blocker, "Cabline"));
        var pages = PageOf(store, "art key");

        Assert.False(Write(pages, Form, Levels(Form, 8)));
        Assert.False(Write(PageOf(store, "art key", "art2"), Form, Levels(Form, 9)));
        Assert.Null(pages.TryOpen(Form));
        Assert.False(store.Writable);
        Assert.Single(Log.Lines, l => l.Contains("cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_copies_writing_the_same_form_at_once_leave_one_whole_entry()
    {
        var levels = Levels(Form, 10);
        var results = new bool[4];
        Parallel.For(0, results.Length, i => results[i] = Write(PageOf(new CacheStore(folder), "art key"), Form, levels));

        Assert.All(results, Assert.True);
        using var reader = PageOf(new CacheStore(folder), "art key").TryOpen(Form);
        Assert.Equal(levels, ReadAll(reader!, Form));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Only_pages_of_art_in_the_cache_have_ready_forms()
    {
        var store = new CacheStore(folder);
        var cache = new KitCache(store);
        Assert.All(TestGameScene.Art.Pages, p => Assert.Null(ReadyPages.Of(p)));
        cache.WriteArt(TestGameScene.Art);
        Assert.All(TestGameScene.Art.Pages, p => Assert.NotNull(ReadyPages.Of(p)));
        var read = cache.ReadArt();
        Assert.NotNull(read);
        Assert.All(read.Pages, p => Assert.NotNull(ReadyPages.Of(p)));
        Assert.Null(ReadyPages.Of(new Texture(8, 8, "art1")));

        // A page written to after its art was cached holds other pixels than its ready forms.
        var page = read.Pages[0];
        page.Apply();
        Assert.Null(ReadyPages.Of(page));
    }
}
