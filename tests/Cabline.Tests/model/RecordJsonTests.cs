/*
 * Fixes the stored text format of the train and mission records and the names of the store keys.
 * ToJson writes the members in a set order, TryFromJson reports bad text by returning false, and
 * FromJson throws FormatException for the same text. Reading is strict about types but tolerant
 * about member order, unknown members and missing ones. Saved data depends on these strings, so a
 * change that breaks a test here would also affect records already stored.
 */
using Cabline.Game.Model;

namespace Cabline.Tests.Model;

/// <summary>
/// Missing members read as 0 here, unlike in the mission record, whose tempvalue falls back to -1.
/// </summary>
public class PrefsJsonTests
{
    private static Train.Prefs Prefs(int r, int c, int sv, int engine, int stop, int brake) => new()
    {
        wagonReserve = r, wagonCoupe = c, wagonSV = sv, currentEngine = engine, currentStop = stop, currentBrake = brake,
    };

    /// <summary>
    /// Flattens a record in the same order as the test parameters, so one comparison covers all six
    /// members and a swapped pair shows up.
    /// </summary>
    private static int[] Values(Train.Prefs p) =>
        [p.wagonReserve, p.wagonCoupe, p.wagonSV, p.currentEngine, p.currentStop, p.currentBrake];

    [Fact]
    public void Writes_the_six_members_in_field_order_without_whitespace()
    {
        Assert.Equal(
            "{\"wagonReserve\":1,\"wagonCoupe\":2,\"wagonSV\":3,\"currentEngine\":0,\"currentStop\":1,\"currentBrake\":-2}",
            PrefsJson.ToJson(Prefs(1, 2, 3, 0, 1, -2)));
    }

    /// <summary>
    /// Negative numbers and the int limits come back as written: the JSON layer neither clamps nor
    /// checks ranges, so that is left to its callers.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(4, 3, 3, 3, 2, 1)]
    [InlineData(-1, -10, 0, -3, 7, 0)]
    [InlineData(int.MaxValue, int.MinValue, 10, 1, 1, 1)]
    public void A_written_record_reads_back_unchanged(int r, int c, int sv, int engine, int stop, int brake)
    {
        var back = PrefsJson.FromJson(PrefsJson.ToJson(Prefs(r, c, sv, engine, stop, brake)));

        Assert.Equal([r, c, sv, engine, stop, brake], Values(back));
    }

    /// <summary>
    /// Unknown members are skipped whole: the wagonSV of 9 inside "nested" must not be taken for
    /// the record's own, which is 3.
    /// </summary>
    [Theory]
    [InlineData("{\"currentBrake\":6,\"wagonSV\":3,\"currentStop\":5,\"wagonReserve\":1,\"currentEngine\":4,\"wagonCoupe\":2}", 1, 2, 3, 4, 5, 6)]
    [InlineData("{\"wagonReserve\":1,\"extra\":\"x\",\"wagonCoupe\":2,\"nested\":{\"wagonSV\":9},\"list\":[1,2],\"wagonSV\":3,\"currentEngine\":4,\"currentStop\":5,\"currentBrake\":6,\"flag\":null}", 1, 2, 3, 4, 5, 6)]
    [InlineData("{\"wagonCoupe\":2,\"currentStop\":3}", 0, 2, 0, 0, 3, 0)]       // missing members stay 0
    [InlineData("{}", 0, 0, 0, 0, 0, 0)]
    [InlineData("{\"WagonReserve\":5,\"wagonreserve\":6}", 0, 0, 0, 0, 0, 0)]    // names match case-sensitively
    [InlineData(" { \"wagonReserve\" : 7 ,\n \"currentBrake\" : -1 } ", 7, 0, 0, 0, 0, -1)]
    [InlineData("{\"wagonReserve\":1,\"wagonReserve\":2}", 2, 0, 0, 0, 0, 0)]    // a repeated member: the last one counts
    public void Reads_members_by_name(string json, int r, int c, int sv, int engine, int stop, int brake)
    {
        Assert.True(PrefsJson.TryFromJson(json, out var prefs));
        Assert.Equal([r, c, sv, engine, stop, brake], Values(prefs));
        // Both entry points must agree on good text, just as they do on damaged text below.
        Assert.Equal([r, c, sv, engine, stop, brake], Values(PrefsJson.FromJson(json)));
    }

    /// <summary>
    /// Nothing is converted: the text "1", the fraction 1.5, null and true are all refused for a
    /// number, and 3000000000 is refused because it exceeds the int maximum of 2147483647. A
    /// trailing comma or text after the object spoils the whole record.
    /// </summary>
    [Theory]
    [InlineData("")]                                     // no record yet
    [InlineData("not json")]
    [InlineData("{")]
    [InlineData("{\"wagonReserve\":1,}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("5")]
    [InlineData("{\"wagonReserve\":\"1\"}")]
    [InlineData("{\"wagonCoupe\":1.5}")]
    [InlineData("{\"wagonSV\":null}")]
    [InlineData("{\"currentEngine\":true}")]
    [InlineData("{\"currentStop\":3000000000}")]
    [InlineData("{\"currentBrake\":{}}")]
    [InlineData("{\"wagonReserve\":1} trailing")]
    public void Damaged_or_empty_text_is_refused_without_throwing(string json)
    {
        // On failure the record is null and not half filled, so a caller cannot go on with the
        // members read before the error.
        Assert.False(PrefsJson.TryFromJson(json, out var prefs, out var problem));
        Assert.Null(prefs);
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Throws<FormatException>(() => PrefsJson.FromJson(json));
    }

    [Fact]
    public void The_problem_names_the_offending_member()
    {
        // The first member is valid, so the message has to come from the member that failed and
        // not merely from the first one read.
        PrefsJson.TryFromJson("{\"wagonReserve\":2,\"currentStop\":\"high\"}", out _, out var problem);

        Assert.Contains("currentStop", problem);
    }
}

/// <summary>
/// The same contract as for the train record, with a bool member and a default that is not zero.
/// </summary>
public class MissionJsonTests
{
    /// <summary>
    /// A new record starts with tempvalue -1, which keeps it distinct from a stored 0.
    /// </summary>
    [Fact]
    public void A_new_record_is_written_in_field_order_without_whitespace()
    {
        Assert.Equal("{\"completed\":false,\"value\":0,\"tempvalue\":-1}", MissionJson.ToJson(new MissionRecord()));
    }

    [Theory]
    [InlineData(false, 0, -1)]
    [InlineData(true, 25, 140)]
    [InlineData(true, -5, 0)]
    [InlineData(false, int.MaxValue, int.MinValue)]
    public void A_written_record_reads_back_unchanged(bool completed, int value, int tempvalue)
    {
        var text = MissionJson.ToJson(new MissionRecord { completed = completed, value = value, tempvalue = tempvalue });

        var back = MissionJson.FromJson(text);

        Assert.Equal((completed, value, tempvalue), (back.completed, back.value, back.tempvalue));
    }

    /// <summary>
    /// Members missing from the text keep the new record's values, so "{}" gives false, 0 and -1.
    /// Names in the wrong case count as unknown and leave the defaults too.
    /// </summary>
    [Theory]
    [InlineData("{\"tempvalue\":12,\"completed\":true,\"value\":3}", true, 3, 12)]
    [InlineData("{\"value\":7,\"other\":[true],\"completed\":false,\"note\":\"x\"}", false, 7, -1)]   // missing: the new record's value
    [InlineData("{\"completed\":true}", true, 0, -1)]
    [InlineData("{}", false, 0, -1)]
    [InlineData("{\"Completed\":true,\"VALUE\":9}", false, 0, -1)]
    public void Reads_members_by_name(string json, bool completed, int value, int tempvalue)
    {
        Assert.True(MissionJson.TryFromJson(json, out var r));
        Assert.Equal((completed, value, tempvalue), (r.completed, r.value, r.tempvalue));
    }

    /// <summary>
    /// The bool is as strict as the numbers: neither "true" in quotes nor 1 is accepted. The last
    /// row is a JSON string that merely contains braces, not an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"completed\":false,\"value\":0")]
    [InlineData("{\"completed\":\"true\"}")]
    [InlineData("{\"completed\":1}")]
    [InlineData("{\"value\":2.5}")]
    [InlineData("{\"tempvalue\":null}")]
    [InlineData("\"{}\"")]
    public void Damaged_or_empty_text_is_refused_without_throwing(string json)
    {
        Assert.False(MissionJson.TryFromJson(json, out var record));
        Assert.Null(record);
        Assert.Throws<FormatException>(() => MissionJson.FromJson(json));
    }
}

public class StoreKeysTests
{
    /// <summary>
    /// The number is appended without padding or separator: 1 gives "trainprefs1" and 12 gives
    /// "mission12".
    /// </summary>
    [Theory]
    [InlineData("trainprefs", 1, "trainprefs1")]
    [InlineData("trainprefs", 3, "trainprefs3")]
    [InlineData("mission", 12, "mission12")]
    [InlineData("mission", 20, "mission20")]
    [InlineData("tutor", 11, "tutor11")]
    public void A_numbered_key_is_its_prefix_followed_by_the_digits(string kind, int n, string expected)
    {
        // The rows name the key family as text, since attributes cannot hold a method; any other
        // kind falls through to Tutor.
        var key = kind switch
        {
            "trainprefs" => StoreKeys.TrainPrefs(n),
            "mission" => StoreKeys.Mission(n),
            _ => StoreKeys.Tutor(n),
        };

        Assert.Equal(expected, key);
    }

    /// <summary>
    /// The list overlaps with the current naming: the key of mission 13 is in it, those of missions
    /// 5 and 12 are not. Code that treats these keys as old must therefore not assume that they
    /// differ from each current mission key.
    /// </summary>
    [Fact]
    public void The_old_mission_keys_are_distinct_and_include_the_shared_names()
    {
        Assert.Equal(StoreKeys.OldMissionKeys.Count, StoreKeys.OldMissionKeys.Distinct().Count());
        Assert.Contains("mission11countkm", StoreKeys.OldMissionKeys);
        Assert.Contains(StoreKeys.Mission(13), StoreKeys.OldMissionKeys);
        Assert.DoesNotContain(StoreKeys.Mission(5), StoreKeys.OldMissionKeys);
        Assert.DoesNotContain(StoreKeys.Mission(12), StoreKeys.OldMissionKeys);
    }
}
