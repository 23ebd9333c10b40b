using Microsoft.Win32.SafeHandles;

namespace Cabline.Platform;

/// <summary>
/// A file the game only adds to (the log, the analytics file). On Linux it is opened with O_APPEND
/// and every <see cref="Append"/> is one write(2) at the file's end, so two copies of the game
/// writing the same file never cut into each other's lines; a symbolic link at the name is refused.
/// </summary>
public sealed class AppendOnlyFile : IDisposable
{
    private readonly SafeFileHandle? handle;
    private readonly FileStream? stream;

    private AppendOnlyFile(string path, SafeFileHandle? handle, FileStream? stream)
    {
        FilePath = path;
        this.handle = handle;
        this.stream = stream;
    }

    public string FilePath { get; }

    public static AppendOnlyFile Open(string path)
    {
        if (UnixFiles.Available) return new AppendOnlyFile(path, UnixFiles.OpenForWriting(path, append: true), null);
        SafeFile.RefuseLink(path);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        try
        {
            SafeFile.RefuseLink(path);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return new AppendOnlyFile(path, null, stream);
    }

    /// <summary>
    /// True when the last <see cref="Append"/> failed part-way: the start of its bytes is in the file
    /// (a disk that filled up inside them), so what comes next should begin on a line of its own.
    /// </summary>
    public bool LastAppendCut { get; private set; }

    /// <summary>Writes <paramref name="bytes"/> at the end of the file; throws <see cref="IOException"/> when it cannot (a full disk).</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        LastAppendCut = false;
        int written = 0;
        try
        {
            if (handle != null)
            {
                UnixFiles.AppendAll(handle, bytes, FilePath, out written);
                return;
            }
            stream!.Seek(0, SeekOrigin.End);
            long start = stream.Position;
            try
            {
                stream.Write(bytes);
            }
            finally
            {
                written = (int)(stream.Length - start);
            }
        }
        catch (IOException)
        {
            LastAppendCut = written > 0;
            throw;
        }
    }

    public void Dispose()
    {
        handle?.Dispose();
        stream?.Dispose();
    }
}
