using Microsoft.Data.Sqlite;

namespace Cabline.Platform;

/// <summary>
/// The game's key-value progress store. Each key has an integer slot and a text slot, used
/// independently. Reads come from an in-memory copy loaded at open (the file belongs to this process
/// alone); every write goes to SQLite at once and is committed before the call returns, so a killed
/// process loses nothing it wrote.
/// Class-wide state: <see cref="Current"/> and <see cref="Journal"/>, both cleared by <see cref="Reset"/>.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private const int SqliteBusy = 5;
    private static readonly object currentGate = new();
    private static SettingsStore? current;
    private static volatile StoreWriteJournal? journal;

    private readonly object gate = new();
    private readonly StoreDatabase database;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    // Keys whose last write failed: the file may still hold an older value, so the next write of
    // that key must not be skipped as "already stored".
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private bool writeFailureLogged;
    private bool disposed;

    private SettingsStore(StoreDatabase database, IEnumerable<StoreEntry> entries, string? filePath)
    {
        this.database = database;
        FilePath = filePath;
        foreach (var entry in entries)
        {
            if (entry.IntValue is int i) ints[entry.Key] = i;
            if (entry.TextValue is string s) texts[entry.Key] = s;
        }
    }

    /// <summary>The store file written to, or null when this store lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>False for <see cref="OpenInMemory"/> and when the file could not be used: writes then last until exit only.</summary>
    public bool IsPersistent => FilePath != null;

    /// <summary>True when the file at open was unreadable and a fresh store was started instead.</summary>
    public bool Recovered { get; private init; }

    /// <summary>Where the unreadable file was moved to (when <see cref="Recovered"/>).</summary>
    public string? DamagedCopyPath { get; private init; }

    /// <summary>Writes that reached the database; writes that stored what was already there do not count.</summary>
    public long WriteCount
    {
        get { lock (gate) return writeCount; }
    }
    private long writeCount;

    /// <summary>The store the game uses. Throws until <see cref="SetCurrent"/> has been called.</summary>
    public static SettingsStore Current
    {
        get
        {
            lock (currentGate)
            {
                return current ?? throw new InvalidOperationException(
                    "No settings store is set: open one with SettingsStore.Open and pass it to SettingsStore.SetCurrent first.");
            }
        }
    }

    /// <summary>Makes <paramref name="store"/> the class-wide store; a different store set before is disposed.</summary>
    public static void SetCurrent(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        lock (currentGate)
        {
            if (current != null && !ReferenceEquals(current, store)) current.Dispose();
            current = store;
        }
    }

    /// <summary>
    /// When set, every write of every store (int, text, delete) is recorded here before it goes to the
    /// database; crash runs check the store against it. Setting another journal disposes the one before.
    /// </summary>
    public static StoreWriteJournal? Journal
    {
        get => journal;
        set
        {
            lock (currentGate)
            {
                if (journal != null && !ReferenceEquals(journal, value)) journal.Dispose();
                journal = value;
            }
        }
    }

    /// <summary>Disposes and clears <see cref="Current"/> and <see cref="Journal"/>; every launch and every test starts here.</summary>
    public static void Reset()
    {
        lock (currentGate)
        {
            current?.Dispose();
            current = null;
            journal?.Dispose();
            journal = null;
        }
    }

    /// <summary>
    /// Opens the store file, creating it (and its folder) when missing. An unreadable file is moved aside
    /// (see <see cref="DamagedCopyPath"/>) and a fresh store started; a file that cannot be opened at all
    /// (locked by another copy of the game, no access) is left alone and the store lives in memory.
    /// Every such case writes one log line; this never throws for a bad file.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        string fullPath = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            return OpenFile(fullPath);
        }
        catch (StoreUnreadableException unreadable)
        {
            return StartFresh(fullPath, unreadable.Reason);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            string hint = e is SqliteException { SqliteErrorCode: SqliteBusy } ? ", most likely by another copy of the game" : "";
            Log.Info($"Settings store {fullPath} cannot be opened ({e.Message}{hint}); left it as it is, " +
                     "and progress is kept in memory only until the game exits");
            return OpenInMemory();
        }
    }

    /// <summary>An empty store that is never written to disk.</summary>
    public static SettingsStore OpenInMemory() => new(StoreDatabase.OpenInMemory(), Array.Empty<StoreEntry>(), null);

    public int GetInt(string key)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return ints.TryGetValue(key, out int value) ? value : 0;
        }
    }

    public string GetString(string key)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return texts.TryGetValue(key, out string? value) ? value : "";
        }
    }

    /// <summary>True when either slot of <paramref name="key"/> holds a value.</summary>
    public bool HasKey(string key)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return ints.ContainsKey(key) || texts.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            if (ints.TryGetValue(key, out int stored) && stored == value && !IsUnsaved(key)) return;
            ints[key] = value;
            Write(key, value, null);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            ThrowIfDisposed();
            if (texts.TryGetValue(key, out string? stored) && stored == value && !IsUnsaved(key)) return;
            texts[key] = value;
            Write(key, 0, value);
        }
    }

    /// <summary>Removes both slots of <paramref name="key"/>.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            bool had = ints.Remove(key) | texts.Remove(key);
            if (!had && !IsUnsaved(key)) return;
            Write(key, 0, null, delete: true);
        }
    }

    /// <summary>Every key with both its slots, sorted by key (ordinal), for dumps.</summary>
    public IReadOnlyList<StoreEntry> Entries()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            var keys = new SortedSet<string>(ints.Keys, StringComparer.Ordinal);
            keys.UnionWith(texts.Keys);
            return keys.Select(k => new StoreEntry(k,
                ints.TryGetValue(k, out int i) ? i : null,
                texts.TryGetValue(k, out string? s) ? s : null)).ToList();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            database.Dispose();
        }
    }

    private static SettingsStore OpenFile(string fullPath, string? damagedCopy = null)
    {
        var database = StoreDatabase.OpenFile(fullPath, out var entries);
        if (database.IsReadOnly)
            Log.Info($"Settings store {fullPath} is read-only; progress made now will not be saved");
        return new SettingsStore(database, entries, fullPath) { Recovered = damagedCopy != null, DamagedCopyPath = damagedCopy };
    }

    private static SettingsStore StartFresh(string fullPath, string reason)
    {
        string damagedCopy;
        try
        {
            damagedCopy = DamagedStoreFiles.MoveAside(fullPath, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Settings store {fullPath} is unreadable ({reason}) and could not be moved aside ({e.Message}); " +
                     "left it as it is, and progress is kept in memory only until the game exits");
            return OpenInMemory();
        }
        Log.Info($"Settings store {fullPath} is unreadable ({reason}); kept it as {damagedCopy} and started a fresh store");
        try
        {
            return OpenFile(fullPath, damagedCopy);
        }
        catch (Exception e) when (e is SqliteException or StoreUnreadableException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"Settings store {fullPath} cannot be created ({e.Message}); progress is kept in memory only until the game exits");
            return new SettingsStore(StoreDatabase.OpenInMemory(), Array.Empty<StoreEntry>(), null)
            {
                Recovered = true,
                DamagedCopyPath = damagedCopy,
            };
        }
    }

    private bool IsUnsaved(string key) => unsaved.Count > 0 && unsaved.Contains(key);

    /// <summary>Writes the int slot, or the text slot when <paramref name="text"/> is given, or deletes the key.</summary>
    private void Write(string key, int number, string? text, bool delete = false)
    {
        if (journal is { } record)
        {
            if (delete) record.RecordDelete(key);
            else if (text != null) record.RecordText(key, text);
            else record.RecordInt(key, number);
        }
        try
        {
            if (delete) database.Delete(key);
            else if (text != null) database.WriteText(key, text);
            else database.WriteInt(key, number);
            writeCount++;
            if (unsaved.Count > 0) unsaved.Remove(key);
        }
        catch (SqliteException e)
        {
            // The game keeps running on the in-memory value; a full disk must not stop a frame.
            unsaved.Add(key);
            if (writeFailureLogged) return;
            writeFailureLogged = true;
            Log.Info($"Settings store {FilePath ?? "(in memory)"} could not save \"{key}\" ({e.Message}); " +
                     "the game goes on, and later failures are not logged");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
