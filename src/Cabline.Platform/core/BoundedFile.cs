namespace Cabline.Platform;

/// <summary>
/// Reads outside files (the player's settings, a font, the translations) no further than a size
/// limit, so a file that is huge or never ends (a device such as /dev/zero) costs at most the limit
/// in memory and time. Open and read failures are <see cref="IOException"/>s as with <see cref="File"/>.
/// </summary>
public static class BoundedFile
{
    public const int Megabyte = 1024 * 1024;

    /// <summary>The whole file when it holds at most <paramref name="limit"/> bytes; false (nothing read past the limit) when it holds more.</summary>
    public static bool TryReadAllBytes(string path, int limit, out byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
        // A regular file says its size up front; a device or pipe says 0 and is read up to the limit.
        if (stream.CanSeek && stream.Length > limit)
        {
            bytes = Array.Empty<byte>();
            return false;
        }
        return TryReadAll(stream, limit, out bytes);
    }

    /// <summary>The file as text (UTF-8 unless a byte-order mark says otherwise), as <see cref="File.ReadAllText(string)"/> reads it; false when larger than the limit.</summary>
    public static bool TryReadAllText(string path, int limit, out string text)
    {
        if (!TryReadAllBytes(path, limit, out var bytes))
        {
            text = "";
            return false;
        }
        text = Decode(bytes);
        return true;
    }

    /// <summary>What is left of <paramref name="stream"/> as text, when it is at most <paramref name="limit"/> bytes.</summary>
    public static bool TryReadAllText(Stream stream, int limit, out string text)
    {
        if (!TryReadAll(stream, limit, out var bytes))
        {
            text = "";
            return false;
        }
        text = Decode(bytes);
        return true;
    }

    /// <summary>A limit in words for log lines: "1 MB", "64 MB", "512 bytes".</summary>
    public static string Describe(int limit) =>
        limit % Megabyte == 0 ? $"{limit / Megabyte} MB" : $"{limit} bytes";

    private static bool TryReadAll(Stream stream, int limit, out byte[] bytes)
    {
        var kept = new MemoryStream();
        var chunk = new byte[64 * 1024];
        // One byte past the limit is enough to know the file is too large.
        while (kept.Length <= limit)
        {
            int want = (int)Math.Min(chunk.Length, limit + 1L - kept.Length);
            int read = stream.Read(chunk, 0, want);
            if (read == 0)
            {
                bytes = kept.ToArray();
                return true;
            }
            kept.Write(chunk, 0, read);
        }
        bytes = Array.Empty<byte>();
        return false;
    }

    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
