namespace Cabline.Platform;

/// <summary>
/// The lock a running copy of the game holds on its store: an exclusive lock on "store.db.lock" beside
/// it, kept until the store closes (and dropped by the system when the process dies, so a killed copy
/// never leaves it behind). A second copy finds it held and opens the store read-only.
/// </summary>
internal sealed class StoreLock : IDisposable
{
    public const string Suffix = ".lock";
    // What a lock held elsewhere gives: EWOULDBLOCK from flock on Linux, a sharing violation elsewhere.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream stream;

    private StoreLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock of the store at <paramref name="storePath"/>. Null with <paramref name="heldElsewhere"/>
    /// set when another copy holds it; null without it when no lock file can be made (a write-protected
    /// folder: the store cannot be written then anyway).
    /// </summary>
    public static StoreLock? TryTake(string storePath, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string path = storePath + Suffix;
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                var mode = access == FileAccess.ReadWrite ? FileMode.OpenOrCreate : FileMode.Open;
                return new StoreLock(new FileStream(path, mode, access, FileShare.None, bufferSize: 1));
            }
            catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
            {
                heldElsewhere = true;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A lock file that cannot be written may still be locked for reading.
            }
        }
        return null;
    }

    public void Dispose() => stream.Dispose();
}
