using System.Diagnostics;
using System.Runtime.InteropServices;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Gives back the resident pages of the read-only file mappings of the process once the start is
/// over: the code of libraries and assemblies that only the start ran (the most of it LLVM's, which
/// llvmpipe needs while it compiles the game's shaders in the first frames). The mappings stay; a page
/// touched again comes back from the page cache, so what play goes on using returns after a frame or
/// two and the rest stays out.
/// </summary>
/// <remarks>
/// Dropping a page of a private mapping that was written would lose what was written (a relocated
/// table, say), so a private mapping is only touched when none of its pages is a private copy, it
/// cannot be written, and it belongs to a shared library or an assembly the runtime has finished
/// loading (it writes an image's relocations while loading it, and never after).
/// </remarks>
internal static class ReadOnlyPageRelease
{
    private const int DontNeed = 4;   // MADV_DONTNEED

    /// <summary>What one release gave back.</summary>
    public sealed record Outcome(int Mappings, long ResidentKb, TimeSpan Took);

    /// <summary>Gives the pages back (Linux only; elsewhere, or without /proc, does nothing) and logs what it gave back.</summary>
    public static Outcome? Run()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var clock = Stopwatch.StartNew();
        // The assemblies loaded before the listing is read: what it shows of them is final.
        var loaded = LoadedAssemblyPaths();
        List<FileMapping> mappings;
        try
        {
            mappings = ReadOwnMappings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Read-only file pages kept: /proc/self/smaps cannot be read ({e.Message})");
            return null;
        }
        int count = 0;
        long kb = 0;
        foreach (var m in mappings)
        {
            if (!MayDrop(m, loaded)) continue;
            if (madvise((IntPtr)(long)m.Start, (nuint)(m.End - m.Start), DontNeed) != 0) continue;
            count++;
            kb += m.ResidentKb;
        }
        var outcome = new Outcome(count, kb, clock.Elapsed);
        StartTimeline.Mark("read-only file pages given back");
        Log.Info($"Gave back {kb / 1024.0:0.0} MiB of read-only file pages ({count} mappings) in {outcome.Took.TotalMilliseconds:0.0} ms");
        return outcome;
    }

    /// <summary>
    /// Whether the pages of <paramref name="m"/> may be dropped: a mapping of a file on disk that
    /// cannot be written and has pages resident; a private one only with no page copied and only
    /// when it maps a shared library or one of <paramref name="loadedAssemblies"/>.
    /// </summary>
    public static bool MayDrop(FileMapping m, IReadOnlySet<string> loadedAssemblies)
    {
        if (m.Writable || m.Locked || m.ResidentKb <= 0 || m.Inode == 0) return false;
        if (!m.Path.StartsWith('/') || m.Path.EndsWith("(deleted)", StringComparison.Ordinal) || m.Path.StartsWith("/dev/", StringComparison.Ordinal)) return false;
        if (m.Shared) return true;
        return m.AnonymousKb == 0 && (IsSharedLibrary(m.Path) || loadedAssemblies.Contains(m.Path));
    }

    /// <summary>The mappings of this process, from its smaps.</summary>
    internal static List<FileMapping> ReadOwnMappings()
    {
        using var smaps = new FileStream("/proc/self/smaps", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        return FileMapping.ParseSmaps(smaps);
    }

    /// <summary>A shared library's file name: "libfoo.so" or "libfoo.so.1.2".</summary>
    internal static bool IsSharedLibrary(string path)
    {
        string name = Path.GetFileName(path);
        return name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal);
    }

    /// <summary>The files of the assemblies loaded so far, as given and with links resolved (the maps file names the real file).</summary>
    private static HashSet<string> LoadedAssemblyPaths()
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || string.IsNullOrEmpty(assembly.Location)) continue;
            paths.Add(assembly.Location);
            try
            {
                if (new FileInfo(assembly.Location).ResolveLinkTarget(returnFinalTarget: true) is { } target) paths.Add(target.FullName);
            }
            catch (IOException) { }
        }
        return paths;
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for this one call
    [DllImport("libc", SetLastError = true)]
    private static extern int madvise(IntPtr address, nuint length, int advice);
#pragma warning restore SYSLIB1054
}
