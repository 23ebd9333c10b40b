using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Cabline.Platform;

/// <summary>
/// The SQLite side of the store: one connection, the checks that decide whether an existing file is
/// ours and readable, and the three prepared writes. Every write is its own autocommit transaction.
/// </summary>
internal sealed class StoreDatabase : IDisposable
{
    private const string TableName = "entries";
    private static readonly string[] ColumnNames = { "key", "int_value", "text_value" };

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand setInt;
    private readonly SqliteCommand setText;
    private readonly SqliteCommand delete;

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
    /// Opens (or creates) the store file and reads every entry into <paramref name="entries"/>.
    /// Throws <see cref="StoreUnreadableException"/> when the file is not a store we can read; the file
    /// is then closed without a byte written to it. Any other SqliteException (locked, no access) passes through.
    /// </summary>
    public static StoreDatabase OpenFile(string path, out List<StoreEntry> entries)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, and a damaged file must be closed before it is moved.
            Pooling = false,
            // A second copy of the game finds the file locked; it should learn that quickly, not after 30 s.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            // Until the file has passed the checks, closing it must not copy its WAL into it.
            SetCheckpointOnClose(connection, false);
            // The store belongs to one process: the exclusive lock turns a second copy of the game away
            // instead of letting two in-memory mirrors overwrite each other's progress.
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            entries = ReadEntries(connection);
            SetCheckpointOnClose(connection, true);

            // WAL with synchronous=NORMAL: a commit is one append to the WAL, and an append that returned
            // survives a killed process (only a power cut can lose the last few).
            string mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Info($"Settings store {path} keeps a {mode} journal instead of WAL; writes still commit at once");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {TableName}(key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT)");
            return new StoreDatabase(connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            throw new StoreUnreadableException(e.SqliteErrorCode == SqliteNotADatabase
                ? "it is not a SQLite database"
                : $"it is damaged: {e.Message}");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>An empty store that lives in memory only (tests, and the fallback when the file cannot be used).</summary>
    public static StoreDatabase OpenInMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        Execute(connection, $"CREATE TABLE {TableName}(key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT)");
        return new StoreDatabase(connection);
    }

    public void WriteInt(string key, int value) => Run(setInt, key, value);

    public void WriteText(string key, string value) => Run(setText, key, value);

    public void Delete(string key) => Run(delete, key, null);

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

    private static List<StoreEntry> ReadEntries(SqliteConnection connection)
    {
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
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, int_value, text_value FROM {TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is not string key)
                throw new StoreUnreadableException($"row {entries.Count + 1} has a key that is not text");
            object intValue = reader.GetValue(1);
            object textValue = reader.GetValue(2);
            if (intValue is not (DBNull or long and >= int.MinValue and <= int.MaxValue))
                throw new StoreUnreadableException($"\"{Shorten(key)}\" holds {Describe(intValue)} where a 32-bit integer belongs");
            if (textValue is not (DBNull or string))
                throw new StoreUnreadableException($"\"{Shorten(key)}\" holds {Describe(textValue)} where text belongs");
            if (intValue is DBNull && textValue is DBNull) continue;  // nothing stored under this key
            entries.Add(new StoreEntry(key, intValue is long l ? (int)l : null, textValue as string));
        }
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

    private static string Describe(object value) => value switch
    {
        long l => $"the number {l}",
        double => "a fractional number",
        string => "text",
        byte[] => "binary data",
        _ => value.GetType().Name,
    };

    private static string Shorten(string text) => text.Length <= 120 ? text : text[..120] + "…";
}
