namespace Cabline.Platform;

/// <summary>
/// The engine log: plain text lines, appended to a file in the data folder and kept in memory for
/// the automation's "log" path (the newest <see cref="KeptLines"/>); echoed on standard error when verbose.
/// Class-wide state: the lines, the file and the verbose switch; <see cref="Reset"/> clears them.
/// </summary>
public static class Log
{
    /// <summary>How many of the newest lines stay in memory: far more than any script run writes.</summary>
    public const int KeptLines = 10_000;

    /// <summary>A log file larger than this when opened is moved aside to NAME.1 and a new one begun.</summary>
    public const long RotateBytes = 4L * 1024 * 1024;

    private static readonly RecentList<string> lines = new(KeptLines);
    private static StreamWriter? file;
    private static readonly object gate = new();

    public static bool Verbose { get; set; }

    /// <summary>The newest lines written since the last reset (at most <see cref="KeptLines"/>), oldest first.</summary>
    public static IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>
    /// Starts writing into <paramref name="path"/> (appending). The file is kept across launches,
    /// so one grown past <see cref="RotateBytes"/> is first moved to NAME.1 (replacing an older one).
    /// </summary>
    public static void OpenFile(string path)
    {
        string? rotated;
        lock (gate)
        {
            file?.Dispose();
            rotated = RotateIfLarge(path);
            try
            {
                // A replacing encoder: a line with a broken character (a lone surrogate from an outside
                // message) is written with a stand-in instead of throwing, now and on every later line.
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite),
                    new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
            }
        }
        if (rotated != null) Info(rotated);
    }

    /// <summary>Moves a large log aside; the line to log about it, or null when the file stays.</summary>
    private static string? RotateIfLarge(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length <= RotateBytes) return null;
            string aside = path + ".1";
            File.Move(path, aside, overwrite: true);
            return $"Log: the previous log ({info.Length} bytes) was moved to {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Log: {path} is large but could not be moved aside ({e.Message}); appending to it";
        }
    }

    public static void Info(string line)
    {
        lock (gate)
        {
            lines.Add(line);
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
            if (Verbose) Console.Error.WriteLine(line);
        }
    }

    /// <summary>Clears the in-memory lines and closes the file; every launch starts here.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            lines.Clear();
            file?.Dispose();
            file = null;
            Verbose = false;
        }
    }
}
