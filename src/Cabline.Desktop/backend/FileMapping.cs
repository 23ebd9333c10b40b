using System.Buffers.Text;
using System.Text;

namespace Cabline.Desktop.Backend;

/// <summary>One mapping of the process as /proc/PID/smaps lists it, with the figures that tell whether its pages may be dropped.</summary>
internal readonly record struct FileMapping(ulong Start, ulong End, string Permissions, long Inode, string Path, long ResidentKb, long AnonymousKb, bool Locked)
{
    public bool Writable => Permissions.Length > 1 && Permissions[1] == 'w';
    public bool Shared => Permissions.Length > 3 && Permissions[3] == 's';

    /// <summary>
    /// The mappings of an smaps listing: each header line "start-end perms offset dev inode [path]"
    /// and the "Name: value kB" lines under it. Read in place from a small buffer: the listing of a
    /// window game runs to a few megabytes, and a string a line would leave them all behind as garbage.
    /// </summary>
    public static List<FileMapping> ParseSmaps(Stream stream)
    {
        var mappings = new List<FileMapping>();
        FileMapping? current = null;
        var buffer = new byte[16 * 1024];
        int kept = 0;
        while (true)
        {
            int read = stream.Read(buffer, kept, buffer.Length - kept);
            int end = kept + read, from = 0;
            while (from < end)
            {
                int newline = buffer.AsSpan(from, end - from).IndexOf((byte)'\n');
                if (newline < 0 && read > 0) break;
                int length = newline < 0 ? end - from : newline;
                Line(buffer.AsSpan(from, length), mappings, ref current);
                from += length + 1;
            }
            if (read == 0) break;
            kept = Math.Max(0, end - from);
            // A line longer than the buffer (a path of thousands of characters) is skipped.
            if (kept == buffer.Length) kept = 0;
            else buffer.AsSpan(from, kept).CopyTo(buffer);
        }
        if (current is { } last) mappings.Add(last);
        return mappings;
    }

    private static void Line(ReadOnlySpan<byte> line, List<FileMapping> mappings, ref FileMapping? current)
    {
        if (Header(line) is { } next)
        {
            if (current is { } done) mappings.Add(done);
            current = next;
        }
        else if (current is { } m)
        {
            if (Kb(line, "Rss:"u8) is { } rss) current = m with { ResidentKb = rss };
            else if (Kb(line, "Anonymous:"u8) is { } anonymous) current = m with { AnonymousKb = anonymous };
            else if (line.StartsWith("VmFlags:"u8)) current = m with { Locked = HasFlag(line[8..], "lo"u8) };
        }
    }

    /// <summary>A mapping's first line, or null when the line is none (a figure line, or something else).</summary>
    internal static FileMapping? Header(ReadOnlySpan<byte> line)
    {
        var range = Field(ref line);
        int dash = range.IndexOf((byte)'-');
        if (dash <= 0 || range.IndexOf((byte)':') >= 0) return null;
        if (!Hex(range[..dash], out ulong start) || !Hex(range[(dash + 1)..], out ulong end) || end <= start) return null;
        var permissions = Field(ref line);
        if (permissions.Length != 4) return null;
        Field(ref line);   // offset
        Field(ref line);   // device
        if (!Utf8Parser.TryParse(Field(ref line), out long inode, out int used) || used == 0) return null;
        string path = Encoding.UTF8.GetString(line.Trim((byte)' '));
        return new FileMapping(start, end, Encoding.ASCII.GetString(permissions), inode, path, 0, 0, false);
    }

    /// <summary>The next field of <paramref name="line"/> (spaces between), the line moved past it.</summary>
    private static ReadOnlySpan<byte> Field(ref ReadOnlySpan<byte> line)
    {
        line = line.TrimStart((byte)' ');
        int space = line.IndexOf((byte)' ');
        var field = space < 0 ? line : line[..space];
        line = space < 0 ? default : line[space..];
        return field;
    }

    private static bool Hex(ReadOnlySpan<byte> digits, out ulong value) =>
        Utf8Parser.TryParse(digits, out value, out int used, 'x') && used == digits.Length;

    private static long? Kb(ReadOnlySpan<byte> line, ReadOnlySpan<byte> name)
    {
        if (!line.StartsWith(name)) return null;
        var value = line[name.Length..].TrimStart((byte)' ');
        return Utf8Parser.TryParse(value, out long kb, out int used) && used > 0 ? kb : null;
    }

    private static bool HasFlag(ReadOnlySpan<byte> flags, ReadOnlySpan<byte> flag)
    {
        while (Field(ref flags) is { Length: > 0 } next)
            if (next.SequenceEqual(flag)) return true;
        return false;
    }
}
