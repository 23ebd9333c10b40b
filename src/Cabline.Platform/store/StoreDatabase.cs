using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Cabline.Platform;

/// <summary>
/// The SQLite side of the store: one connection, the checks that decide whether an existing file is
/// ours and readable, and the prepared writes. A write outside a group is its own autocommit
/// transaction; a group runs between <see cref="Begin"/> and <see cref="Commit"/>.
/// </summary>
internal sealed class StoreDatabase : IDisposable
{
    private const string TableName = "entries";
    /// <summary>Values the store could not hand out, copied here before the game overwrites them.</summary>
    public const string DamagedTableName = "damaged_entries";
    private static readonly string[] ColumnNames = { "key", "int_value", "text_value" };

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand setInt;
    private readonly SqliteCommand setText;
    private readonly SqliteCommand delete;
    private bool damagedTableReady;

    private StoreDatabase(SqliteConnection connection)
    {
        this.connection = connection;
        setInt = Prepare($"INSERT INTO {TableName}(key, int_value) VALUES ($key, $value) " +
                         "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value", withValue: true);
        setText = Prepare($"INSERT INTO {TableName}(key, text_value) VALUES ($key, $value) " +
                          "ON CONFLICT(key) DO UPDATE SET text_value = excluded.text_value", withValue: true);
        delete = Prepare($"DELETE FROM {TableName} WHERE key = $key", withValue: false);
    }

    /// <summary>True when SQLite opened the file read-only (a write-protected file or folder).</summary>
    public bool IsReadOnly => raw.sqlite3_db_readonly(connection.Handle!, "main") == 1;

    /// <summary>
    /// A stand-in for a small disk in tests: the most pages a file store may grow to (0: no limit).
    /// Class-wide; cleared by <see cref="SettingsStore.Reset"/>.
    /// </summary>
    internal static int PageLimitForTests { get; set; }

    /// <summary>
    /// Opens store files with SQLite's read-only flag, for tests on machines where no folder can be
    /// write-protected (root without chattr). Class-wide; cleared by <see cref="SettingsStore.Reset"/>.
    /// </summary>
    internal static bool ReadOnlyForTests { get; set; }

    /// <summary>
    /// Opens (or creates) the store file for writing and reads every entry into <paramref name="entries"/>;
    /// slots holding what the store cannot hand out go to <paramref name="damaged"/> instead.
    /// Throws <see cref="StoreUnreadableException"/> when the file is not a store we can read; the file
    /// is then closed without a byte written to it. Any other SqliteException (read-only, full, locked) passes through.
    /// </summary>
    public static StoreDatabase OpenFile(string path, out List<StoreEntry> entries, out List<StoreDamagedSlot> damaged)
    {
        var connection = Connect(path, ReadOnlyForTests ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            // Until the file has passed the checks, closing it must not copy its WAL into it.
            SetCheckpointOnClose(connection, false);
            entries = ReadEntries(connection, out damaged);
            SetCheckpointOnClose(connection, true);

            // WAL with synchronous=NORMAL: a commit is one append to the WAL, and an append that returned
            // survives a killed process (only a power cut can lose the last few). Normal locking, so a
            // second copy of the game can still read the progress (the lock file keeps it from writing).
            string mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Info($"Settings store {path} keeps a {mode} journal instead of WAL; writes still commit at once");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            if (PageLimitForTests > 0) Scalar(connection, $"PRAGMA max_page_count = {PageLimitForTests}");
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {TableName}(key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT)");
            return new StoreDatabase(connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            throw Unreadable(e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the store file without writing a byte to it (the file stays as another copy or the disk
    /// left it) and closes it again. Throws like <see cref="OpenFile"/> when it cannot be read.
    /// </summary>
    public static List<StoreEntry> ReadSnapshot(string path, out List<StoreDamagedSlot> damaged)
    {
        try
        {
            return ReadSnapshotOnce(path, immutable: false, out damaged);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is not (SqliteCorrupt or SqliteNotADatabase) && File.Exists(path))
        {
            // A write-protected folder cannot take the WAL's side files that a normal read needs; a
            // file nobody can change may be read as it lies.
            Log.Info($"Settings store {path} cannot be read in the usual way ({e.Message}); reading the file as it lies");
            return ReadSnapshotOnce(path, immutable: true, out damaged);
        }
    }

    private static List<StoreEntry> ReadSnapshotOnce(string path, bool immutable, out List<StoreDamagedSlot> damaged)
    {
        string source = immutable ? "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" : path;
        using var connection = Connect(source, SqliteOpenMode.ReadOnly);
        try
        {
            connection.Open();
            return ReadEntries(connection, out damaged);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            throw Unreadable(e);
        }
    }

    private static SqliteConnection Connect(string source, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = source,
        Mode = mode,
        // Pooling would keep the file open after Dispose, and a damaged file must be closed before it is moved.
        Pooling = false,
        // A store busy in another copy should be known quickly, not after 30 s.
        DefaultTimeout = 1,
    }.ToString());

    private static StoreUnreadableException Unreadable(SqliteException e) => new(e.SqliteErrorCode == SqliteNotADatabase
        ? "it is not a SQLite database"
        : $"it is damaged: {e.Message}");

    /// <summary>An empty store that lives in memory only (tests, and the fallback when the file cannot be used).</summary>
    public static StoreDatabase OpenInMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        Execute(connection, $"CREATE TABLE {TableName}(key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT)");
        return new StoreDatabase(connection);
    }

    public void Apply(StoreWrite write)
    {
        switch (write.Kind)
        {
            case StoreWriteKind.Int: Run(setInt, write.Key, write.Number); break;
            case StoreWriteKind.Text: Run(setText, write.Key, write.Text!); break;
            default: Run(delete, write.Key, null); break;
        }
    }

    /// <summary>Copies the damaged slot of <paramref name="key"/> to the side table, exactly as it is stored, before a write replaces it.</summary>
    public void KeepDamaged(string key, bool intSlot, string reason)
    {
        if (!damagedTableReady)
        {
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {DamagedTableName}(key, slot TEXT, value, reason TEXT, moved_at TEXT)");
            damagedTableReady = true;
        }
        using var command = connection.CreateCommand();
        command.CommandText = $"INSERT INTO {DamagedTableName}(key, slot, value, reason, moved_at) " +
                              $"SELECT key, $slot, {(intSlot ? "int_value" : "text_value")}, $reason, $time FROM {TableName} WHERE key = $key";
        command.Parameters.AddWithValue("$slot", intSlot ? "int" : "text");
        command.Parameters.AddWithValue("$reason", reason);
        command.Parameters.AddWithValue("$time", DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        command.Parameters.AddWithValue("$key", key);
        command.ExecuteNonQuery();
    }

    public void Begin() => Execute(connection, "BEGIN IMMEDIATE");

    public void Commit() => Execute(connection, "COMMIT");

    /// <summary>Undoes an open group; nothing happens when none is open (SQLite may have rolled it back itself).</summary>
    public void Rollback()
    {
        if (raw.sqlite3_get_autocommit(connection.Handle!) == 0) Execute(connection, "ROLLBACK");
    }

    public void Dispose()
    {
        setInt.Dispose();
        setText.Dispose();
        delete.Dispose();
        connection.Dispose();
    }

    private static void Run(SqliteCommand command, string key, object? value)
    {
        command.Parameters[0].Value = key;
        if (value != null) command.Parameters[1].Value = value;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, bool withValue)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        if (withValue) command.Parameters.Add(new SqliteParameter("$value", null));
        command.Prepare();
        return command;
    }

    private static List<StoreEntry> ReadEntries(SqliteConnection connection, out List<StoreDamagedSlot> damaged)
    {
        damaged = new List<StoreDamagedSlot>();
        string check = Scalar(connection, "PRAGMA quick_check");
        if (check != "ok") throw new StoreUnreadableException($"the integrity check reports: {Shorten(check)}");

        var tables = Column(connection, "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\'");
        if (!tables.Contains(TableName, StringComparer.OrdinalIgnoreCase))
        {
            if (tables.Count == 0) return new List<StoreEntry>();  // a new, empty file
            throw new StoreUnreadableException($"it holds the tables {string.Join(", ", tables)} but no {TableName} table");
        }
        CheckColumns(connection);

        var entries = new List<StoreEntry>();
        int foreignKeys = 0;
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, int_value, text_value FROM {TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // A key that is not text can never be asked for; its row stays as it is.
            if (reader.GetValue(0) is not string key)
            {
                if (foreignKeys++ == 0)
                    Log.Info($"Settings store: a row has {Describe(reader.GetValue(0))} for its key; no key of the game can name it, so it is left as it is");
                continue;
            }
            object intValue = reader.GetValue(1);
            object textValue = reader.GetValue(2);
            int? number = null;
            string? text = null;
            if (intValue is long and >= int.MinValue and <= int.MaxValue) number = (int)(long)intValue;
            else if (intValue is not DBNull) damaged.Add(new StoreDamagedSlot(key, true, $"{Describe(intValue)} where a 32-bit integer belongs"));
            if (textValue is string s) text = s;
            else if (textValue is not DBNull) damaged.Add(new StoreDamagedSlot(key, false, $"{Describe(textValue)} where text belongs"));
            if (number == null && text == null) continue;  // nothing readable stored under this key
            entries.Add(new StoreEntry(key, number, text));
        }
        if (foreignKeys > 1) Log.Info($"Settings store: {foreignKeys} rows in all have a key that is not text; all are left as they are");
        return entries;
    }

    private static void CheckColumns(SqliteConnection connection)
    {
        var columns = new List<(string Name, long PrimaryKey)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"SELECT name, pk FROM pragma_table_info('{TableName}') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(0), reader.GetInt64(1)));
        }
        bool matches = columns.Count == ColumnNames.Length
                       && columns.All(c => ColumnNames.Contains(c.Name, StringComparer.OrdinalIgnoreCase))
                       && columns.All(c => (c.PrimaryKey != 0) == c.Name.Equals("key", StringComparison.OrdinalIgnoreCase));
        if (!matches)
        {
            string found = string.Join(", ", columns.Select(c => c.PrimaryKey != 0 ? c.Name + " (primary key)" : c.Name));
            throw new StoreUnreadableException($"its {TableName} table has the columns {found} instead of key (primary key), int_value, text_value");
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool on)
    {
        raw.sqlite3_db_config(connection.Handle!, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    private static List<string> Column(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read()) values.Add(reader.GetString(0));
        return values;
    }

    internal static string Describe(object value) => value switch
    {
        long l => $"the number {l}",
        double => "a fractional number",
        string => "text",
        byte[] => "binary data",
        _ => value.GetType().Name,
    };

    internal static string Shorten(string text) => text.Length <= 120 ? text : text[..120] + "…";
}
