using System.Diagnostics;
using System.Globalization;
using Cabline.Kit.Cache;
using Cabline.Platform;

namespace Cabline.Tests.Kit;

/// <summary>
/// The kit cache keeps to what recent launches used: the GPU-ready pages of this art for the scale
/// steps used last stay, those of other steps and other art go, and so do the temporary files of
/// writers that stopped; nothing another running copy holds or used lately is removed, and a folder
/// that will not let a file go is left exactly as it was with one log line.
/// </summary>
[Collection("Global state")]
public sealed class CacheTidyTests : IDisposable
{
    private const string ThisArt = "the art of this build";
    private const string OlderArt = "the art of an older build";
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    private readonly TempKitCache folder = new("tidy");
    private readonly DateTime now = DateTime.UtcNow;

    public CacheTidyTests()
    {
        LaunchReset.Fresh();
        ReadyPages.Reset();
    }

    public void Dispose()
    {
        ReadyPages.Reset();
        folder.Dispose();
    }

    /// <summary>A store whose writes ask for a pass that never runs by itself: the tests run theirs.</summary>
    private CacheStore Store()
    {
        var store = new CacheStore(folder.Root);
        store.Tidy.Delay = Timeout.InfiniteTimeSpan;
        return store;
    }

    private static CacheTidy TidyOf(CacheStore store, Action<string>? delete = null) => new(store, () => ThisArt, delete);

    private static ReadyPages PageOf(CacheStore store, string artKey, string name)
    {
        var page = new Texture(4, 4, name);
        ReadyPages.Register(page, store, artKey);
        return ReadyPages.Of(page)!;
    }

    /// <summary>Writes a ready form of <paramref name="page"/> as a start would, last used <paramref name="ago"/>; its file's name.</summary>
    private string Ready(CacheStore store, string artKey, string page, ReadyForm form, TimeSpan ago)
    {
        var pages = PageOf(store, artKey, page);
        var writer = pages.StartWriting(form);
        for (int level = 0; level < form.Levels; level++)
            writer.Add(level, new byte[form.LevelWidth(level) * form.LevelHeight(level) * 4]);
        writer.Finish();
        Assert.True(writer.Wait(Long) && writer.Written, $"the {form} of {page} was not written");
        return Aged(store.PathOf(pages.EntryOf(form)), ago);
    }

    private string Aged(string path, TimeSpan ago)
    {
        File.SetLastWriteTimeUtc(path, now - ago);
        return Path.GetFileName(path);
    }

    /// <summary>A file as a killed writer leaves it: part of an entry under its temporary name.</summary>
    private string Temp(CacheStore store, string entry, int processId, TimeSpan ago)
    {
        string path = store.TempPathOf(entry, processId);
        File.WriteAllBytes(path, new byte[3000]);
        return Aged(path, ago);
    }

    /// <summary>A process id no process has.</summary>
    private static int EndedProcess()
    {
        for (int id = int.MaxValue - 1; ; id--)
        {
            try { Process.GetProcessById(id).Dispose(); }
            catch (ArgumentException) { return id; }
        }
    }

    private static ReadyForm Form(string step, int levels = 1) => new(64, 32, levels, step);

    private string[] Files() => Directory.GetFiles(folder.Root).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

    private (string Name, long Length, DateTime LastWrite)[] Snapshot() =>
        new DirectoryInfo(folder.Root).GetFiles().Select(f => (f.Name, f.Length, f.LastWriteTimeUtc)).OrderBy(f => f.Name, StringComparer.Ordinal).ToArray();

    private static TimeSpan Hours(double h) => TimeSpan.FromHours(h);

    private static TimeSpan Days(double d) => TimeSpan.FromDays(d);

    [Fact]
    public void A_pass_keeps_this_arts_pages_of_the_three_steps_used_last_and_removes_the_rest_and_abandoned_temporary_files()
    {
        var store = Store();
        var keep = new List<string>
        {
            // The art and the sounds, however old: one entry each, replaced in place.
            Aged(Written(store, "art"), Days(10)),
            Aged(Written(store, "sounds"), Days(10)),
            // The three steps used last: a step counts from its newest page, a block of a page with the step of its window.
            Ready(store, ThisArt, "art1", Form("full size"), Hours(1)),
            Ready(store, ThisArt, "art1", Form("2/3"), Hours(2)),
            Ready(store, ThisArt, "art2", Form("2/3 of 2,2,64x64", 7), Days(5)),
            Ready(store, ThisArt, "art2", Form("full size of 2,2,512x512", 7), Days(6)),
            Ready(store, ThisArt, "art1", Form("3/4"), Days(1)),
            // Other art used minutes ago: another copy of another build may be running.
            Ready(store, OlderArt, "art4", Form("1/2"), TimeSpan.FromMinutes(2)),
            // A writer that may still be going: its process runs and it wrote a moment ago.
            Temp(store, "sounds", Environment.ProcessId, TimeSpan.FromSeconds(30)),
            // Files that are no entries of the cache.
            Aged(WriteFile("notes.txt"), Days(30)),
            Aged(WriteFile("someone-else.tmp"), Days(30)),
        };
        var remove = new List<string>
        {
            Ready(store, ThisArt, "art1", Form("1/2"), Days(2)),
            Ready(store, ThisArt, "art1", Form("5/6"), Days(3)),
            Ready(store, ThisArt, "art2", Form("5/6", 7), Days(3)),
            // Other art, though of a step that is kept.
            Ready(store, OlderArt, "art3", Form("2/3"), Days(2)),
            // Named as a ready form, but no entry at all.
            Aged(WriteFile("ready-art5-2of3-64x32-1.cache"), Days(1)),
            // Nothing wrote to it for an hour / its writer's process has ended.
            Temp(store, "art", Environment.ProcessId, Hours(1)),
            Temp(store, "ready-art1-2of3-64x32-1", EndedProcess(), TimeSpan.FromSeconds(30)),
        };
        long bytes = remove.Sum(f => new FileInfo(Path.Combine(folder.Root, f)).Length);

        var outcome = TidyOf(store).Run(now);

        Assert.Equal(keep.Order(StringComparer.Ordinal), Files());
        Assert.Equal(remove.Order(StringComparer.Ordinal), outcome.Removed.Order(StringComparer.Ordinal));
        Assert.Equal(bytes, outcome.Bytes);
        string line = Assert.Single(Log.Lines, l => l.Contains("Kit cache: removed", StringComparison.Ordinal));
        Assert.Contains($"removed 7 file(s), {(bytes / 1e6).ToString("0.0", CultureInfo.InvariantCulture)} MB, from {folder.Root}", line);
        Assert.Contains("5 GPU-ready page(s)", line);
        Assert.Contains("2 temporary file(s)", line);

        Assert.Empty(TidyOf(store).Run(now).Removed);
        Assert.Single(Log.Lines, l => l.Contains("Kit cache: removed", StringComparison.Ordinal));
        Assert.True(store.Writable);
    }

    private static string Written(CacheStore store, string entry)
    {
        Assert.True(store.Write(entry, "key", w => w.Write(new byte[100])));
        return store.PathOf(entry);
    }

    private string WriteFile(string name)
    {
        string path = Path.Combine(folder.Root, name);
        File.WriteAllText(path, "not the cache's");
        return path;
    }

    [Fact]
    public void A_form_a_launch_reads_counts_as_used_then_and_keeps_its_step()
    {
        var store = Store();
        Ready(store, ThisArt, "art1", Form("1/2"), Days(3));
        Ready(store, ThisArt, "art1", Form("3/4"), Days(2));
        Ready(store, ThisArt, "art1", Form("5/6"), Days(1));
        string read = Ready(store, ThisArt, "art1", Form("2/3"), Days(4));

        // A launch at two thirds reads its page; an hour later, long after it could be "in use", a pass runs.
        using (var reader = PageOf(store, ThisArt, "art1").TryOpen(Form("2/3"))) Assert.NotNull(reader);
        var outcome = TidyOf(store).Run(DateTime.UtcNow + Hours(1));

        Assert.Equal(new[] { "ready-art1-1of2-64x32-1.cache" }, outcome.Removed);
        Assert.Contains(read, Files());
    }

    [Fact]
    public void What_a_second_copy_holds_open_stays_until_it_lets_go()
    {
        var store = Store();
        string held = Ready(store, ThisArt, "art1", Form("1/2"), Days(3));
        foreach (var step in new[] { "2/3", "3/4", "5/6" }) Ready(store, ThisArt, "art1", Form(step), Hours(1));

        // The second copy reads the old form (its window is half size) and is writing another page's form.
        var second = new CacheStore(folder.Root);
        second.Tidy.Delay = Timeout.InfiniteTimeSpan;
        var reader = PageOf(second, ThisArt, "art1").TryOpen(Form("1/2"));
        Assert.NotNull(reader);
        Aged(Path.Combine(folder.Root, held), Days(3));
        var big = new ReadyForm(1024, 600, 1, "1/2");
        var writer = PageOf(second, ThisArt, "art2").StartWriting(big);
        writer.Add(0, new byte[1000]);   // less than a band: the writer holds its file and waits
        string filling = WaitForTemp();
        Aged(Path.Combine(folder.Root, filling), Hours(1));   // as though it had stalled: only its being open keeps it

        var whileHeld = TidyOf(store).Run(now);
        Assert.Empty(whileHeld.Removed);
        Assert.Contains(held, Files());
        Assert.Contains(filling, Files());

        reader.Dispose();
        Assert.Equal(new[] { held }, TidyOf(store).Run(now).Removed);
        Assert.Contains(filling, Files());   // still being written
        writer.GiveUp();
        Assert.True(writer.Wait(Long));
        Assert.DoesNotContain(filling, Files());
    }

    /// <summary>The temporary file a writer has opened and begun, once its header is in it.</summary>
    private string WaitForTemp()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Long)
        {
            var temp = new DirectoryInfo(folder.Root).GetFiles("*.tmp").FirstOrDefault(f => f.Length > 0);
            if (temp != null) return temp.Name;
            Thread.Sleep(10);
        }
        throw new TimeoutException("the writer made no temporary file");
    }

    [Fact]
    public void Two_copies_tidying_at_once_remove_each_file_once_and_leave_the_same()
    {
        var store = Store();
        var keep = new[] { "full size", "2/3", "3/4" }.Select(s => Ready(store, ThisArt, "art1", Form(s), Hours(1))).ToList();
        var remove = new List<string>();
        for (int page = 1; page <= 6; page++)
        {
            remove.Add(Ready(store, ThisArt, $"art{page}", Form("1/2"), Days(2)));
            remove.Add(Ready(store, OlderArt, $"art{page}", Form("5/6"), Days(2)));
            remove.Add(Temp(store, $"ready-art{page}-1of2-64x32-1", EndedProcess(), TimeSpan.FromSeconds(1)));
        }

        var outcomes = new CacheTidy.Outcome[2];
        Parallel.For(0, 2, i => outcomes[i] = TidyOf(Store()).Run(now));

        Assert.Equal(keep.Order(StringComparer.Ordinal), Files());
        Assert.Equal(remove.Order(StringComparer.Ordinal), outcomes.SelectMany(o => o.Removed).Order(StringComparer.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("cannot", StringComparison.Ordinal) || l.Contains("tidying", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_will_not_let_files_go_is_left_as_it_was_with_one_log_line()
    {
        var store = Store();
        Ready(store, ThisArt, "art1", Form("1/2"), Days(2));
        Ready(store, OlderArt, "art1", Form("2/3"), Days(2));
        Temp(store, "art", EndedProcess(), Hours(1));
        var before = Snapshot();

        var tidy = TidyOf(store, path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."));
        Assert.Empty(tidy.Run(now).Removed);
        Assert.Empty(tidy.Run(now).Removed);
        Assert.False(store.Write("sounds", "key", w => w.Write(1)));

        Assert.Equal(before, Snapshot());
        string line = Assert.Single(Log.Lines, l => l.Contains("Kit cache", StringComparison.Ordinal));
        Assert.Contains($"cannot remove old entries from {folder.Root}", line);
        Assert.False(store.Writable);
    }

    [Fact]
    public void A_missing_folder_is_not_made_and_says_nothing()
    {
        var store = Store();
        Assert.Empty(TidyOf(store).Run(now).Removed);
        Assert.False(Directory.Exists(folder.Root));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Kit cache", StringComparison.Ordinal));
    }

    [Fact]
    public void Reading_the_art_or_writing_an_entry_asks_for_a_pass_that_runs_later_off_their_path()
    {
        var store = Store();
        string old = Ready(store, OlderArt, "art1", Form("2/3"), Days(2));
        folder.WithArt();
        var writer = new CacheStore(folder.Root);
        var reader = new CacheStore(folder.Root);
        foreach (var asked in new[] { writer, reader }) asked.Tidy.Delay = Timeout.InfiniteTimeSpan;
        Assert.False(writer.Tidy.IsPending || reader.Tidy.IsPending);

        new KitCache(writer).WriteSounds(TempKitCache.Sounds);
        Assert.NotNull(new KitCache(reader).ReadArt());

        Assert.True(writer.Tidy.IsPending && reader.Tidy.IsPending);
        Assert.Contains(old, Files());
        var outcome = writer.Tidy.RunPending();
        Assert.NotNull(outcome);
        Assert.Equal(new[] { old }, outcome.Removed);
        Assert.False(writer.Tidy.IsPending);
        Assert.Null(writer.Tidy.RunPending());
        Assert.Empty(reader.Tidy.RunPending()!.Removed);
    }
}
