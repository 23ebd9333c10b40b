using Microsoft.Win32.SafeHandles;
using Cabline.Platform;

namespace Cabline.Kit.Cache;

/// <summary>
/// A folder of cache entries, each one file: a header (format mark, the key of what made it, the
/// content's length and 64-bit xxHash, <see cref="ContentHash"/>) and the content. The hash finds
/// damage, not tampering (the folder is the user's own), and reads at memory speed: the art entry
/// is read at every start. An entry is only believed when all of that checks
/// out; it is written to a temporary file and renamed into place, so a reader (or a second copy of
/// the game starting at the same moment) sees the old entry or the new one, never half of one.
/// A folder that cannot be written is noted once and the game runs on without it.
/// </summary>
public sealed class CacheStore
{
    private static readonly byte[] Mark = "CABLKIT\u0001"u8.ToArray();
    private const int HashLength = ContentHash.Length;

    // 1 while writes are tried; the art and the sounds are written from different threads, and only
    // the first failure of an unwritable folder is logged.
    private int writable = 1;

    public CacheStore(string folder)
    {
        Folder = folder;
        Tidy = new CacheTidy(this, KitCache.ArtKey);
    }

    public string Folder { get; }

    /// <summary>Removes what no launch reads any more, on a worker a little after the art was read or an entry written.</summary>
    internal CacheTidy Tidy { get; }

    /// <summary>False once a write has failed: later writes of this run are skipped.</summary>
    public bool Writable => Volatile.Read(ref writable) == 1;

    public string PathOf(string entry) => Path.Combine(Folder, entry + ".cache");

    /// <summary>
    /// Where a writer in process <paramref name="processId"/> fills the entry before renaming it into
    /// place: the name says whose it is, so a file left by a writer that was killed can be told apart.
    /// </summary>
    internal string TempPathOf(string entry, int processId) => $"{PathOf(entry)}.{processId}.{Guid.NewGuid():N}.tmp";

    /// <summary>
    /// Notes that the entry was used now (its file's last write time, which readers never look at),
    /// for the tidy to tell entries recent launches used from the rest. Quiet when it cannot: the
    /// entry then only looks older.
    /// </summary>
    internal void Touch(string entry)
    {
        if (!Writable) return;
        try { File.SetLastWriteTimeUtc(PathOf(entry), DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    /// <summary>
    /// The key an entry's file was made under, or null when it is no entry (no cache mark, too short)
    /// or cannot be read. Reads only the header.
    /// </summary>
    internal static string? KeyIn(string path)
    {
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var head = new byte[512];
            int got = RandomAccess.Read(file, head, 0);
            using var header = new BinaryReader(new MemoryStream(head, 0, got), System.Text.Encoding.UTF8);
            return header.ReadBytes(Mark.Length).AsSpan().SequenceEqual(Mark) ? header.ReadString() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stops writing to the folder for the rest of the run; true for the first caller, who logs why
    /// (so an unwritable folder gives one line, whichever finds it first).
    /// </summary>
    internal bool StopWriting() => Interlocked.Exchange(ref writable, 0) == 1;

    /// <summary>
    /// The entry's content parsed by <paramref name="parse"/>, or null when it is missing, was made
    /// under another key (stale) or fails its checks (damaged); the last two are logged.
    /// </summary>
    public T? Read<T>(string entry, string key, Func<BinaryReader, T> parse) where T : class
    {
        string path = PathOf(entry);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Kit cache: cannot read {path} ({e.Message}); making the {entry} again");
            return null;
        }
        using (file)
        {
            try
            {
                using var header = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true);
                if (!header.ReadBytes(Mark.Length).AsSpan().SequenceEqual(Mark)) return Damaged<T>(path, entry, "no cache mark");
                string madeWith = header.ReadString();
                if (madeWith != key)
                {
                    Log.Info($"Kit cache: {path} is stale (made by another build or setup of the kit); making the {entry} again");
                    return null;
                }
                long length = header.ReadInt64();
                byte[] expected = header.ReadBytes(HashLength);
                if (length < 0 || file.Length - file.Position != length)
                    return Damaged<T>(path, entry, $"its content is {file.Length - file.Position} bytes, the header says {length}");
                using var content = new HashingStream(file, length);
                using var reader = new BinaryReader(content, System.Text.Encoding.UTF8, leaveOpen: true);
                T value = parse(reader);
                if (content.Consumed != length) return Damaged<T>(path, entry, $"{length - content.Consumed} bytes left over");
                if (!content.Hash().AsSpan().SequenceEqual(expected)) return Damaged<T>(path, entry, "its content does not match its hash");
                return value;
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or OverflowException or FormatException)
            {
                return Damaged<T>(path, entry, e.Message);
            }
        }
    }

    /// <summary>
    /// Reads <paramref name="into"/>'s length of the entry's content from <paramref name="offset"/> on, for
    /// a part of an entry read before and let go since; false (logged) when the entry is gone, was made
    /// under another key or is too short. The caller checks what it gets against the hash it noted.
    /// </summary>
    public bool TryReadPart(string entry, string key, long offset, Span<byte> into, SafeFileHandle? held = null)
    {
        string path = PathOf(entry);
        // The file as it was read first: a newer copy renamed over it, or its deletion, leaves it readable.
        if (held is { IsInvalid: false, IsClosed: false })
        {
            try
            {
                if (TryReadPart(held, key, offset, into)) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException or EndOfStreamException)
            {
                Log.Info($"Kit cache: cannot read part of the {entry} again from the file read at start ({e.Message}); trying {path}");
            }
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
            using var header = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true);
            if (!header.ReadBytes(Mark.Length).AsSpan().SequenceEqual(Mark) || header.ReadString() != key)
            {
                Log.Info($"Kit cache: {path} changed since it was read; part of the {entry} cannot be read again");
                return false;
            }
            long length = header.ReadInt64();
            long contentAt = file.Position + HashLength;
            if (offset < 0 || offset + into.Length > length || contentAt + length != file.Length)
            {
                Log.Info($"Kit cache: {path} is shorter than when it was read; part of the {entry} cannot be read again");
                return false;
            }
            file.Position = contentAt + offset;
            file.ReadExactly(into);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException)
        {
            Log.Info($"Kit cache: cannot read part of the {entry} again from {path} ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// The entry's file opened for reading its parts, which carry hashes of their own (the caller
    /// checks them), positioned nowhere; <paramref name="contentAt"/> is where its content starts.
    /// Null when it is missing, made under another key (stale) or not <paramref name="length"/>
    /// bytes long (damaged); the last two are logged.
    /// </summary>
    public SafeFileHandle? OpenEntry(string entry, string key, long length, out long contentAt)
    {
        contentAt = 0;
        string path = PathOf(entry);
        SafeFileHandle file;
        try
        {
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Kit cache: cannot read {path} ({e.Message}); making the {entry} again");
            return null;
        }
        try
        {
            long fileLength = RandomAccess.GetLength(file);
            var head = new byte[(int)Math.Min(fileLength, 4096)];
            int got = RandomAccess.Read(file, head, 0);
            using var header = new BinaryReader(new MemoryStream(head, 0, got), System.Text.Encoding.UTF8);
            if (!header.ReadBytes(Mark.Length).AsSpan().SequenceEqual(Mark)) return Closed(file, Damaged<SafeFileHandle>(path, entry, "no cache mark"));
            if (header.ReadString() != key)
            {
                Log.Info($"Kit cache: {path} is stale (made by another build or setup of the kit); making the {entry} again");
                return Closed(file, null);
            }
            long said = header.ReadInt64();
            contentAt = header.BaseStream.Position + HashLength;
            if (said != length || contentAt + length != fileLength)
                return Closed(file, Damaged<SafeFileHandle>(path, entry, $"its content is {fileLength - contentAt} bytes, the header says {said}, its form {length}"));
            return file;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException)
        {
            return Closed(file, Damaged<SafeFileHandle>(path, entry, e.Message));
        }
    }

    private static SafeFileHandle? Closed(SafeFileHandle file, SafeFileHandle? result)
    {
        file.Dispose();
        return result;
    }

    /// <summary>Opens the entry's file for reading parts of it again later; null when it cannot be opened.</summary>
    public SafeFileHandle? Hold(string entry)
    {
        try
        {
            return File.OpenHandle(PathOf(entry), FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static bool TryReadPart(SafeFileHandle file, string key, long offset, Span<byte> into)
    {
        long fileLength = RandomAccess.GetLength(file);
        var head = new byte[(int)Math.Min(fileLength, 4096)];
        int got = RandomAccess.Read(file, head, 0);
        using var header = new BinaryReader(new MemoryStream(head, 0, got), System.Text.Encoding.UTF8);
        if (!header.ReadBytes(Mark.Length).AsSpan().SequenceEqual(Mark) || header.ReadString() != key) return false;
        long length = header.ReadInt64();
        long contentAt = header.BaseStream.Position + HashLength;
        if (offset < 0 || offset + into.Length > length || contentAt + length != fileLength) return false;
        return ReadAll(file, into, contentAt + offset);
    }

    /// <summary>Fills <paramref name="into"/> from the file at <paramref name="at"/>; false when the file ends first.</summary>
    internal static bool ReadAll(SafeFileHandle file, Span<byte> into, long at)
    {
        while (!into.IsEmpty)
        {
            int n = RandomAccess.Read(file, into, at);
            if (n <= 0) return false;
            into = into[n..];
            at += n;
        }
        return true;
    }

    /// <summary>
    /// Writes the entry atomically; true once it is in place. A failure is logged (once for an
    /// unwritable folder) and leaves no file behind; so does a writer that gives up by throwing
    /// <see cref="OperationCanceledException"/> (quietly: nothing is wrong with the folder).
    /// </summary>
    public bool Write(string entry, string key, Action<BinaryWriter> write)
    {
        if (!Writable) return false;
        string path = PathOf(entry);
        string temp = TempPathOf(entry, Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1 << 16))
            {
                using var header = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true);
                header.Write(Mark);
                header.Write(key);
                long lengthAt = file.Position;
                header.Write(0L);
                header.Write(new byte[HashLength]);
                header.Flush();
                long contentAt = file.Position;
                using var content = new HashingStream(file, long.MaxValue);
                using (var writer = new BinaryWriter(content, System.Text.Encoding.UTF8, leaveOpen: true)) write(writer);
                long length = file.Position - contentAt;
                byte[] hash = content.Hash();
                file.Position = lengthAt;
                header.Write(length);
                header.Write(hash);
                header.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            Tidy.Soon();
            return true;
        }
        catch (OperationCanceledException)
        {
            TryDelete(temp);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (Directory.Exists(Folder) && e is not UnauthorizedAccessException && File.Exists(path))
            {
                // Another copy of the game holds the entry open (Windows): it wrote the same thing.
                Log.Info($"Kit cache: could not replace {path} ({e.Message}); keeping the one there");
                return false;
            }
            if (StopWriting())
                Log.Info($"Kit cache: cannot write to {Folder} ({e.Message}); the kit is made in memory for this run");
            return false;
        }
    }

    private static T? Damaged<T>(string path, string entry, string why) where T : class
    {
        Log.Info($"Kit cache: {path} is damaged ({why}); making the {entry} again");
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Passes reads or writes through to a file while hashing them, and reads no further than its limit.</summary>
    private sealed class HashingStream(Stream inner, long limit) : Stream
    {
        private readonly ContentHash hash = new();

        public long Consumed { get; private set; }

        public byte[] Hash() => hash.Finish();

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (buffer.Length > limit - Consumed) buffer = buffer[..(int)(limit - Consumed)];
            int n = inner.Read(buffer);
            hash.Append(buffer[..n]);
            Consumed += n;
            return n;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer);
            hash.Append(buffer);
            Consumed += buffer.Length;
        }

        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => false;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Consumed; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

    }
}
