/*
 * Checks what SettingsStore promises about its file: values and keys come back exactly after
 * reopening, needless writes are skipped, and an unreadable file is moved aside instead of being
 * overwritten or stopping the game. Most tests write inside a using block and then open the same
 * path again, because a store still open in this process would turn the second opening into a
 * read-only view. Damage is made by MakeDamagedFile or by raw SQLite connections that bypass the
 * store. The current store and the log are static, so the constructor and Dispose reset both
 * around each test.
 */
using Cabline.Platform;
using Microsoft.Data.Sqlite;

namespace Cabline.Tests.Platform;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which the shared static
/// log and current store require.
/// </summary>
[Collection("Global state")]
public sealed class StoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-store-" + Guid.NewGuid().ToString("N"));
    private readonly string path;

    public StoreTests()
    {
        Log.Reset();
        SettingsStore.Reset();
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, AppFolders.StoreFileName);
    }

    public void Dispose()
    {
        // The reset comes before the delete, so a current store is closed before its folder
        // disappears.
        SettingsStore.Reset();
        Log.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(int.MaxValue, "plain")]
    [InlineData(int.MinValue, "東京 → 大阪 🚆")]
    [InlineData(-1, "{\"stations\":[1,2,3],\"name\":\"a \\\"quoted\\\" name\"}")]
    [InlineData(42, "two\nlines\tand a tab")]
    [InlineData(7, "nul \0 inside")]
    public void Values_round_trip_and_survive_reopening(int number, string text)
    {
        using (var store = SettingsStore.Open(path))
        {
            store.SetInt("number", number);
            store.SetString("text", text);
            Assert.Equal(number, store.GetInt("number"));
            Assert.Equal(text, store.GetString("text"));
        }
        using var reopened = SettingsStore.Open(path);
        // Recovered would be true if a stored value had made the file look damaged on the next
        // opening.
        Assert.False(reopened.Recovered);
        Assert.Equal(number, reopened.GetInt("number"));
        Assert.Equal(text, reopened.GetString("text"));
        Assert.True(reopened.HasKey("number"));
    }

    [Fact]
    public void Absent_keys_read_as_zero_and_empty()
    {
        using var store = SettingsStore.Open(path);
        store.SetString("other", "x");
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.False(store.HasKey("missing"));
        // The int slot of a key that only has text is absent too.
        Assert.Equal(0, store.GetInt("other"));
    }

    [Fact]
    public void Int_and_text_under_one_key_both_survive_and_delete_removes_both()
    {
        using (var store = SettingsStore.Open(path))
        {
            store.SetInt("level3", 120);
            store.SetString("level3", "{\"stars\":3}");
            store.SetInt("level4", 5);
        }
        using (var store = SettingsStore.Open(path))
        {
            Assert.Equal(120, store.GetInt("level3"));
            Assert.Equal("{\"stars\":3}", store.GetString("level3"));
            // The number and the text under one key come back as a single entry, not as two.
            Assert.Equal(new StoreEntry("level3", 120, "{\"stars\":3}"), store.Entries().Single(e => e.Key == "level3"));
            store.DeleteKey("level3");
            Assert.False(store.HasKey("level3"));
        }
        // A third opening shows that the delete reached the file and left the neighbouring key
        // alone.
        using (var store = SettingsStore.Open(path))
        {
            Assert.False(store.HasKey("level3"));
            Assert.Equal(0, store.GetInt("level3"));
            Assert.Equal("", store.GetString("level3"));
            Assert.Equal(5, store.GetInt("level4"));
        }
    }

    [Theory]
    [InlineData("level", "Level")]
    [InlineData("i", "I")]
    [InlineData("KEY", "key")]
    [InlineData("straße", "STRASSE")]
    public void Keys_are_case_sensitive(string first, string second)
    {
        using (var store = SettingsStore.Open(path))
        {
            // If keys were folded to one case, the second write would replace the first and both
            // would read 2. Only the first key gets text, so the second must still read as empty.
            store.SetInt(first, 1);
            store.SetInt(second, 2);
            store.SetString(first, "a");
        }
        using var reopened = SettingsStore.Open(path);
        Assert.Equal(1, reopened.GetInt(first));
        Assert.Equal(2, reopened.GetInt(second));
        Assert.Equal("a", reopened.GetString(first));
        Assert.Equal("", reopened.GetString(second));
        reopened.DeleteKey(first);
        Assert.Equal(2, reopened.GetInt(second));
    }

    [Theory]
    [InlineData("'; DROP TABLE entries; --")]
    [InlineData("'; DROP TABLE x; --")]
    [InlineData("' OR '1'='1")]
    [InlineData("\"quoted\" key")]
    [InlineData("a;b;c")]
    [InlineData("$key")]
    [InlineData("")]
    public void Key_text_is_stored_literally(string key)
    {
        using (var store = SettingsStore.Open(path))
        {
            store.SetInt("neighbour", 9);
            store.SetInt(key, 3);
            // The key doubles as the value, so the same awkward text passes through both columns.
            store.SetString(key, key);
        }
        using var reopened = SettingsStore.Open(path);
        Assert.False(reopened.Recovered);
        // The neighbour has no text, so its entry carries null, although GetString would read an
        // absent text as empty. The expected entries are sorted ordinally because Entries returns
        // them that way.
        Assert.Equal(new[] { new StoreEntry(key, 3, key), new StoreEntry("neighbour", 9, null) }.OrderBy(e => e.Key, StringComparer.Ordinal),
                     reopened.Entries());
        // Were the key pasted into the SQL, the one with OR would match every row and delete the
        // neighbour too.
        reopened.DeleteKey(key);
        Assert.Equal(9, reopened.GetInt("neighbour"));
    }

    [Fact]
    public void Writes_of_what_is_already_stored_are_skipped()
    {
        using var store = SettingsStore.Open(path);
        store.SetInt("score", 5);
        store.SetInt("score", 5);
        store.SetString("score", "five");
        store.SetString("score", "five");
        // Four calls but two writes: the first 5 and the first "five" count, their repeats do not.
        Assert.Equal(2, store.WriteCount);

        // Zero is what an absent key reads as, but storing it still creates the key.
        store.SetInt("fresh", 0);
        Assert.True(store.HasKey("fresh"));
        Assert.Equal(3, store.WriteCount);

        store.DeleteKey("never-set");
        Assert.Equal(3, store.WriteCount);
        // Deleting a key that exists counts as one write, even with both a number and a text under
        // it, making 4. The same 5 must then be written again, making 5, so the delete also has to
        // clear what the skip check compares with.
        store.DeleteKey("score");
        store.SetInt("score", 5);
        Assert.Equal(5, store.WriteCount);
    }

    [Fact]
    public void Entries_are_sorted_by_key_ordinally()
    {
        using var store = SettingsStore.OpenInMemory();
        foreach (string key in new[] { "b", "B", "a", "A", "a1" }) store.SetInt(key, key.Length);
        store.SetString("c", "text only");
        // Ordinal order compares character codes: capitals come before small letters, and "a"
        // before the longer "a1". A language-aware sort would put "a" and "A" side by side.
        Assert.Equal(new[] { "A", "B", "a", "a1", "b", "c" }, store.Entries().Select(e => e.Key));
        // A key with text only has null as its number here, which keeps it distinct from a stored
        // 0.
        Assert.Equal(new StoreEntry("c", null, "text only"), store.Entries()[^1]);
        Assert.False(store.IsPersistent);
    }

    // A row of the wrong kind no longer makes the file unreadable: StoreDamageTests covers it.
    public static TheoryData<string> DamagedFiles => new() { "random bytes", "text file", "truncated", "other table", "other columns" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void An_unreadable_file_is_kept_aside_and_a_fresh_store_started(string damage)
    {
        MakeDamagedFile(damage);
        // Read before the store opens, since opening moves the file away and puts a fresh one at
        // this path.
        byte[] original = File.ReadAllBytes(path);

        string? copy;
        using (var store = SettingsStore.Open(path))
        {
            Assert.True(store.Recovered);
            Assert.True(store.IsPersistent);
            copy = store.DamagedCopyPath;
            Assert.NotNull(copy);
            Assert.Equal(folder, Path.GetDirectoryName(copy));
            Assert.StartsWith(AppFolders.StoreFileName + ".damaged-", Path.GetFileName(copy));
            Assert.Equal(original, File.ReadAllBytes(copy));
            Assert.Empty(store.Entries());
            // This write must land in the fresh store; the bytes of the copy are compared again at
            // the end to show that neither it nor the reopening touched them.
            store.SetInt("afterwards", 11);
        }
        Assert.Contains(Log.Lines, l => l.Contains(path) && l.Contains(copy) && l.Contains("unreadable"));

        using var reopened = SettingsStore.Open(path);
        Assert.False(reopened.Recovered);
        Assert.Equal(11, reopened.GetInt("afterwards"));
        Assert.Equal(original, File.ReadAllBytes(copy));
    }

    [Theory]
    [InlineData("empty file")]
    [InlineData("database without tables")]
    public void A_blank_database_is_not_treated_as_damaged(string kind)
    {
        if (kind == "empty file") File.WriteAllBytes(path, Array.Empty<byte>());
        else WithConnection(c => Execute(c, "PRAGMA user_version = 3"));

        using var store = SettingsStore.Open(path);
        Assert.False(store.Recovered);
        store.SetInt("x", 1);
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Side_files_of_a_damaged_store_move_with_it()
    {
        File.WriteAllText(path, "not a database");
        // These bytes are no real WAL; they only need to be recognisable beside the copy
        // afterwards.
        File.WriteAllBytes(path + "-wal", new byte[] { 1, 2, 3 });

        using var store = SettingsStore.Open(path);
        Assert.True(store.Recovered);
        // Left beside the fresh store.db, the old WAL would be replayed into it.
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(store.DamagedCopyPath + "-wal"));
    }

    [Fact]
    public void Moving_aside_never_overwrites_an_earlier_copy()
    {
        var time = new DateTime(2026, 12, 24, 5, 19, 0);
        // The name MoveAside would pick for this time, accurate to the second. As it is occupied,
        // the next free name ends in "-2".
        string taken = path + ".damaged-20261224-051900";
        File.WriteAllText(taken, "an earlier damaged store");
        File.WriteAllText(path, "this one");

        string moved = DamagedStoreFiles.MoveAside(path, time);

        Assert.Equal(taken + "-2", moved);
        Assert.Equal("an earlier damaged store", File.ReadAllText(taken));
        Assert.Equal("this one", File.ReadAllText(moved));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_store_open_in_this_process_is_not_opened_a_second_time()
    {
        using var first = SettingsStore.Open(path);
        first.SetInt("progress", 4);

        // The first store stays open here, so the second must fall back to showing the saved 4 and
        // keep its own 99 in memory.
        using (var second = SettingsStore.Open(path))
        {
            Assert.False(second.IsPersistent);
            Assert.False(second.Recovered);
            // The second opening shows the saved progress instead of an empty store, and says why it cannot save.
            Assert.Equal(4, second.GetInt("progress"));
            Assert.Equal(StoreMode.OtherCopy, second.Mode);
            second.SetInt("progress", 99);
        }
        Assert.Contains(Log.Lines, l => l.Contains(path) && l.Contains("cannot be opened"));
        // A file that is merely in use must not be taken for a damaged one and moved away from
        // under the first store.
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));

        first.SetInt("progress", 5);
        // Closed by hand so that the reopening gets the file normally. The using declaration
        // disposes it again at the end of the test, so a second Dispose has to be harmless.
        first.Dispose();
        using var reopened = SettingsStore.Open(path);
        Assert.Equal(5, reopened.GetInt("progress"));
    }

    [Fact]
    public void Current_is_set_replaced_and_reset()
    {
        var error = Assert.Throws<InvalidOperationException>(() => SettingsStore.Current);
        Assert.Contains("SetCurrent", error.Message);

        // Not in a using, because SetCurrent takes over ownership: replacing the current store
        // disposes the old one, and Reset disposes the last.
        var first = SettingsStore.OpenInMemory();
        SettingsStore.SetCurrent(first);
        Assert.Same(first, SettingsStore.Current);

        var second = SettingsStore.OpenInMemory();
        SettingsStore.SetCurrent(second);
        Assert.Same(second, SettingsStore.Current);
        Assert.Throws<ObjectDisposedException>(() => first.GetInt("x"));

        SettingsStore.Reset();
        Assert.Throws<ObjectDisposedException>(() => second.SetInt("x", 1));
        Assert.Throws<InvalidOperationException>(() => SettingsStore.Current);
    }

    /// <summary>
    /// Covers both kinds of unreadable file: content SQLite itself cannot use, and valid databases
    /// whose tables are not the store's. The names must match those in DamagedFiles; an unknown one
    /// throws.
    /// </summary>
    private void MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "text file":
                File.WriteAllText(path, "windowWidth=1280\nfullscreen=false\n");
                break;
            case "truncated":
                using (var store = SettingsStore.Open(path))
                {
                    // 2000 records of 200 characters are about 400,000 characters, so the cut at
                    // half the length falls well inside the data while the file header stays
                    // intact.
                    for (int i = 0; i < 2000; i++) store.SetString("record" + i, new string('r', 200));
                }
                byte[] whole = File.ReadAllBytes(path);
                Assert.False(File.Exists(path + "-wal"));  // everything is in the main file before it is cut
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "other table":
                WithConnection(c => Execute(c, "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)"));
                break;
            case "other columns":
                // The table has the expected name but not the expected columns, so checking for
                // the name alone would let this file through.
                WithConnection(c => Execute(c, "CREATE TABLE entries(key TEXT, value TEXT); INSERT INTO entries VALUES ('a', '1')"));
                break;
            default:
                throw new ArgumentException(damage);
        }
    }

    private void WithConnection(Action<SqliteConnection> action)
    {
        // Pooling is off so that the file is closed on return; a pooled connection would keep it
        // open while the store tries to use or move it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        action(connection);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // Runs every statement in the text, so a table can be created and filled in one call.
        command.ExecuteNonQuery();
    }
}
