using System.Globalization;
using System.Runtime.InteropServices;

namespace Cabline.Desktop.Text;

/// <summary>
/// Gives back the resident pages of a part of a file that another library has mapped and keeps
/// mapped for the whole run (Skia keeps each system font it matched mapped, so reading a font
/// through it leaves the whole file resident). The mapping stays: the kernel reads the pages again
/// from the file if they are touched later. Only read-only file mappings are touched, where
/// dropping a page loses nothing.
/// </summary>
internal static class MappedFilePages
{
    private const int DontNeed = 4;   // MADV_DONTNEED

    /// <summary>
    /// Drops the resident pages of <paramref name="length"/> bytes at <paramref name="start"/>; false,
    /// touching nothing, when that range is not wholly inside one read-only file mapping of this
    /// process (or on a system without /proc).
    /// </summary>
    public static bool GiveBack(IntPtr start, long length)
    {
        if (!OperatingSystem.IsLinux() || start == IntPtr.Zero || length <= 0) return false;
        ulong from = (ulong)start, to = from + (ulong)length;
        if (!IsReadOnlyFileMapping(from, to)) return false;
        // Whole pages only: a page the range shares with something before it is left as it is.
        ulong page = (ulong)Environment.SystemPageSize;
        ulong first = (from + page - 1) / page * page;
        if (first >= to) return false;
        return madvise((IntPtr)(long)first, (nuint)(to - first), DontNeed) == 0;
    }

    /// <summary>Whether [from, to) lies in one mapping of a file that this process cannot write through.</summary>
    internal static bool IsReadOnlyFileMapping(ulong from, ulong to)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
                if (Parse(line) is { } m && m.Start <= from && from < m.End) return to <= m.End && !m.Writable && m.Inode != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>One line of /proc/PID/maps: "start-end perms offset dev inode path".</summary>
    internal static (ulong Start, ulong End, bool Writable, long Inode)? Parse(string line)
    {
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5) return null;
        int dash = fields[0].IndexOf('-');
        if (dash <= 0 || fields[1].Length < 2) return null;
        if (!ulong.TryParse(fields[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)) return null;
        if (!ulong.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)) return null;
        if (!long.TryParse(fields[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out long inode)) return null;
        return (start, end, fields[1][1] == 'w', inode);
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for this one call
    [DllImport("libc", SetLastError = true)]
    private static extern int madvise(IntPtr address, nuint length, int advice);
#pragma warning restore SYSLIB1054
}
