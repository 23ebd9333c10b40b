namespace Cabline.Platform;

/// <summary>
/// Keeps the store of a finished game beside its place under a dated name when the player starts
/// over, named like a damaged store's copy ("store.db.before-start-over-&lt;time&gt;"), side files
/// included, so the old progress stays on disk for recovery by hand.
/// </summary>
public static class StoreBackupFiles
{
    /// <summary>
    /// Closes <paramref name="store"/>, moves its file aside and makes a fresh store at its place the
    /// current one; returns the backup's path. A store that lives in memory is emptied instead (null).
    /// When the file cannot be moved the old store is opened again, nothing is lost, and the
    /// IOException or UnauthorizedAccessException is thrown on.
    /// </summary>
    public static string? StartOver(SettingsStore store, DateTime now)
    {
        if (store.FilePath is not { } path)
        {
            foreach (var entry in store.Entries()) store.DeleteKey(entry.Key);
            return null;
        }
        store.Dispose();
        string backup;
        try
        {
            backup = MoveAside(path, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SettingsStore.SetCurrent(SettingsStore.Open(path));
            throw;
        }
        SettingsStore.SetCurrent(SettingsStore.Open(path));
        return backup;
    }

    /// <summary>Renames the file (and its SQLite side files) to a new dated name beside it; never overwrites.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stem = $"{path}.before-start-over-{now:yyyyMMdd-HHmmss}";
        string target = stem;
        for (int n = 2; IsTaken(target); n++) target = $"{stem}-{n}";
        // Side files first: a stale -wal left beside the fresh store would be replayed into it.
        foreach (string suffix in DamagedStoreFiles.SideFileSuffixes)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: false);
        File.Move(path, target, overwrite: false);
        return target;
    }

    private static bool IsTaken(string target) =>
        File.Exists(target) || Directory.Exists(target) || DamagedStoreFiles.SideFileSuffixes.Any(s => File.Exists(target + s));
}
