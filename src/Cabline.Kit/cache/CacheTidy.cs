using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Cabline.Platform;

namespace Cabline.Kit.Cache;

/// <summary>
/// Keeps the kit cache folder to what recent launches used. The GPU-ready pages take tens of MB per
/// window scale step and the art's key changes with every build, so without this the folder would
/// only grow: a pass keeps the ready pages of this art for the <see cref="KeptSteps"/> scale steps
/// used last (by the time each file was last read or written) and removes the others, and removes
/// the temporary files of writers that were killed. The art and the sounds are one entry each,
/// replaced in place when made again, so they are never left behind.
/// </summary>
/// <remarks>
/// Another copy of the game may be running on the same folder, even another build of it. Nothing it
/// may still use is removed: no entry used in the last <see cref="RecentUse"/>, no file that is open
/// (a reader or a writer holds it; a file is removed only while held exclusively, so nobody can open
/// it meanwhile), no temporary file of a running writer that wrote to it in the last
/// <see cref="AbandonedAfter"/>. Passes of two copies at once each remove what the other did not.
/// </remarks>
internal sealed class CacheTidy
{
    /// <summary>How many window scale steps keep their ready pages.</summary>
    public const int KeptSteps = 3;

    /// <summary>An entry used this recently may belong to a copy running now: it stays whatever its step or art.</summary>
    public static readonly TimeSpan RecentUse = TimeSpan.FromMinutes(5);

    /// <summary>A temporary file nothing wrote to for this long is abandoned, whoever made it.</summary>
    public static readonly TimeSpan AbandonedAfter = TimeSpan.FromMinutes(5);

    // ENTRY.cache.PID.GUID.tmp, as CacheStore names what it is still writing.
    private static readonly Regex TempName = new(@"^.+\.cache\.(?<pid>\d{1,10})\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant);

    // Opened with this, a file no one else holds is held by the pass alone (on Unix .NET takes a
    // whole-file lock for a handle that shares nothing, a shared one for any other).
    private static readonly FileShare Alone = OperatingSystem.IsWindows() ? FileShare.Delete : FileShare.None;

    private readonly CacheStore store;
    private readonly Func<string> artKey;
    private readonly Action<string> delete;
    private readonly object running = new();
    private int asked;
    private int pending;

    /// <param name="artKey">The key of the art this build makes, asked when a pass runs (it reads the fonts).</param>
    /// <param name="delete">Removes a file (tests give one that refuses, as a read-only folder does).</param>
    public CacheTidy(CacheStore store, Func<string> artKey, Action<string>? delete = null)
    {
        this.store = store;
        this.artKey = artKey;
        this.delete = delete ?? File.Delete;
    }

    /// <summary>What a pass removed: the files' names and how many bytes they held.</summary>
    public sealed record Outcome(IReadOnlyList<string> Removed, long Bytes);

    /// <summary>
    /// How long after the art was read or the last entry written a pass waits: by then the start is
    /// over, and its writes come in a burst (tests wait for ever and run the pass themselves).
    /// </summary>
    public TimeSpan Delay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Whether a pass was asked for and has not run yet.</summary>
    public bool IsPending => Volatile.Read(ref pending) == 1;

    /// <summary>Asks for a pass on a worker once <see cref="Delay"/> has gone by without another call.</summary>
    public void Soon()
    {
        Volatile.Write(ref pending, 1);
        int mine = Interlocked.Increment(ref asked);
        Task.Delay(Delay).ContinueWith(_ =>
        {
            if (Volatile.Read(ref asked) == mine) RunPending();
        }, CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>Runs the pass asked for, if it has not run yet (the worker; tests that will not wait).</summary>
    public Outcome? RunPending()
    {
        lock (running)
        {
            if (Interlocked.Exchange(ref pending, 0) == 0) return null;
            try
            {
                return Run(DateTime.UtcNow);
            }
            catch (Exception e)
            {
                // On a worker nothing may escape: the cache is only an aid.
                Log.Info($"Kit cache: tidying {store.Folder} stopped ({e.GetType().Name}: {e.Message})");
                return null;
            }
        }
    }

    /// <summary>One pass over the folder as it is at <paramref name="now"/> (UTC).</summary>
    public Outcome Run(DateTime now)
    {
        var none = new Outcome([], 0);
        // A folder that refused a write this run is left as it is (its one log line is written).
        if (!store.Writable) return none;
        FileInfo[] files;
        try
        {
            files = new DirectoryInfo(store.Folder).GetFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return none;   // missing or unreadable: the reads have said so already
        }

        var doomed = Abandoned(files, now).Concat(Unused(files, now)).ToList();
        var removed = new List<string>();
        long bytes = 0;
        int ready = 0;
        foreach (var file in doomed)
        {
            var result = TryRemove(file);
            if (result == Removal.Refused) break;
            if (result != Removal.Done) continue;
            removed.Add(file.Name);
            bytes += file.Length;
            if (!IsTemp(file)) ready++;
        }
        if (removed.Count > 0)
            Log.Info($"Kit cache: removed {removed.Count} file(s), {(bytes / 1e6).ToString("0.0", CultureInfo.InvariantCulture)} MB, from {store.Folder}: " +
                $"{ready} GPU-ready page(s) of other window sizes or builds, {removed.Count - ready} temporary file(s) of writers that stopped");
        return new Outcome(removed, bytes);
    }

    private static bool IsTemp(FileInfo file) => file.Name.EndsWith(".tmp", StringComparison.Ordinal);

    /// <summary>Temporary files whose writer has stopped: its process has ended, or nothing wrote to them for a while.</summary>
    private static IEnumerable<FileInfo> Abandoned(FileInfo[] files, DateTime now)
    {
        foreach (var file in files)
        {
            var match = TempName.Match(file.Name);
            if (!match.Success) continue;
            bool old = now - file.LastWriteTimeUtc > AbandonedAfter;
            if (old || !IsRunning(match.Groups["pid"].Value)) yield return file;
        }
    }

    private static bool IsRunning(string pid)
    {
        if (!int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id <= 0) return false;
        if (id == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(id);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Ready pages no recent launch used: those of other art (another build, other fonts) and those of
    /// scale steps other than the <see cref="KeptSteps"/> used last; never one used in the last <see cref="RecentUse"/>.
    /// </summary>
    private IEnumerable<FileInfo> Unused(FileInfo[] files, DateTime now)
    {
        var ready = new List<(FileInfo File, string Step, bool Current)>();
        string? key = null;
        foreach (var file in files)
        {
            if (!file.Name.EndsWith(".cache", StringComparison.Ordinal)) continue;
            string entry = file.Name[..^".cache".Length];
            if (!ReadyPages.TryParseEntry(entry, out string step)) continue;
            key ??= artKey();
            ready.Add((file, step, CacheStore.KeyIn(file.FullName) == ReadyPages.KeyOf(key, entry)));
        }
        var kept = ready.Where(r => r.Current)
            .GroupBy(r => r.Step, StringComparer.Ordinal)
            .OrderByDescending(g => g.Max(r => r.File.LastWriteTimeUtc))
            .Take(KeptSteps)
            .Select(g => g.Key)
            .ToHashSet(StringComparer.Ordinal);
        return ready
            .Where(r => !(r.Current && kept.Contains(r.Step)) && now - r.File.LastWriteTimeUtc > RecentUse)
            .Select(r => r.File);
    }

    private enum Removal { Done, Kept, Refused }

    /// <summary>Removes the file unless someone holds it or wrote it since it was listed; refused when the folder will not let it go.</summary>
    private Removal TryRemove(FileInfo file)
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle held;
        try
        {
            held = File.OpenHandle(file.FullName, FileMode.Open, FileAccess.Read, Alone);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Removal.Kept;   // gone already, or open in a reader or writer
        }
        using (held)
        {
            try
            {
                // Written again since it was listed (a copy renamed a new one into place): it is in use.
                if (File.GetLastWriteTimeUtc(file.FullName) != file.LastWriteTimeUtc) return Removal.Kept;
                delete(file.FullName);
                return Removal.Done;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (store.StopWriting())
                    Log.Info($"Kit cache: cannot remove old entries from {store.Folder} ({e.Message}); leaving the folder as it is and writing nothing to it this run");
                return Removal.Refused;
            }
        }
    }
}
