using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Tests.Missions;

public sealed class MissionMigrationTests
{
    private static string Record(bool completed, int value, int tempvalue) =>
        MissionJson.ToJson(new MissionRecord { completed = completed, value = value, tempvalue = tempvalue });

    private static SettingsStore StoreWith(string oldKeys)
    {
        var store = SettingsStore.OpenInMemory();
        foreach (var pair in oldKeys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            store.SetInt(kv[0], int.Parse(kv[1]));
        }
        return store;
    }

    // Old integer keys ("key=value", space separated) → the record written, "-" for none.
    [Theory]
    [InlineData("mission1station=3", "mission1", false, 3, -1)]
    [InlineData("mission1station=5 mission1=1", "mission1", true, 5, -1)]
    [InlineData("mission2pass=6000 mission2=1", "mission3", true, 6000, -1)]
    [InlineData("mission3km=12 mission3countkm=100 mission3=1", "mission2", true, 12, 100)]
    [InlineData("mission4=1", "mission8", true, 150, -1)]
    [InlineData("mission6beep=9", "mission5", false, 9, -1)]
    [InlineData("mission7stop=4 mission7=1", "mission7", true, 4, -1)]
    [InlineData("mission8st=2", "mission12", false, 2, -1)]
    [InlineData("mission9pass=40000 mission9=0", "mission16", false, 40000, -1)]
    [InlineData("mission10=1", "mission11", true, 1, -1)]
    [InlineData("mission11km=50 mission11countkm=200", "mission18", false, 50, 200)]
    [InlineData("mission13station=120 mission13=1", "mission19", true, 120, -1)]
    public void Each_old_scheme_fills_its_new_record(string oldKeys, string target, bool completed, int value, int tempvalue)
    {
        using var store = StoreWith(oldKeys);

        var written = MissionMigration.Run(store);

        Assert.Equal(new[] { target }, written);
        Assert.Equal(Record(completed, value, tempvalue), store.GetString(target));
    }

    // A done flag without progress moves nothing (only the flags of old missions 4 and 10 stand alone).
    [Theory]
    [InlineData("mission1=1")]
    [InlineData("mission3=1 mission3countkm=50")]
    [InlineData("mission6=1 mission6beep=0")]
    [InlineData("mission4=0 mission10=0")]
    [InlineData("")]
    public void Old_keys_without_progress_write_nothing(string oldKeys)
    {
        using var store = StoreWith(oldKeys);

        Assert.Empty(MissionMigration.Run(store));
        Assert.All(Enumerable.Range(1, 20), n => Assert.Equal("", store.GetString(StoreKeys.Mission(n))));
    }

    [Fact]
    public void Old_flags_named_like_new_records_survive_and_are_read_before_any_record_is_written()
    {
        // Step 2 writes the record "mission3" before step 3 reads the old flag "mission3"; step 4 writes
        // "mission8" before step 7 reads old "mission8"; step 9 writes "mission11" before step 10 reads
        // old "mission11".
        using var store = StoreWith("mission2pass=10 mission3km=7 mission3countkm=20 mission3=1 mission4=1 mission8st=3 mission8=1 " +
                                    "mission10=1 mission11km=60 mission11countkm=5 mission11=1");

        MissionMigration.Run(store);

        Assert.Equal(Record(true, 7, 20), store.GetString("mission2"));
        Assert.Equal(Record(true, 3, -1), store.GetString("mission12"));
        Assert.Equal(Record(true, 60, 5), store.GetString("mission18"));
        // The old integers are still there beside the records of the same names.
        Assert.Equal((1, 1, 1), (store.GetInt("mission3"), store.GetInt("mission8"), store.GetInt("mission11")));
        Assert.Equal(Record(false, 10, -1), store.GetString("mission3"));
        Assert.Equal(Record(true, 150, -1), store.GetString("mission8"));
        Assert.Equal(Record(true, 1, -1), store.GetString("mission11"));
    }

    [Fact]
    public void A_second_start_replaces_no_record_and_leaves_the_old_keys()
    {
        using var store = StoreWith("mission1station=3 mission6beep=4 mission4=1");
        MissionMigration.Run(store);
        // Progress since the first migration, and a record some other way.
        store.SetString("mission1", Record(false, 4, -1));
        store.SetString("mission5", Record(true, 15, -1));
        var before = store.Entries();
        long writes = store.WriteCount;

        Assert.Empty(MissionMigration.Run(store));

        Assert.Equal(before, store.Entries());
        Assert.Equal(writes, store.WriteCount);
    }

    [Fact]
    public void A_fresh_record_already_stored_is_not_replaced_by_an_old_key()
    {
        // A store where the new records came first (the old keys then are stale leftovers).
        using var store = StoreWith("mission1station=3 mission1=1");
        store.SetString("mission1", Record(false, 0, -1));

        Assert.Empty(MissionMigration.Run(store));
        Assert.Equal(Record(false, 0, -1), store.GetString("mission1"));
    }
}
