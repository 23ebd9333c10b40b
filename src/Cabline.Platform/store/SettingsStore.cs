using Microsoft.Data.Sqlite;

namespace Cabline.Platform;

/// <summary>
/// The game's key-value progress store. Each key has an integer slot and a text slot, used
/// independently. Reads come from an in-memory copy loaded at open (the file belongs to this process
/// alone); every write goes to SQLite at once and is committed before the call returns, so a killed
/// process loses nothing it wrote. Writes that belong together (a price paid and the wagon it bought)
/// go inside <see cref="WriteTogether()"/> and are committed as one transaction: a kill leaves all of
/// them or none. A store that cannot be written (read-only, full, held by another copy of the game) is
/// still read, so the saved progress shows; the writes of this session then stay in memory
/// (<see cref="Mode"/> says why).
/// Class-wide state: <see cref="Current"/> and <see cref="Journal"/>, both cleared by <see cref="Reset"/>.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteFull = 13;
    private static readonly object currentGate = new();
    private static SettingsStore? current;
    private static volatile StoreWriteJournal? journal;

    private readonly object gate = new();
    // Null when the file cannot be written: reads come from what was loaded, writes stay in memory.
    private readonly StoreDatabase? database;
    private readonly StoreLock? fileLock;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    // Slots whose stored value the store could not hand out; copied aside before a write replaces them.
    private readonly Dictionary<(string Key, bool IntSlot), string> damaged = new();
    // Keys whose last write failed: the file may still hold an older value, so the next write of
    // that key must not be skipped as "already stored".
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly List<StoreWrite> pending = new();
    private int groupDepth;
    private volatile StoreMode mode;
    private bool writeFailureLogged;
    private bool disposed;

    private SettingsStore(StoreDatabase? database, IEnumerable<StoreEntry> entries, string? filePath, StoreMode mode,
        IEnumerable<StoreDamagedSlot>? damagedSlots = null, StoreLock? fileLock = null)
    {
        this.database = database;
        this.fileLock = fileLock;
        this.mode = mode;
        FilePath = filePath;
        foreach (var entry in entries)
        {
            if (entry.IntValue is int i) ints[entry.Key] = i;
            if (entry.TextValue is string s) texts[entry.Key] = s;
        }
        foreach (var slot in damagedSlots ?? Array.Empty<StoreDamagedSlot>()) damaged[(slot.Key, slot.IntSlot)] = slot.Description;
    }

    /// <summary>The store file written to, or null when this store lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>False for <see cref="OpenInMemory"/> and when the file could not be used or written: writes then last until exit only.</summary>
    public bool IsPersistent => FilePath != null && database != null && !Mode.LosesWrites();

    /// <summary>Whether this session's writes are saved, and if not, why not; a write that fails later changes it.</summary>
    public StoreMode Mode => mode;

    /// <summary>Slots that held what the store cannot hand out when it was opened, and still hold it.</summary>
    public int DamagedSlotCount
    {
        get { lock (gate) return damaged.Count; }
    }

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
            StoreCrashPoints.Reset();
            StoreDatabase.PageLimitForTests = 0;
            StoreDatabase.ReadOnlyForTests = false;
        }
    }

    /// <summary>
    /// Opens the store file, creating it (and its folder) when missing. An unreadable file is moved aside
    /// (see <see cref="DamagedCopyPath"/>) and a fresh store started; a file that cannot be written
    /// (write-protected, disk full, held by another copy of the game) is read as it is and left alone,
    /// and this session's writes stay in memory (<see cref="Mode"/>). A row of the wrong kind costs that
    /// row only: it reads as missing. Every such case writes a log line; this never throws for a bad file.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        string fullPath = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OpenReadOnly(fullPath, StoreMode.ReadOnly, $"its folder cannot be made: {e.Message}");
        }
        var fileLock = StoreLock.TryTake(fullPath, out bool heldElsewhere);
        if (heldElsewhere) return OpenReadOnly(fullPath, StoreMode.OtherCopy, "another copy of the game is using it");
        try
        {
            return OpenFile(fullPath, fileLock);
        }
        catch (StoreUnreadableException unreadable)
        {
            return StartFresh(fullPath, unreadable.Reason, fileLock);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            fileLock?.Dispose();
            var why = e is SqliteException sqlite ? ModeFor(sqlite) : StoreMode.ReadOnly;
            string hint = why == StoreMode.OtherCopy ? ", most likely by another copy of the game" : "";
            return OpenReadOnly(fullPath, why, e.Message + hint);
        }
    }

    /// <summary>An empty store that is never written to disk.</summary>
    public static SettingsStore OpenInMemory() => new(StoreDatabase.OpenInMemory(), Array.Empty<StoreEntry>(), null, StoreMode.Memory);

    /// <summary>
    /// Starts a group of writes that are committed together when the returned scope is disposed:
    /// reads inside see every write at once, the file gets all of them in one transaction or none.
    /// Groups nest; the outermost one commits.
    /// </summary>
    public WriteGroup WriteTogether()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            groupDepth++;
        }
        return new WriteGroup(this);
    }

    /// <summary>Runs <paramref name="writes"/> as one group (see <see cref="WriteTogether()"/>).</summary>
    public void WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        using (WriteTogether()) writes();
    }

    /// <summary>The scope of <see cref="WriteTogether()"/>; disposing it twice commits once.</summary>
    public sealed class WriteGroup : IDisposable
    {
        private SettingsStore? store;

        internal WriteGroup(SettingsStore store) => this.store = store;

        public void Dispose()
        {
            var s = Interlocked.Exchange(ref store, null);
            s?.EndGroup();
        }
    }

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
            Write(StoreWrite.Int(key, value));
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
            Write(StoreWrite.OfText(key, value));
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
            Write(StoreWrite.Delete(key));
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
            if (pending.Count > 0) Commit();
            database?.Dispose();
            fileLock?.Dispose();
        }
    }

    private static SettingsStore OpenFile(string fullPath, StoreLock? fileLock, string? damagedCopy = null)
    {
        var database = StoreDatabase.OpenFile(fullPath, out var entries, out var damagedSlots);
        LogDamaged(fullPath, damagedSlots);
        if (database.IsReadOnly)
        {
            database.Dispose();
            fileLock?.Dispose();
            Log.Info($"Settings store {fullPath} is read-only; its saved progress is shown, and progress made now will not be saved");
            return new SettingsStore(null, entries, fullPath, StoreMode.ReadOnly, damagedSlots);
        }
        return new SettingsStore(database, entries, fullPath, StoreMode.Normal, damagedSlots, fileLock)
        {
            Recovered = damagedCopy != null,
            DamagedCopyPath = damagedCopy,
        };
    }

    /// <summary>The store read from a file that must not be written now; an empty one in memory when even reading fails.</summary>
    private static SettingsStore OpenReadOnly(string fullPath, StoreMode why, string reason)
    {
        try
        {
            var entries = StoreDatabase.ReadSnapshot(fullPath, out var damagedSlots);
            LogDamaged(fullPath, damagedSlots);
            Log.Info($"Settings store {fullPath} cannot be opened for writing ({reason}); its saved progress is shown, " +
                     "and progress made now will not be saved");
            return new SettingsStore(null, entries, fullPath, why, damagedSlots);
        }
        catch (Exception e) when (e is SqliteException or StoreUnreadableException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"Settings store {fullPath} cannot be opened ({reason}) nor read ({e.Message}); left it as it is, " +
                     "and progress is kept in memory only until the game exits");
            return new SettingsStore(null, Array.Empty<StoreEntry>(), null, why);
        }
    }

    private static SettingsStore StartFresh(string fullPath, string reason, StoreLock? fileLock)
    {
        string damagedCopy;
        try
        {
            damagedCopy = DamagedStoreFiles.MoveAside(fullPath, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileLock?.Dispose();
            Log.Info($"Settings store {fullPath} is unreadable ({reason}) and could not be moved aside ({e.Message}); " +
                     "left it as it is, and progress is kept in memory only until the game exits");
            return new SettingsStore(null, Array.Empty<StoreEntry>(), null, StoreMode.ReadOnly);
        }
        Log.Info($"Settings store {fullPath} is unreadable ({reason}); kept it as {damagedCopy} and started a fresh store");
        try
        {
            return OpenFile(fullPath, fileLock, damagedCopy);
        }
        catch (Exception e) when (e is SqliteException or StoreUnreadableException or IOException or UnauthorizedAccessException)
        {
            fileLock?.Dispose();
            Log.Info($"Settings store {fullPath} cannot be created ({e.Message}); progress is kept in memory only until the game exits");
            return new SettingsStore(null, Array.Empty<StoreEntry>(), null, e is SqliteException s ? ModeFor(s) : StoreMode.ReadOnly)
            {
                Recovered = true,
                DamagedCopyPath = damagedCopy,
            };
        }
    }

    private const int DamagedLinesLogged = 10;

    private static void LogDamaged(string fullPath, List<StoreDamagedSlot> slots)
    {
        foreach (var slot in slots.Take(DamagedLinesLogged))
        {
            Log.Info($"Settings store {fullPath}: \"{StoreDatabase.Shorten(slot.Key)}\" holds {slot.Description}; it reads as missing, " +
                     $"and the value is kept (copied to the table {StoreDatabase.DamagedTableName} when the key is written)");
        }
        if (slots.Count > DamagedLinesLogged)
            Log.Info($"Settings store {fullPath}: {slots.Count - DamagedLinesLogged} more slots hold values of the wrong kind; they read as missing too");
    }

    /// <summary>Why a store cannot be written, from the error SQLite gave.</summary>
    private static StoreMode ModeFor(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteFull => StoreMode.DiskFull,
        SqliteBusy or SqliteLocked => StoreMode.OtherCopy,
        _ => StoreMode.ReadOnly,
    };

    private bool IsUnsaved(string key) => unsaved.Count > 0 && unsaved.Contains(key);

    private void Write(StoreWrite write)
    {
        pending.Add(write);
        if (groupDepth == 0) Commit();
    }

    private void EndGroup()
    {
        lock (gate)
        {
            if (groupDepth > 0) groupDepth--;
            if (groupDepth == 0 && pending.Count > 0 && !disposed) Commit();
        }
    }

    /// <summary>Saves the pending writes: one autocommit write, or one transaction for a group.</summary>
    private void Commit()
    {
        var writes = pending.ToArray();
        pending.Clear();
        if (database == null)
        {
            RefuseOnce(writes);
            return;
        }
        var moves = writes.SelectMany(DamagedSlotsTouched).Distinct().ToList();
        bool together = writes.Length > 1 || moves.Count > 0;
        if (journal is { } record)
        {
            if (writes.Length == 1) record.Record(writes[0]);
            else record.RecordGroup(writes);
        }
        StoreCrashPoints.Reach(StoreCrashPoint.Journalled);
        try
        {
            if (together) database.Begin();
            foreach (var slot in moves) database.KeepDamaged(slot.Key, slot.IntSlot, damaged[slot]);
            foreach (var write in writes)
            {
                database.Apply(write);
                if (together) StoreCrashPoints.Reach(StoreCrashPoint.InsideGroup);
            }
            if (together) database.Commit();
            StoreCrashPoints.Reach(StoreCrashPoint.Committed);
            writeCount += writes.Length;
            foreach (var slot in moves) damaged.Remove(slot);
            if (unsaved.Count > 0) foreach (var write in writes) unsaved.Remove(write.Key);
            if (unsaved.Count == 0 && mode is StoreMode.DiskFull or StoreMode.ReadOnly or StoreMode.OtherCopy) mode = StoreMode.Normal;
        }
        catch (SqliteException e)
        {
            // The game keeps running on the in-memory values; a full disk must not stop a frame.
            try { if (together) database.Rollback(); } catch (SqliteException) { }
            foreach (var write in writes) unsaved.Add(write.Key);
            mode = ModeFor(e);
            if (writeFailureLogged) return;
            writeFailureLogged = true;
            string keys = string.Join(", ", writes.Select(w => $"\"{w.Key}\"").Distinct());
            Log.Info($"Settings store {FilePath ?? "(in memory)"} could not save {keys} ({e.Message}); " +
                     "the game goes on, and later failures are not logged");
        }
    }

    private IEnumerable<(string Key, bool IntSlot)> DamagedSlotsTouched(StoreWrite write)
    {
        if (damaged.Count == 0) yield break;
        if (write.Kind != StoreWriteKind.Text && damaged.ContainsKey((write.Key, true))) yield return (write.Key, true);
        if (write.Kind != StoreWriteKind.Int && damaged.ContainsKey((write.Key, false))) yield return (write.Key, false);
    }

    private void RefuseOnce(StoreWrite[] writes)
    {
        if (writeFailureLogged) return;
        writeFailureLogged = true;
        Log.Info($"Settings store {FilePath ?? "(in memory)"} cannot be written ({mode.Name()}): \"{writes[0].Key}\" and every later write " +
                 "are kept in memory only until the game exits; later refusals are not logged");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
