namespace Cabline.Platform;

/// <summary>
/// The engine log: plain text lines, appended to a file in the data folder and kept in memory for
/// the automation's "log" path; echoed on standard error when verbose.
/// </summary>
public static class Log
{
    private static readonly List<string> lines = new();
    private static StreamWriter? file;
    private static readonly object gate = new();

    public static bool Verbose { get; set; }

    /// <summary>The lines written since the last reset, oldest first.</summary>
    public static IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>Starts writing into <paramref name="path"/> (appending).</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            try
            {
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
            }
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
