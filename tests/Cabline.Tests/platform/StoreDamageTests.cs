/*
 * Checks that SettingsStore survives SQLite rows whose values have the wrong type or range. Each
 * test builds the database with raw SQL, opens the store on it, reads and changes keys, disposes
 * the store, then inspects the tables with raw SQL again. A bad slot reads as missing, and its
 * value moves to damaged_entries only when its key is written or deleted. The database as a whole
 * must not be treated as broken.
 */
using Cabline.Platform;
using Microsoft.Data.Sqlite;

namespace Cabline.Tests.Platform;

/// <summary>A row of the wrong kind costs that row only: the rest of the store stays, nothing stored is lost.</summary>
[Collection("Global state")]
public sealed class StoreDamageTests : IDisposable
{
    /// <summary>
    /// A new name for each test case, since xUnit creates an instance per case and the store file
    /// name is fixed.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-damage-" + Guid.NewGuid().ToString("N"));
    private readonly string path;

    public StoreDamageTests()
    {
        Log.Reset();
        SettingsStore.Reset();
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, AppFolders.StoreFileName);
    }

    public void Dispose()
    {
        SettingsStore.Reset();
        Log.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A game key whose slot holds <paramref name="literal"/> (SQL), of SQLite type <paramref name="type"/>.</summary>
    [Theory]
    [InlineData("allmoney", "int_value", "1099511627776", "integer")]     // 2^40
    [InlineData("allmoney", "int_value", "-2147483649", "integer")]       // one below the 32-bit range
    [InlineData("allmoney", "int_value", "1.5", "real")]
    [InlineData("allmoney", "int_value", "'lots'", "text")]
    [InlineData("allmoney", "int_value", "X'00FF10'", "blob")]
    [InlineData("trainprefs1", "text_value", "X'7B7D'", "blob")]
    public void A_value_of_the_wrong_kind_reads_as_missing_and_is_kept_aside_when_the_key_is_written(
        string key, string column, string literal, string type)
    {
        // Only one column is filled; the other stays NULL. SQLite column types are preferences, so
        // an INTEGER column still stores 1.5 as a real, 'lots' as text and X'00FF10' as a blob,
        // which is how such damage can exist at all.
        WithConnection(c => Execute(c, Schema +
            $"INSERT INTO entries(key, {column}) VALUES ('{key}', {literal}); " +
            "INSERT INTO entries VALUES ('session', 5, NULL), ('mission1', NULL, '{\"completed\":true}')"));
        bool intSlot = column == "int_value";

        using (var store = SettingsStore.Open(path))
        {
            // One bad slot must neither trigger recovery of the whole file nor turn the store into
            // one that does not persist.
            Assert.False(store.Recovered);
            Assert.True(store.IsPersistent);
            Assert.Equal(1, store.DamagedSlotCount);
            Assert.False(store.HasKey(key));
            Assert.Equal(0, store.GetInt(key));
            Assert.Equal("", store.GetString(key));
            // Everything else is there.
            Assert.Equal(5, store.GetInt("session"));
            Assert.Equal("{\"completed\":true}", store.GetString("mission1"));
            // Writing the key replaces the bad value, so the damaged count falls from 1 to 0 at
            // once, not at the next open.
            if (intSlot) store.SetInt(key, 3000); else store.SetString(key, "{}");
            Assert.Equal(0, store.DamagedSlotCount);
        }
        Assert.Contains(Log.Lines, l => l.Contains($"\"{key}\"") && l.Contains("reads as missing"));
        // No file with ".damaged-" in its name may appear: the value is kept in a table, and the
        // database stays in place.
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));

        using (var reopened = SettingsStore.Open(path))
        {
            Assert.Equal(0, reopened.DamagedSlotCount);
            if (intSlot) Assert.Equal(3000, reopened.GetInt(key)); else Assert.Equal("{}", reopened.GetString(key));
            Assert.Equal(5, reopened.GetInt("session"));
        }
        // The damaged value itself is kept, exactly as it was stored (quote() gives it back as its SQL literal).
        var kept = Rows("SELECT key, slot, typeof(value), quote(value) FROM damaged_entries");
        // For the first case the expected row is allmoney|int|integer|1099511627776.
        Assert.Equal(new[] { $"{key}|{(intSlot ? "int" : "text")}|{type}|{literal}" }, kept);
    }

    [Fact]
    public void Rows_the_game_never_writes_are_kept_whatever_they_hold()
    {
        // A compliance entry holding a 64-bit time, a key that is not text, and a fraction under a key of nobody's.
        WithConnection(c => Execute(c, Schema +
            "INSERT INTO entries VALUES ('consent_timestamp', 1766000000000, NULL), (X'6B6579', 5, 'x'), " +
            "('vendor_ratio', 0.25, 'kept too'), ('allmoney', 4000, NULL)"));
        var rowsBefore = Rows(AllRows);

        using (var store = SettingsStore.Open(path))
        {
            Assert.False(store.Recovered);
            Assert.Equal(4000, store.GetInt("allmoney"));
            // The two slots of a row are judged separately: 0.25 spoils the integer slot, yet the
            // text beside it still reads.
            Assert.Equal("kept too", store.GetString("vendor_ratio"));
            // 1766000000000 does not fit in 32 bits, so it reads as 0 while the row keeps it.
            Assert.Equal(0, store.GetInt("consent_timestamp"));
            store.SetInt("allmoney", 4500);
        }

        var rowsAfter = Rows(AllRows);
        // Leaves out the one row the test wrote; the others must match exactly in value, type and
        // order.
        Assert.Equal(rowsBefore.Where(r => !r.StartsWith("'allmoney'", StringComparison.Ordinal)),
                     rowsAfter.Where(r => !r.StartsWith("'allmoney'", StringComparison.Ordinal)));
        Assert.Contains("'allmoney'|4500|NULL", rowsAfter);
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
    }

    [Fact]
    public void A_delete_of_a_key_with_a_damaged_slot_keeps_the_value_aside_first()
    {
        // The integer slot is damaged by a fraction while the text slot is good.
        WithConnection(c => Execute(c, Schema + "INSERT INTO entries VALUES ('localizatorForceLanguage', 2.5, 'x')"));
        using (var store = SettingsStore.Open(path))
        {
            Assert.Equal("x", store.GetString("localizatorForceLanguage"));
            store.DeleteKey("localizatorForceLanguage");
        }
        Assert.Empty(Rows("SELECT key FROM entries"));
        // Only the damaged slot is set aside; the good text 'x' goes with the row.
        Assert.Equal(new[] { "localizatorForceLanguage|int|2.5" }, Rows("SELECT key, slot, value FROM damaged_entries"));
    }

    /// <summary>
    /// Ends with a semicolon and a space so that INSERT statements can be appended and run as one
    /// batch.
    /// </summary>
    private const string Schema = "CREATE TABLE entries(key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT); ";
    /// <summary>
    /// quote() keeps types apart, such as NULL, text and blob, which plain values would blur once
    /// joined as text. Sorting by it gives a fixed order for comparing lists.
    /// </summary>
    private const string AllRows = "SELECT quote(key), quote(int_value), quote(text_value) FROM entries ORDER BY quote(key)";

    private List<string> Rows(string sql)
    {
        var rows = new List<string>();
        WithConnection(c =>
        {
            using var command = c.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            // Joins each row's columns with "|". The invariant culture keeps 2.5 from becoming
            // "2,5" on some machines.
            while (reader.Read())
                rows.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        });
        return rows;
    }

    private void WithConnection(Action<SqliteConnection> action)
    {
        // With pooling, a closed connection could keep the file open, and deleting the folder
        // could then fail on Windows. Opening also creates the database when it is missing.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        action(connection);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
