/*
 * Puts the kit cache through its paces at three levels: raw entries through CacheStore, the art
 * and sounds of a kit through KitCache and GameKit.Generate, and whole game processes sharing one
 * folder. What went wrong with an entry is told apart by the text in Log.Lines, while the caller
 * just gets null. The log and GameKit are static, so the class belongs to the "Global state"
 * collection, and tests that generate a kit reset GameKit before and after.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Cabline.Kit;
using Cabline.Kit.Art;
using Cabline.Kit.Cache;
using Cabline.Kit.Sound;
using Cabline.Platform;

namespace Cabline.Tests.Kit;

/// <summary>
/// The kit kept between launches: it reads back exactly as made, a damaged or stale entry is made
/// again (and said so in the log), a folder that cannot be written still gives a kit, and games
/// starting side by side never leave a broken entry.
/// </summary>
[Collection("Global state")]
public sealed class KitCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a fresh random name keeps one case from
    /// finding entries another has left.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-cache-test-" + Guid.NewGuid().ToString("N")[..12]);

    public KitCacheTests() => LaunchReset.Fresh();

    public void Dispose()
    {
        // Clean-up is best effort. A case that never created the folder lands in the first catch
        // too, since DirectoryNotFoundException is an IOException.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Gives a new store over the same folder at each call, so reading through a second one shows
    /// what reached the disk, not what the first object still holds.
    /// </summary>
    private KitCache Cache() => new(new CacheStore(folder));

    [Fact]
    public void Art_and_sounds_read_back_exactly_as_they_were_made()
    {
        var art = TestGameScene.Art;
        var sounds = new SoundKit(1);
        sounds.MakeAll();
        var cache = Cache();
        cache.WriteArt(art);
        cache.WriteSounds(sounds);

        var artBack = cache.ReadArt();
        var soundsBack = cache.ReadSounds(1);

        Assert.NotNull(artBack);
        AssertSameArt(art, artBack);
        Assert.NotNull(soundsBack);
        // The names are compared first because Zip stops at the shorter list: without this, clips
        // missing from the end would go unnoticed.
        Assert.Equal(SoundKit.Names, soundsBack.All.Select(c => c.Name));
        foreach (var (made, read) in sounds.All.Zip(soundsBack.All))
        {
            Assert.Equal(made.Samples, read.Samples);
            Assert.Equal((made.SampleRate, made.Loops), (read.SampleRate, read.Loops));
        }
        Assert.Null(cache.ReadSounds(2));   // another seed is another entry
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Sounds_made_side_by_side_are_the_sounds_made_one_after_the_other()
    {
        var together = new SoundKit(1);
        together.MakeAll();
        var inTurn = SoundKit.GenerateAll(1);
        // Clips are paired by position and compared sample for sample, so random state shared
        // between clips made in parallel would show here.
        foreach (var (a, b) in together.All.Zip(inTurn.All)) Assert.Equal(b.Samples, a.Samples);
    }

    public enum Damage { FlippedByte, Truncated, ExtraBytes, NotACacheFile, LengthInHeader, Empty }

    [Theory]
    [InlineData(Damage.FlippedByte)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.ExtraBytes)]
    [InlineData(Damage.NotACacheFile)]
    [InlineData(Damage.LengthInHeader)]
    [InlineData(Damage.Empty)]
    public void A_damaged_entry_is_not_believed_and_is_logged(Damage damage)
    {
        var store = new CacheStore(folder);
        byte[] content = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        store.Write("thing", "key1", w => w.Write(content));
        Assert.Equal(content, store.Read("thing", "key1", r => r.ReadBytes(content.Length)));   // the undamaged entry reads

        // The damage is done to the finished file behind the store's back, at the path the store
        // itself will read.
        string path = store.PathOf("thing");
        byte[] file = File.ReadAllBytes(path);
        // The flipped byte leaves the file length right and lies far behind the mark, key and
        // length, so only a check of the content can catch it. Truncated, ExtraBytes and
        // LengthInHeader make the stated length and the real one disagree by -1, +3 and -1 bytes.
        // The last arm serves Empty.
        byte[] damaged = damage switch
        {
            Damage.FlippedByte => file.Select((b, i) => i == file.Length - 100 ? (byte)(b ^ 0x10) : b).ToArray(),
            Damage.Truncated => file[..^1],
            Damage.ExtraBytes => [.. file, 0, 1, 2],
            Damage.NotACacheFile => "this is no cache entry at all"u8.ToArray(),
            Damage.LengthInHeader => HeaderLengthPlusOne(file),
            _ => [],
        };
        File.WriteAllBytes(path, damaged);

        Assert.Null(store.Read("thing", "key1", r => r.ReadBytes(content.Length)));
        Assert.Contains(Log.Lines, l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));
    }

    /// <summary>The length field sits right after the mark (8 bytes) and the key ("key1", 1 + 4 bytes).</summary>
    private static byte[] HeaderLengthPlusOne(byte[] file)
    {
        var copy = (byte[])file.Clone();
        // The field starts at 8 + 1 + 4 = 13, which holds only while the key has four characters.
        // The span is a view of the copy, so adding 1 changes the array that is returned.
        var length = MemoryMarshal.Cast<byte, long>(copy.AsSpan(13, 8));
        length[0] += 1;
        return copy;
    }

    [Fact]
    public void An_entry_made_under_another_key_is_stale_and_logged()
    {
        var store = new CacheStore(folder);
        store.Write("thing", "old build", w => w.Write(42));
        // The number is boxed so that a refused entry can come back as null.
        Assert.Null(store.Read("thing", "new build", r => (object)r.ReadInt32()));
        Assert.Contains(Log.Lines, l => l.Contains("is stale", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_or_stale_kit_is_made_again_kept_and_looks_the_same()
    {
        // The folder must exist first, because File.WriteAllBytes does not create it. The two
        // entries then fail differently: 4096 zero bytes are no entry at all, while the sounds
        // entry is well formed but carries another key.
        Directory.CreateDirectory(folder);
        var cache = Cache();
        File.WriteAllBytes(cache.Store.PathOf("art"), new byte[4096]);
        cache.Store.Write("sounds", "a build of long ago", w => w.Write(0));
        GameKit.Reset();
        try
        {
            foreach (var _ in GameKit.Generate(cache)) { }

            Assert.True(GameKit.IsReady);
            Assert.Contains(Log.Lines, l => l.Contains("art.cache is damaged", StringComparison.Ordinal));
            Assert.Contains(Log.Lines, l => l.Contains("sounds.cache is stale", StringComparison.Ordinal));
            AssertSameArt(TestGameScene.Art, GameKit.Art);
            // Read through a new KitCache, so the check is that the remade art replaced the bad
            // file on disk.
            var kept = Cache().ReadArt();
            Assert.NotNull(kept);
            AssertSameArt(GameKit.Art, kept);
            Assert.NotNull(Cache().ReadSounds(1));
        }
        finally
        {
            // Runs even when an assertion fails, so the next test does not start with this kit in
            // place.
            GameKit.Reset();
        }
    }

    [Fact]
    public void Loading_takes_the_same_frames_whether_the_kit_is_made_or_read_from_the_cache()
    {
        // A recorded session replays to the frame only if the loading frames do not depend on the cache.
        var cache = Cache();
        GameKit.Reset();
        try
        {
            // The order matters: the first run finds an empty folder and makes the kit, and the
            // second, after the reset, finds what the first has stored.
            int whenMade = GameKit.Generate(cache).Count();
            GameKit.Reset();
            int whenRead = GameKit.Generate(cache).Count();

            // Without an entry on disk both runs would have made the kit, and equal counts would
            // prove nothing.
            Assert.True(File.Exists(cache.Store.PathOf("art")));
            Assert.Equal(whenMade, whenRead);
        }
        finally
        {
            GameKit.Reset();
        }
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_gives_the_kit_and_says_so_once()
    {
        // A file where the folder should be: no user, root included, can make the folder.
        Directory.CreateDirectory(folder);
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var cache = new KitCache(new CacheStore(Path.Combine(blocker, "Cabline")));
        GameKit.Reset();
        try
        {
            foreach (var _ in GameKit.Generate(cache)) { }

            Assert.True(GameKit.IsReady);
            Assert.False(cache.Store.Writable);
            // Art and sounds both want to be written, yet a second report would fail this.
            Assert.Single(Log.Lines, l => l.Contains("cannot write", StringComparison.Ordinal));
            AssertSameArt(TestGameScene.Art, GameKit.Art);
        }
        finally
        {
            GameKit.Reset();
        }
    }

    [Fact]
    public void Writers_and_readers_side_by_side_never_see_half_an_entry()
    {
        var store = new CacheStore(folder);
        byte[] content = new byte[1 << 20];
        new Random(5).NextBytes(content);
        int read = 0;
        // Even numbers write and odd ones read, twelve of each, all with the same bytes. A reader
        // that comes before the first entry gets null, which is allowed; anything it does get must
        // be whole.
        Parallel.For(0, 24, i =>
        {
            if (i % 2 == 0) store.Write("thing", "key", w => w.Write(content));
            else if (store.Read("thing", "key", r => r.ReadBytes(content.Length)) is { } back)
            {
                Assert.Equal(content, back);
                Interlocked.Increment(ref read);
            }
        });
        Assert.Equal(content, store.Read("thing", "key", r => r.ReadBytes(content.Length)));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal) || l.Contains("cannot", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Two_games_starting_at_once_on_an_empty_cache_leave_entries_the_next_game_uses()
    {
        // StartGame does not wait for the process, so both games are running before either is
        // waited for.
        var first = StartGame();
        var second = StartGame();
        foreach (var (process, data) in new[] { first, second })
        {
            // Reading to the end comes before WaitForExit, since a child blocked on a full output
            // pipe would never exit.
            string output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(120_000), "a game did not finish");
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {output} {process.StandardError.ReadToEnd()}");
        }
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        // One file for art and one for sounds. Their write times are kept to show later that the
        // third game left them alone.
        var written = Directory.GetFiles(folder, "*.cache").ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(2, written.Count);

        var third = StartGame();
        third.process.StandardOutput.ReadToEnd();
        Assert.True(third.process.WaitForExit(120_000));
        Assert.Equal(0, third.process.ExitCode);
        // Each game has a data folder of its own, so this log holds the third game's lines alone.
        string log = File.ReadAllText(Path.Combine(third.data, AppFolders.LogFileName));
        Assert.DoesNotContain("Kit cache", log);
        foreach (var (file, time) in written) Assert.Equal(time, File.GetLastWriteTimeUtc(file));   // read, not made again
    }

    private (Process process, string data) StartGame()
    {
        // Lies inside the cache folder so that Dispose removes it as well; the searches for *.tmp
        // and *.cache do not descend into it.
        string data = Path.Combine(folder, "data-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = GameProcess.StartInfo("--headless", "--data-dir", data, "--script", "-");
        psi.Environment[CacheFolder.OverrideVariable] = folder;
        var p = Process.Start(psi)!;
        p.StandardInput.Write("print clock\n");
        // Closing the input gives the game an end of file after its one command.
        p.StandardInput.Close();
        return (p, data);
    }

    /// <summary>
    /// Compares by value, since the two kits hold different Texture objects: pages in order, by
    /// size and pixels, then sprites by name, in whatever order each kit lists them. Counts and
    /// names are checked before pairing, so nothing missing slips by. KitPrefetchTests uses it too.
    /// </summary>
    internal static void AssertSameArt(ArtKit expected, ArtKit actual)
    {
        Assert.Equal(expected.Pages.Count, actual.Pages.Count);
        foreach (var (a, b) in expected.Pages.Zip(actual.Pages))
        {
            Assert.Equal((a.Name, a.Width, a.Height), (b.Name, b.Width, b.Height));
            Assert.True(a.Pixels.SequenceEqual(b.Pixels), $"page {a.Name} differs");
        }
        Assert.Equal(expected.Names.Order(StringComparer.Ordinal), actual.Names.Order(StringComparer.Ordinal));
        foreach (var name in expected.Names)
        {
            Sprite a = expected.Get(name), b = actual.Get(name);
            Assert.Equal((a.TextureRect, a.PixelsPerUnit, a.Pivot, a.Texture.Name), (b.TextureRect, b.PixelsPerUnit, b.Pivot, b.Texture.Name));
        }
    }
}
