/*
 * Checks how MissionRecords reads and writes mission records as JSON texts in the current settings
 * store. Read fills a record the caller passes in and tells by its result whether a text was
 * stored, while Write leaves the store alone when the text would be the same. A damaged text is
 * moved to a free key beside its own before a new record takes its place.
 */
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Tests.Missions;

[Collection("Global state")]
public sealed class MissionRecordsTests
{
    /// <summary>
    /// Runs before each test and theory row, giving it an empty store and log.
    /// </summary>
    public MissionRecordsTests()
    {
        Log.Reset();
        SettingsStore.SetCurrent(SettingsStore.OpenInMemory());
    }

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>
    /// The defaults in stored form: not completed, value 0, tempvalue -1.
    /// </summary>
    private static readonly string NewRecord = MissionJson.ToJson(new MissionRecord());

    /// <summary>
    /// The rows are a text cut short, an array in place of an object, a string for a boolean and a
    /// fraction for a whole number.
    /// </summary>
    [Theory]
    [InlineData("{\"completed\":tru")]
    [InlineData("[1,2]")]
    [InlineData("{\"completed\":\"yes\",\"value\":1,\"tempvalue\":-1}")]
    [InlineData("{\"completed\":false,\"value\":1.5,\"tempvalue\":-1}")]
    public void A_damaged_record_is_logged_kept_aside_and_replaced_by_a_new_one(string damaged)
    {
        var records = new MissionRecords(20);
        Store.SetString("mission4", damaged);
        // Filled with other values beforehand, so the defaults found afterwards must come from
        // Read.
        var into = new MissionRecord { completed = true, value = 9 };

        Assert.True(records.Read(4, into));

        Assert.Equal((false, 0, -1), (into.completed, into.value, into.tempvalue));
        Assert.Equal(NewRecord, Store.GetString("mission4"));
        Assert.Equal(damaged, Store.GetString("mission4_damaged"));
        Assert.Contains(Log.Lines, l => l.Contains("\"mission4\"") && l.Contains("mission4_damaged"));
    }

    [Fact]
    public void Earlier_kept_copies_are_never_overwritten()
    {
        var records = new MissionRecords(20);
        Store.SetString("mission7_damaged", "first");
        Store.SetInt("mission7_damaged2", 5);   // either slot makes the key taken
        Store.SetString("mission7", "third");

        // The plain name is taken by a text and number 2 by an integer, so the copy goes to number
        // 3.
        records.Read(7, new MissionRecord());

        Assert.Equal("first", Store.GetString("mission7_damaged"));
        Assert.Equal(5, Store.GetInt("mission7_damaged2"));
        Assert.Equal("third", Store.GetString("mission7_damaged3"));
        Assert.Equal(NewRecord, Store.GetString("mission7"));
    }

    [Fact]
    public void An_absent_record_reads_as_a_new_one_and_is_not_written()
    {
        var records = new MissionRecords(20);
        var into = new MissionRecord { completed = true, value = 3, tempvalue = 8 };

        Assert.False(records.Read(2, into));

        Assert.Equal((false, 0, -1), (into.completed, into.value, into.tempvalue));
        Assert.Equal("", Store.GetString("mission2"));
    }

    [Fact]
    public void Writing_what_is_stored_writes_nothing_and_a_text_changed_in_the_store_is_read_afresh()
    {
        var records = new MissionRecords(20);
        records.Write(2, new MissionRecord { value = 3, tempvalue = 120 });
        long writes = Store.WriteCount;
        var r = new MissionRecord();

        for (int frame = 0; frame < 100; frame++)
        {
            records.Read(2, r);
            records.Write(2, r);
        }
        Assert.Equal(writes, Store.WriteCount);

        // Someone else writes the key: the next read sees it, and a write of the old record goes through.
        Store.SetString("mission2", MissionJson.ToJson(new MissionRecord { completed = true, value = 10, tempvalue = 120 }));
        records.Read(2, r);
        Assert.Equal((true, 10), (r.completed, r.value));
        // Equal to the record written first, so it would be skipped if Write compared with its own
        // last text and not with the stored one.
        records.Write(2, new MissionRecord { value = 3, tempvalue = 120 });
        Assert.Equal("{\"completed\":false,\"value\":3,\"tempvalue\":120}", Store.GetString("mission2"));
    }
}
