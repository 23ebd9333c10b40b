/*
 * Reads the public static string tables of LanguageController through reflection and checks them
 * at three levels: which tables exist, the shape of each one, and the exact text of a chosen set.
 * TableNames is the hand-kept list behind both the name comparison and the per-table theory, so
 * adding, renaming or dropping a table means editing it too. In each table slot 0 is the Chinese
 * text and slot 1 the English one. The exact texts include leading spaces and line breaks.
 */
using System.Reflection;
using Cabline.Game.I18n;

namespace Cabline.Tests.I18n;

/// <summary>The two-slot tables of <see cref="LanguageController"/>: names, shape and exact texts.</summary>
public class StringTableTests
{
    private static readonly string[] TableNames =
    {
        "getMoneyS", "waitS", "watchMoneyS", "sharePassS", "shareKmS", "shareS", "saveS",
        "missionCompletedS", "missionsS", "curMissionsS", "showAdsS", "showAdsYesS", "showAdsNoS",
        "showAdsErrorS", "buyTrainS", "noMoneyS", "buyS", "noBuyS", "sellS", "noSellS", "advS",
        "socialS", "packetS", "wagonReserveS", "wagonCoupeS", "wagonSvS", "engineS", "stopS",
        "wagonS", "brakeS", "brakeS2", "level1S", "level2S", "level3S", "level4S", "kmS", "nextS",
        "openD", "closeD", "placeStop", "passedS", "sharedS", "shareFailedS", "focusPausedS",
    };

    // The only table whose Chinese slot has no Chinese character in it.
    private static readonly HashSet<string> NoChineseCharacters = new() { "kmS" };

    /// <summary>
    /// Each name becomes a test case of its own, so a failure points at one table.
    /// </summary>
    public static TheoryData<string> AllTables() => new(TableNames);

    /// <summary>
    /// Sees public static fields declared exactly as string[]. A table turned into a property or
    /// given another type drops out here and fails the name comparison.
    /// </summary>
    private static IEnumerable<FieldInfo> TableFields() =>
        typeof(LanguageController).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string[]));

    /// <summary>
    /// Fails with the table's name before the read, so a renamed field doesn't surface as a null
    /// reference. GetValue takes null because a static field has no instance.
    /// </summary>
    private static string[] Table(string name)
    {
        var field = typeof(LanguageController).GetField(name, BindingFlags.Public | BindingFlags.Static);
        Assert.True(field != null, $"no table {name}");
        return (string[])field!.GetValue(null)!;
    }

    /// <summary>
    /// Looks for ideographs only. Full-width punctuation such as ： or ！ lies outside this range and
    /// doesn't count as Chinese.
    /// </summary>
    private static bool HasChinese(string text) => text.Any(c => c >= '\u4E00' && c <= '\u9FFF');

    [Fact]
    public void TheClassHoldsExactlyTheKnownTables()
    {
        // Reflection promises no field order, so both sides are sorted the same ordinal way. A
        // missing, extra or doubled name then fails.
        Assert.Equal(TableNames.Order(StringComparer.Ordinal), TableFields().Select(f => f.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TablesCannotBeReplaced()
    {
        // Covers the reference only: readonly stops a new array being assigned, not a write to one
        // of its slots.
        Assert.All(TableFields(), f => Assert.True(f.IsInitOnly, $"{f.Name} is assignable"));
    }

    [Theory]
    [MemberData(nameof(AllTables))]
    public void EveryTableHasAChineseAndAnEnglishText(string name)
    {
        var table = Table(name);
        Assert.Equal(2, table.Length);
        Assert.False(string.IsNullOrWhiteSpace(table[0]));
        Assert.False(string.IsNullOrWhiteSpace(table[1]));
        // Checks both directions: kmS, with " Km", must have no ideograph, and every other table
        // must have one.
        Assert.Equal(!NoChineseCharacters.Contains(name), HasChinese(table[0]));
        Assert.False(HasChinese(table[1]), $"{name} slot 1 is not English: {table[1]}");
    }

    [Theory]
    [InlineData("getMoneyS", "你获得了 ", "You have ")]
    [InlineData("waitS", "等待 ", "Wait ")]
    [InlineData("buyS", "购买 ", "Buy for ")]
    [InlineData("sellS", "售卖 ", "Sell for ")]
    [InlineData("kmS", " Km", " km")]
    [InlineData("sharePassS", "乘客\n携带\n", "Passengers\ncarried\n")]
    [InlineData("shareKmS", "通过\n公里\n", "Passed\nkilometers\n")]
    [InlineData("missionCompletedS", "\n完成!", "\ncompleted!")]
    [InlineData("brakeS", "紧急制动\n停止", "Emergency\nstop")]
    [InlineData("brakeS2", "紧急制动", "Emergency stop")]
    [InlineData("noMoneyS", "你没有 $$$.", "You have not $$$.")]
    [InlineData("curMissionsS", "当前任务编号：", "Current mission #")]
    [InlineData("nextS", "下一站：", "Next station:")]
    [InlineData("level1S", "级别 1", "Level 1")]
    [InlineData("level4S", "级别 4", "Level 4")]
    [InlineData("shareS", "我是火车司机！在应用程序中Cabline", "I am a the train driver! in app Cabline")]
    [InlineData("buyTrainS", "使用1000000$购买一辆新的火车?", "Buy new train for 1000000$?")]
    [InlineData("watchMoneyS", "观看广告获得更多的钱?", "Get money for viewing ads?")]
    [InlineData("showAdsS", "观看视频获得一列新的车厢？", "Open new train for wathing video?")]
    [InlineData("advS", "操纵驾驶室，到达目标车站！", "Drive the cab, stop at every station!")]
    [InlineData("wagonSvS", "高级车厢", "Lux")]
    [InlineData("passedS", "你错过了车站！", "You passed station!")]
    public void TextsAreExactToTheCharacter(string name, string chinese, string english)
    {
        var table = Table(name);
        Assert.Equal(chinese, table[0]);
        Assert.Equal(english, table[1]);
    }
}
