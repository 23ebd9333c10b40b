/*
 * Checks how a stored train record is read when it is missing, sound, out of range or unreadable.
 * Mend corrects a parsed record in place and returns the fixes it made, while Read adds the store
 * around it: it writes back a mended record, and replaces an unreadable one by the defaults after
 * keeping a copy. Each store test opens its own in-memory store, while the log is shared and is
 * cleared before each test. Records are compared through their JSON text, which covers the wagon
 * counts and levels at once.
 */
using Cabline.Game.Garage;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Tests.Garage;

/// <summary>Stored train records that a hand edit or a damaged store left behind.</summary>
[Collection("Global state")]
public sealed class TrainPrefsMendingTests
{
    /// <summary>
    /// One instance serves the whole class, so Read must hand out a copy; a caller changing its
    /// result would otherwise alter the defaults for later tests.
    /// </summary>
    private static readonly Train.Prefs Defaults = new() { wagonReserve = 3, wagonCoupe = 1, currentEngine = 1 };

    private static string Json(int r, int c, int s, int e, int st, int b) =>
        PrefsJson.ToJson(new Train.Prefs { wagonReserve = r, wagonCoupe = c, wagonSV = s, currentEngine = e, currentStop = st, currentBrake = b });

    /// <summary>
    /// Runs before each test case, because some tests expect an empty log and the log is static.
    /// </summary>
    public TrainPrefsMendingTests() => Log.Reset();

    /// <summary>
    /// Levels are held to 0 to 3. Wagons fill at most ten places in the order reserve, coupe, SV,
    /// with at least one reserve: 5, 4, 3 leaves one place for SV, and 6, 7, 0 leaves four for
    /// coupes. Two int.MaxValue counts must give 10 and 0, so the sum may not overflow.
    /// </summary>
    [Theory]
    // wagons R C S, levels E St B  ->  mended
    [InlineData(3, 0, 0, 0, 1, 3, 3, 0, 0, 0, 1, 3, false)]
    [InlineData(3, 0, 0, 4, 0, 0, 3, 0, 0, 3, 0, 0, true)]
    [InlineData(3, 0, 0, 0, -1, 99, 3, 0, 0, 0, 0, 3, true)]
    [InlineData(3, -2, -1, 0, 0, 0, 3, 0, 0, 0, 0, 0, true)]
    [InlineData(-4, 2, 0, 0, 0, 0, 1, 2, 0, 0, 0, 0, true)]
    [InlineData(0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, true)]
    [InlineData(5, 4, 3, 0, 0, 0, 5, 4, 1, 0, 0, 0, true)]
    [InlineData(6, 7, 0, 0, 0, 0, 6, 4, 0, 0, 0, 0, true)]
    [InlineData(12, 0, 0, 0, 0, 0, 10, 0, 0, 0, 0, 0, true)]
    [InlineData(1, 0, 9, 3, 3, 3, 1, 0, 9, 3, 3, 3, false)]
    [InlineData(int.MaxValue, int.MaxValue, 0, 0, 0, int.MinValue, 10, 0, 0, 0, 0, 0, true)]
    public void Out_of_range_values_are_brought_into_range_and_nothing_else_changes(
        int r, int c, int s, int e, int st, int b, int mr, int mc, int ms, int me, int mst, int mb, bool changed)
    {
        var p = PrefsJson.FromJson(Json(r, c, s, e, st, b));
        // The number of fixes tells a caller whether the record needs storing again, so a sound
        // record must report none.
        var fixes = TrainPrefsStore.Mend(p);
        Assert.Equal(Json(mr, mc, ms, me, mst, mb), PrefsJson.ToJson(p));
        Assert.Equal(changed, fixes.Count > 0);
    }

    [Fact]
    public void No_record_yet_gives_a_copy_of_the_defaults_and_writes_nothing()
    {
        using var store = SettingsStore.OpenInMemory();
        var read = TrainPrefsStore.Read(store, 2, Defaults);
        Assert.Equal(PrefsJson.ToJson(Defaults), PrefsJson.ToJson(read));
        Assert.NotSame(Defaults, read);
        Assert.Empty(store.Entries());
    }

    [Fact]
    public void A_sound_record_is_read_as_stored_and_not_rewritten()
    {
        using var store = SettingsStore.OpenInMemory();
        store.SetString("trainprefs1", Json(4, 1, 2, 3, 0, 2));
        // Taken after the test's own write, so an equal count later proves that Read wrote
        // nothing.
        long writes = store.WriteCount;
        var read = TrainPrefsStore.Read(store, 1, Defaults);
        Assert.Equal(Json(4, 1, 2, 3, 0, 2), PrefsJson.ToJson(read));
        Assert.Equal(writes, store.WriteCount);
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// Covers text that is no JSON, JSON of the wrong shape, a field of the wrong kind, a fraction
    /// where a whole number belongs, and a record that was cut off.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"wagonReserve\":\"three\"}")]
    [InlineData("{\"currentEngine\":1.5}")]
    [InlineData("{\"wagonReserve\":")]
    public void A_text_that_is_no_record_is_kept_then_replaced_by_the_defaults(string damaged)
    {
        using var store = SettingsStore.OpenInMemory();
        store.SetString("trainprefs3", damaged);

        var read = TrainPrefsStore.Read(store, 3, Defaults);

        Assert.Equal(PrefsJson.ToJson(Defaults), PrefsJson.ToJson(read));
        Assert.Equal(damaged, store.GetString("trainprefs3.damaged"));
        Assert.Equal(PrefsJson.ToJson(Defaults), store.GetString("trainprefs3"));
        Assert.Contains(Log.Lines, l => l.Contains("trainprefs3", StringComparison.Ordinal) && l.Contains("trainprefs3.damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first copy goes to .damaged and later ones to .damaged2, .damaged3 and so on, at the
    /// first free name. With two names taken, third and fourth land at 3 and 4.
    /// </summary>
    [Fact]
    public void An_earlier_kept_copy_is_never_overwritten()
    {
        using var store = SettingsStore.OpenInMemory();
        store.SetString("trainprefs1.damaged", "first");
        store.SetString("trainprefs1.damaged2", "second");
        store.SetString("trainprefs1", "third");

        TrainPrefsStore.Read(store, 1, Defaults);
        // The read above replaced the bad text with the defaults, so a new bad text is needed to
        // cause another copy.
        store.SetString("trainprefs1", "fourth");
        TrainPrefsStore.Read(store, 1, Defaults);

        Assert.Equal("first", store.GetString("trainprefs1.damaged"));
        Assert.Equal("second", store.GetString("trainprefs1.damaged2"));
        Assert.Equal("third", store.GetString("trainprefs1.damaged3"));
        Assert.Equal("fourth", store.GetString("trainprefs1.damaged4"));
    }

    [Fact]
    public void A_mended_record_is_stored_with_a_log_line_so_the_next_read_finds_it_sound()
    {
        using var store = SettingsStore.OpenInMemory();
        store.SetString("trainprefs2", Json(3, -1, 0, 9, 0, 0));

        var read = TrainPrefsStore.Read(store, 2, Defaults);

        Assert.Equal(Json(3, 0, 0, 3, 0, 0), PrefsJson.ToJson(read));
        Assert.Equal(Json(3, 0, 0, 3, 0, 0), store.GetString("trainprefs2"));
        // The record could be parsed, so it is corrected without keeping a copy; only unreadable
        // text gets one.
        Assert.False(store.HasKey("trainprefs2.damaged"));
        Assert.Contains(Log.Lines, l => l.Contains("trainprefs2", StringComparison.Ordinal) && l.Contains("currentEngine 9", StringComparison.Ordinal));
        // Cleared so that the second read's silence shows that the corrected record was really
        // stored.
        Log.Reset();
        TrainPrefsStore.Read(store, 2, Defaults);
        Assert.Empty(Log.Lines);
    }
}
