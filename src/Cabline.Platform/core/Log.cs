namespace Cabline.Platform;

/// <summary>
/// The engine log: plain text lines, appended to a file in the data folder and kept in memory for
/// the automation's "log" path (the newest <see cref="KeptLines"/>); echoed on standard error when verbose.
/// Logging never stops the game: a line the file cannot take (a full disk) is dropped and counted,
/// and the count is written as soon as the file takes lines again. Each line reaches the file in
/// one append, so two copies of the game on one folder keep their lines whole.
/// Class-wide state: the lines, the file, the drop count and the verbose switch; <see cref="Reset"/> clears them.
/// </summary>
public static class Log
{
    /// <summary>How many of the newest lines stay in memory: far more than any script run writes.</summary>
    public const int KeptLines = 10_000;

    /// <summary>A log file larger than this when opened is moved aside to NAME.1 and a new one begun.</summary>
    public const long RotateBytes = 4L * 1024 * 1024;

    private static readonly RecentList<string> lines = new(KeptLines);
    private static readonly System.Text.UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static AppendOnlyFile? file;
    private static long dropped;
    private static string? dropReason;
    // A line cut short by a full disk is in the file without its line break: the next one begins with one.
    private static bool lineCut;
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
    /// A symbolic link at <paramref name="path"/> is not followed: the log then stays in memory only.
    /// </summary>
    public static void OpenFile(string path)
    {
        string? rotated;
        lock (gate)
        {
            file?.Dispose();
            rotated = RotateIfLarge(path);
            file = null;
            lineCut = false;
            try
            {
                file = SafeFile.OpenAppend(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said on standard error, where it is seen, and kept with the lines in memory.
                string failed = $"Cannot write the log file {path}: {e.Message}";
                Echo(failed);
                lines.Add(failed);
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

    /// <summary>How many lines the file did not take since the last count was written.</summary>
    public static long DroppedLines
    {
        get { lock (gate) return dropped; }
    }

    public static void Info(string line)
    {
        lock (gate)
        {
            // The file first: a count of dropped lines it writes comes before this line in memory too.
            if (file != null) WriteToFile(file, line);
            lines.Add(line);
            if (Verbose) Echo(line);
        }
    }

    /// <summary>Writes the line, first the count of lines dropped before it; a failure drops the line instead of throwing.</summary>
    private static void WriteToFile(AppendOnlyFile target, string line)
    {
        if (dropped > 0)
        {
            string notice = $"Log: {dropped} lines dropped: the log file could not be written ({dropReason})";
            if (!TryAppend(target, notice)) { dropped++; return; }
            lines.Add(notice);
            dropped = 0;
        }
        if (TryAppend(target, line)) return;
        if (dropped++ == 0) Echo($"Log: the log file cannot be written ({dropReason}); lines are dropped until it can");
    }

    private static bool TryAppend(AppendOnlyFile target, string line)
    {
        try
        {
            // The encoder replaces a broken character (a lone surrogate from an outside message) with
            // a stand-in instead of throwing.
            target.Append(utf8.GetBytes($"{(lineCut ? "\n" : "")}{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}\n"));
            lineCut = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            dropReason = e.Message;
            lineCut |= target.LastAppendCut;
            return false;
        }
    }

    /// <summary>A line on standard error, which may be closed or full too.</summary>
    private static void Echo(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // Nowhere left to say it; the line is still in memory.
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
            dropped = 0;
            dropReason = null;
            lineCut = false;
            Verbose = false;
        }
    }
}
