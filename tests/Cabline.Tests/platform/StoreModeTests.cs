/*
 * Drives SettingsStore into the states where it cannot save and checks what the player still gets:
 * saved values stay readable, new ones live for the session only, and the file keeps what it had.
 * Each test first saves known progress with SaveProgress, then blocks writing (a protected folder,
 * a lock held by a child process, or a page limit), opens the store and looks at its Mode, values
 * and log lines. It then lifts the block and reopens to see what reached the file. The log and the
 * StoreDatabase test switches are static, so a block must be lifted before the reopening that
 * expects normal behaviour.
 */
using System.Diagnostics;
using Cabline.Platform;

namespace Cabline.Tests.Platform;

#pragma warning disable CA1416 // the game and its tests run on Linux; folder modes are Unix ones

/// <summary>
/// A store that cannot be written (write-protected, full, held by another running copy) still shows
/// the saved progress, refuses this session's writes without a crash, logs it once and says why.
/// </summary>
[Collection("Global state")]
public sealed class StoreModeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-mode-" + Guid.NewGuid().ToString("N"));
    private readonly string path;
    /// <summary>
    /// True while the folder carries the immutable flag, so that Dispose knows which kind of
    /// protection has to be undone before the folder can be deleted.
    /// </summary>
    private bool protectedByChattr;

    public StoreModeTests()
    {
        Log.Reset();
        SettingsStore.Reset();
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, AppFolders.StoreFileName);
    }

    public void Dispose()
    {
        // The store is reset before its folder goes, and the folder becomes writable again before
        // the delete, which would otherwise fail on the entries inside. This also covers a test
        // that failed before it reached UnprotectFolder.
        SettingsStore.Reset();
        Log.Reset();
        if (protectedByChattr) RunTool("chattr", "-i", folder);
        else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_write_protected_folder_shows_the_saved_progress_and_keeps_writes_in_memory()
    {
        SaveProgress();
        // A folder even root cannot write: chattr +i. Without it (root lacking the capability) SQLite is
        // made to open the file read-only, which proves the store's side only; a normal user gets chmod.
        string how = ProtectFolder();

        using (var store = SettingsStore.Open(path))
        {
            Assert.True(store.Mode == StoreMode.ReadOnly, $"{how}: mode {store.Mode}");
            Assert.False(store.IsPersistent);
            Assert.Equal(123456, store.GetInt("allmoney"));
            Assert.Equal("{\"wagonReserve\":4}", store.GetString("trainprefs1"));
            // One write outside a group and two inside one: both paths must accept the value in
            // memory without throwing.
            store.SetInt("allmoney", 5);
            store.WriteTogether(() =>
            {
                store.SetInt("allmoney", 6);
                store.SetString("trainprefs1", "{}");
            });
            Assert.Equal(6, store.GetInt("allmoney"));   // the session plays on with what it wrote
        }
        // Three writes were refused above, yet just one line may report it.
        Assert.Single(Log.Lines, l => l.Contains("cannot be written") && l.Contains("kept in memory only"));
        Assert.Contains(Log.Lines, l => l.Contains(path) && l.Contains("progress made now will not be saved"));

        // Writable again, the file must open normally and still hold 123456; a 5 or 6 here would
        // mean a refused write had reached the disk.
        UnprotectFolder();
        using var reopened = SettingsStore.Open(path);
        Assert.Equal(StoreMode.Normal, reopened.Mode);
        Assert.Equal(123456, reopened.GetInt("allmoney"));
    }

    [Fact]
    public void A_copy_of_the_game_running_in_another_process_keeps_the_store_and_this_one_shows_it_read_only()
    {
        SaveProgress();
        // flock(1) takes the same kind of lock as a running copy of the game holds on store.db.lock
        // (-o: only flock holds it, not the sleep it runs, so killing flock frees it).
        using var other = Process.Start(new ProcessStartInfo("flock", new[] { "-x", "-n", "-o", path + ".lock", "sh", "-c", "echo held; exec sleep 60" })
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        try
        {
            // The read blocks until the child prints, which it does only once flock has the lock,
            // so the store is not opened too early. If the lock is taken, -n makes flock quit, the
            // read gives null and the test fails here.
            Assert.Equal("held", other.StandardOutput.ReadLine());
            using (var store = SettingsStore.Open(path))
            {
                Assert.Equal(StoreMode.OtherCopy, store.Mode);
                Assert.Equal("locked", store.Mode.Name());
                Assert.Equal(123456, store.GetInt("allmoney"));
                store.SetInt("allmoney", 1);
            }
            Assert.Contains(Log.Lines, l => l.Contains("another copy of the game"));
        }
        finally
        {
            other.Kill(entireProcessTree: true);   // the sleep holds the lock too
            // The lock is gone only when its holders have exited, so the reopening below has to
            // wait for that.
            other.WaitForExit();
        }
        using var reopened = SettingsStore.Open(path);
        Assert.Equal(StoreMode.Normal, reopened.Mode);
        Assert.Equal(123456, reopened.GetInt("allmoney"));
    }

    [Fact]
    public void A_disk_that_fills_up_mid_run_is_told_once_and_a_group_is_saved_whole_or_not_at_all()
    {
        SaveProgress();
        StoreDatabase.PageLimitForTests = PageCount() + 2;   // room for a few pages more, as on a nearly full disk
        int written = 0;
        using (var store = SettingsStore.Open(path))
        {
            Assert.Equal(StoreMode.Normal, store.Mode);
            // Each record adds 3000 characters until one no longer fits and the mode changes; the
            // bound of 200 ends the loop if the limit has no effect.
            for (; written < 200 && store.Mode == StoreMode.Normal; written++) store.SetString("record" + written, new string('r', 3000));
            Assert.Equal(StoreMode.DiskFull, store.Mode);
            Assert.Equal("full", store.Mode.Name());
            // Neither half of this group may reach the file: after reopening, allmoney is still
            // 123456 and trainprefs1 still has its old text, though this session reads 1.
            store.WriteTogether(() =>
            {
                store.SetInt("allmoney", 1);
                store.SetString("trainprefs1", new string('w', 9000));
            });
            Assert.Equal(1, store.GetInt("allmoney"));
        }
        Assert.True(written < 200, "the page limit never filled the store");
        Assert.Single(Log.Lines, l => l.Contains("could not save") && l.Contains("database or disk is full"));

        StoreDatabase.PageLimitForTests = 0;
        using var reopened = SettingsStore.Open(path);
        Assert.Equal(123456, reopened.GetInt("allmoney"));
        Assert.Equal("{\"wagonReserve\":4}", reopened.GetString("trainprefs1"));
        // Filling up must not cost what was saved before it: the first record fitted, so it has to
        // be there.
        Assert.Equal(new string('r', 3000), reopened.GetString("record0"));
    }

    /// <summary>
    /// Disposes the store before returning, so the caller can open the same file without finding it
    /// in use.
    /// </summary>
    private void SaveProgress()
    {
        using var store = SettingsStore.Open(path);
        store.SetInt("allmoney", 123456);
        store.SetString("trainprefs1", "{\"wagonReserve\":4}");
    }

    private int PageCount()
    {
        // Without pooling, disposing the connection really closes the file, leaving no handle
        // behind when the store opens it.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA page_count";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns the method used, which goes into the assertion message. Root bypasses permission
    /// bits, so chmod would protect nothing there and the other two ways are tried in turn.
    /// </summary>
    private string ProtectFolder()
    {
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return "chmod 0500";
        }
        if (RunTool("chattr", "+i", folder))
        {
            protectedByChattr = true;
            return "chattr +i";
        }
        StoreDatabase.ReadOnlyForTests = true;
        return "SQLite's read-only flag (no chattr here)";
    }

    private void UnprotectFolder()
    {
        // The flag stays set if chattr fails, so Dispose tries once more.
        if (protectedByChattr) protectedByChattr = !RunTool("chattr", "-i", folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        StoreDatabase.ReadOnlyForTests = false;
    }

    private static bool RunTool(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, UseShellExecute = false })!;
            // Standard error is drained before the wait, since a child blocked on a full pipe
            // would never exit.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the tool is not installed, which counts as a failed
            // run and lets ProtectFolder fall back.
            return false;
        }
    }
}
