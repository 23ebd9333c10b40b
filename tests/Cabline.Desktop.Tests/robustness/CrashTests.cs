using Cabline.Bench;
using Cabline.Platform;

namespace Cabline.Desktop.Tests.Robustness;

public sealed class CrashTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-crash-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_drive_killed_five_times_leaves_a_clean_store_and_a_game_that_starts()
    {
        var log = new StringWriter();
        var r = CrashBench.Execute(5, 7, dir, log);
        Assert.True(r.Passed, log.ToString());
        Assert.Equal(5, r.Kills.Count);
        // The kills must land while the drive is writing, not all before the first fare.
        Assert.True(r.Kills[^1].StoredMoney > 3000, log.ToString());
        // The journal check must have covered the drive's keys, not passed on an empty journal.
        Assert.True(r.Kills[^1].KeysChecked >= 12, log.ToString());

        // The same check on what the run left must catch a store two writes behind its journal.
        using var store = SettingsStore.Open(CrashBench.StorePath(dir));
        var entries = store.Entries();
        Assert.True(CrashStoreCheck.Compare(StoreWriteJournal.Read(CrashBench.JournalPath(dir)), entries).Passed, log.ToString());
        using (var journal = StoreWriteJournal.Open(CrashBench.JournalPath(dir)))
        {
            journal.RecordInt("allmoney", store.GetInt("allmoney") + 10);
            journal.RecordInt("allmoney", store.GetInt("allmoney") + 20);
        }
        var verdict = CrashStoreCheck.Compare(StoreWriteJournal.Read(CrashBench.JournalPath(dir)), entries);
        Assert.Equal(new[] { $"\"allmoney\" int: found {store.GetInt("allmoney")}, expected {store.GetInt("allmoney") + 20} or {store.GetInt("allmoney") + 10}" }, verdict.Faults);
    }

    [Fact]
    public void Children_killed_at_store_crash_points_leave_every_purchase_and_sale_whole()
    {
        var log = new StringWriter();
        var r = CrashBench.Execute(4, 11, dir, log);
        Assert.True(r.Passed, log.ToString());
        // Every other child dies at a crash point, and the drive's purchases and sales reach the journal as groups.
        Assert.Equal(2, r.Kills.Count(k => k.AtCrashPoint));
        Assert.True(r.Kills.Sum(k => k.GroupsChecked) > 0, log.ToString());
        Assert.Contains("\"g\":[", File.ReadAllText(CrashBench.JournalPath(dir)));
        Assert.True(r.Kills[^1].StoredMoney < CrashBench.DriveMoney, "no wagon was bought: " + log);
    }

    [Fact]
    public void Kills_count_from_the_ready_line_so_a_slow_start_up_still_drives_before_the_kill()
    {
        // Each child sleeps longer than the longest kill delay before it even starts: a kill timed from
        // the process start would land before start-up every time, with nothing written or checked.
        var log = new StringWriter();
        var r = CrashBench.Execute(2, 7, dir, log, slowStart: TimeSpan.FromSeconds(7));
        Assert.True(r.Passed, log.ToString());
        Assert.Equal(2, r.Kills.Count);
        Assert.True(r.Kills[^1].StoredMoney > 3000, log.ToString());
        Assert.True(r.Kills[^1].KeysChecked >= 12, log.ToString());
    }
}
