using System.Globalization;

namespace Cabline.Desktop.Backend;

/// <summary>One mapping of the process as /proc/PID/smaps lists it, with the figures that tell whether its pages may be dropped.</summary>
internal sealed record FileMapping(ulong Start, ulong End, string Permissions, long Inode, string Path, long ResidentKb, long AnonymousKb, bool Locked)
{
    public bool Readable => Permissions.Length > 0 && Permissions[0] == 'r';
    public bool Writable => Permissions.Length > 1 && Permissions[1] == 'w';
    public bool Shared => Permissions.Length > 3 && Permissions[3] == 's';

    /// <summary>The mappings of an smaps listing: each header line "start-end perms offset dev inode [path]" and its "Name: value kB" lines.</summary>
    public static List<FileMapping> ParseSmaps(IEnumerable<string> lines)
    {
        var mappings = new List<FileMapping>();
        FileMapping? current = null;
        foreach (var line in lines)
        {
            if (Header(line) is { } next)
            {
                if (current != null) mappings.Add(current);
                current = next;
            }
            else if (current != null)
            {
                if (Kb(line, "Rss:") is { } rss) current = current with { ResidentKb = rss };
                else if (Kb(line, "Anonymous:") is { } anonymous) current = current with { AnonymousKb = anonymous };
                else if (line.StartsWith("VmFlags:", StringComparison.Ordinal))
                    current = current with { Locked = line.AsSpan(8).ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("lo") };
            }
        }
        if (current != null) mappings.Add(current);
        return mappings;
    }

    /// <summary>A mapping's first line, or null when the line is none (a figure line, or something else).</summary>
    internal static FileMapping? Header(string line)
    {
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5 || fields[1].Length != 4) return null;
        int dash = fields[0].IndexOf('-');
        if (dash <= 0) return null;
        if (!ulong.TryParse(fields[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)) return null;
        if (!ulong.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end) || end <= start) return null;
        if (!long.TryParse(fields[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out long inode)) return null;
        string path = fields.Length == 6 ? fields[5].Trim() : "";
        return new FileMapping(start, end, fields[1], inode, path, 0, 0, false);
    }

    private static long? Kb(string line, string name)
    {
        if (!line.StartsWith(name, StringComparison.Ordinal)) return null;
        var value = line.AsSpan(name.Length).Trim();
        if (value.EndsWith("kB", StringComparison.Ordinal)) value = value[..^2].Trim();
        return long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : null;
    }
}
