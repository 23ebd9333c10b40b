namespace Cabline.Platform;

/// <summary>
/// Replaces a file whole: the new content goes into a temporary file beside it, to the disk, and is
/// then renamed over it, so a crash mid-write leaves the old file or the new one, never half of one.
/// </summary>
public static class WholeFile
{
    /// <summary>
    /// Writes <paramref name="path"/> anew with what <paramref name="write"/> puts in the stream. A
    /// failure (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>) reaches the
    /// caller with the temporary file removed and the old file as it was.
    /// </summary>
    public static void Replace(string path, Action<Stream> write)
    {
        string temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* the caller tells the first failure */ }
            throw;
        }
    }
}
