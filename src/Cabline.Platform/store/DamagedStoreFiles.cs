namespace Cabline.Platform;

/// <summary>
/// Moves an unreadable store and its SQLite side files out of the way under a new name beside it, so
/// a fresh store can start while the player's old data stays on disk for recovery by hand.
/// </summary>
internal static class DamagedStoreFiles
{
    /// <summary>The side files SQLite may keep next to a database; they belong to the file they sit beside.</summary>
    internal static readonly string[] SideFileSuffixes = { "-wal", "-shm", "-journal" };

    /// <summary>
    /// Renames <paramref name="path"/> (and its side files) to "&lt;path&gt;.damaged-&lt;time&gt;", adding "-2", "-3" …
    /// while that name is taken, and returns the new path. Never overwrites a file. Throws IOException or
    /// UnauthorizedAccessException when a rename fails.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stem = $"{path}.damaged-{now:yyyyMMdd-HHmmss}";
        string target = stem;
        for (int n = 2; IsTaken(target); n++) target = $"{stem}-{n}";

        // Side files first: a stale -wal left beside a fresh store.db would be replayed into it.
        foreach (string suffix in SideFileSuffixes)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: false);
        }
        File.Move(path, target, overwrite: false);
        return target;
    }

    private static bool IsTaken(string target)
    {
        return File.Exists(target) || Directory.Exists(target) || SideFileSuffixes.Any(s => File.Exists(target + s));
    }
}
