using Cabline.Bench;
using Cabline.Platform;

namespace Cabline.Desktop.Tests.Platform;

/// <summary>The crash check holds a journalled group of writes whole or not at all.</summary>
public sealed class CrashGroupCheckTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-groups-" + Guid.NewGuid().ToString("N"));
    private readonly string journalPath;

    public CrashGroupCheckTests()
    {
        Directory.CreateDirectory(folder);
        journalPath = Path.Combine(folder, "writes.jsonl");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private const string OldPrefs = "{\"wagonReserve\":3}";
    private const string NewPrefs = "{\"wagonReserve\":4}";

    /// <summary>
    /// The journal: money 10000 and prefs with three wagons, then a purchase group (money 2000, four
    /// wagons); <paramref name="later"/> is written after the group. The store holds <paramref name="money"/>
    /// and <paramref name="prefs"/>.
    /// </summary>
    [Theory]
    [InlineData(2000, NewPrefs, "", true, null)]                 // the purchase committed
    [InlineData(10000, OldPrefs, "", true, "allmoney")]          // killed before its commit: all old
    [InlineData(2000, OldPrefs, "", false, null)]                // paid, no wagon: torn
    [InlineData(10000, NewPrefs, "", false, null)]               // a wagon for nothing: torn
    // A later fare decides the money; it may come from the next run, after this run was killed in its
    // group, so the old wagon count alone is no fault.
    [InlineData(2500, OldPrefs, "money", true, null)]
    [InlineData(2000, OldPrefs, "money", false, null)]           // money two writes old
    [InlineData(2500, NewPrefs, "money", true, null)]
    [InlineData(2000, OldPrefs, "prefs", true, null)]            // prefs written again later: only money left to compare
    public void A_group_is_whole_or_not_at_all(int money, string prefs, string later, bool passes, string? midWrite)
    {
        using (var journal = StoreWriteJournal.Open(journalPath))
        {
            journal.RecordInt("allmoney", 10000);
            journal.RecordText("trainprefs1", OldPrefs);
            journal.RecordGroup(new[] { StoreWrite.Int("allmoney", 2000), StoreWrite.OfText("trainprefs1", NewPrefs) });
            if (later == "money") journal.RecordInt("allmoney", 2500);
            if (later == "prefs") journal.RecordText("trainprefs1", OldPrefs);
        }
        var verdict = CrashStoreCheck.Compare(StoreWriteJournal.Read(journalPath),
            new[] { new StoreEntry("allmoney", money, null), new StoreEntry("trainprefs1", null, prefs) });

        Assert.Equal(passes, verdict.Passed);
        Assert.Equal(1, verdict.GroupsChecked);
        Assert.Equal(2, verdict.KeysChecked);
        if (midWrite != null) Assert.Equal(midWrite, verdict.MidWriteKey);
        if (!passes && later == "") Assert.Contains("saved in part", verdict.Problem);
    }

    [Fact]
    public void A_group_line_reads_back_as_writes_of_each_key_and_one_group()
    {
        using (var journal = StoreWriteJournal.Open(journalPath))
        {
            journal.RecordInt("fare", 1);
            journal.RecordGroup(new[] { StoreWrite.Int("fare", 2), StoreWrite.Delete("note"), StoreWrite.Int("fare", 3) });
        }
        var read = StoreWriteJournal.Read(journalPath);

        Assert.Equal(2, read.CompleteLines);
        Assert.Equal(new int?[] { 1, 2, 3 }, read.Keys["fare"].Ints);
        var group = Assert.Single(read.Groups);
        Assert.Equal(2, group.Line);
        var fare = Assert.Single(group.Slots, s => s.Key == "fare" && s.IntSlot);
        Assert.Equal((1, 2), (fare.Before, fare.After));   // the value before the group, the group's last
        Assert.Contains(group.Slots, s => s.Key == "note" && !s.IntSlot && s.Before == 0);
    }

    [Theory]
    [InlineData("{\"g\":[]}")]
    [InlineData("{\"g\":[{\"k\":\"a\"}]}")]
    [InlineData("{\"g\":{\"k\":\"a\",\"i\":1}}")]
    [InlineData("{\"g\":[{\"k\":\"a\",\"i\":1}],\"k\":\"b\"}")]
    public void A_malformed_group_line_is_unreadable(string line)
    {
        File.WriteAllText(journalPath, line + "\n");
        var read = StoreWriteJournal.Read(journalPath);
        Assert.Equal(1, read.UnreadableLines);
        Assert.Empty(read.Groups);
    }
}
