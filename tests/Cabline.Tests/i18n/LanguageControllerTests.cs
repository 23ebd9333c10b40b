/*
 * Pins down the static language slot of LanguageController and the mission and tutorial lists it
 * builds. The slot is 1 at launch and becomes 0 once a controller component comes alive on an
 * active object, whatever the device language; Reset puts it back to 1. The list builders take no
 * notice of the slot and return a fresh list on each call. Both classes reset the same static
 * state in their constructors, so a test can rely on slot 1 at its start.
 */
using Cabline.Game.I18n;
using Cabline.Platform;

namespace Cabline.Tests.I18n;

[Collection("Global state")]
public sealed class LanguageControllerTests
{
    public LanguageControllerTests()
    {
        Engine.Reset();
        LanguageController.Reset();
        DeviceLanguage.Reset();
    }

    [Fact]
    public void SlotIsEnglishAtLaunchAndChineseOnceAControllerExists()
    {
        Assert.Equal(1, LanguageController.langNum);
        // The object is active, so the controller starts within AddComponent and the slot has
        // moved from 1 to 0 by the next line.
        new SceneObject("controller").AddComponent<LanguageController>();
        Assert.Equal(0, LanguageController.langNum);
        Assert.Equal("任务", LanguageController.missionsS[LanguageController.langNum]);
        LanguageController.Reset();
        Assert.Equal(1, LanguageController.langNum);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    [InlineData("German")]
    public void TheChineseSlotIsChosenWhateverTheDeviceLanguage(string device)
    {
        DeviceLanguage.Name = device;
        new SceneObject("controller").AddComponent<LanguageController>();
        Assert.Equal(0, LanguageController.langNum);
    }

    [Fact]
    public void AnInactiveControllerLeavesTheSlotUntilItsObjectIsActivated()
    {
        var o = new SceneObject("controller");
        // Switching the object off first holds back the controller's start, which shows that
        // activation, not mere attachment, changes the slot.
        o.SetActive(false);
        o.AddComponent<LanguageController>();
        Assert.Equal(1, LanguageController.langNum);
        o.SetActive(true);
        Assert.Equal(0, LanguageController.langNum);
    }
}

/// <summary>The single-language mission and tutorial lists.</summary>
[Collection("Global state")]
public sealed class SingleLanguageListTests
{
    public SingleLanguageListTests()
    {
        Engine.Reset();
        LanguageController.Reset();
        DeviceLanguage.Reset();
    }

    /// <summary>
    /// Each entry pairs a builder's name with its expected length. A new entry also needs an arm in
    /// Build, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string, int> Lists() => new()
    {
        { nameof(LanguageController.createMissionNum), 20 },
        { nameof(LanguageController.createMissions), 20 },
        { nameof(LanguageController.createTutorial), 11 },
    };

    private static List<string> Build(string list) => list switch
    {
        nameof(LanguageController.createMissionNum) => LanguageController.createMissionNum(),
        nameof(LanguageController.createMissions) => LanguageController.createMissions(),
        nameof(LanguageController.createTutorial) => LanguageController.createTutorial(),
        _ => throw new ArgumentOutOfRangeException(nameof(list)),
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void EachCallBuildsANewListWithTheSameDistinctTexts(string list, int count)
    {
        var first = Build(list);
        Assert.Equal(count, first.Count);
        Assert.All(first, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        Assert.Equal(count, first.Distinct().Count());

        // The texts are copied out before the list is cleared. If a builder handed out one shared
        // list, the second call would return it empty and the comparison would fail.
        var expected = first.ToArray();
        first.Clear();
        var second = Build(list);
        Assert.NotSame(first, second);
        Assert.Equal(expected, second);
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void ContentsDoNotDependOnTheLanguageSlot(string list, int count)
    {
        // Built while the slot is still 1, then compared with a list built after the controller
        // has moved it to 0.
        var atLaunch = Build(list);
        DeviceLanguage.Name = "Russian";
        new SceneObject("controller").AddComponent<LanguageController>();
        Assert.Equal(0, LanguageController.langNum);
        Assert.Equal(atLaunch, Build(list));
        Assert.Equal(count, atLaunch.Count);
    }

    [Fact]
    public void MissionTitlesAreNumberedFromOne()
    {
        Assert.Equal(Enumerable.Range(1, 20).Select(n => $"任务{n}"), LanguageController.createMissionNum());
    }

    [Theory]
    [InlineData(1, "停5站")]
    [InlineData(2, "行驶10公里")]
    [InlineData(8, "把火车开到150公里/小时")]
    [InlineData(9, "赚 100000$")]
    [InlineData(13, "赚50万美元")]
    [InlineData(14, "将发动机、制动器和手动制动器提高到3级")]
    [InlineData(18, "通过 100000 км")]
    [InlineData(20, "赚 5000000$")]
    public void MissionTextsStandInMissionOrder(int mission, string text)
    {
        // Missions count from 1 and the list from 0, so mission 20 reads index 19, the last entry.
        Assert.Equal(text, LanguageController.createMissions()[mission - 1]);
    }

    [Fact]
    public void MissionEighteenUsesTheCyrillicKilometreSign()
    {
        // "км" here is Cyrillic ka and em, not Latin k and m.
        Assert.EndsWith("\u043A\u043C", LanguageController.createMissions()[17]);
    }

    [Theory]
    [InlineData(1, "打开门让乘客进来")]
    [InlineData(2, "注意火车上的乘客人数和可用资金")]
    [InlineData(6, "放下推杆，火车开始减速，然后在火车站停下；如果错过车站，将不会获得乘客的车票钱。")]
    [InlineData(7, "如果列车速度太快，请使用停车开关，但必须支付罚款！")]
    [InlineData(10, "在游戏中执行任务！")]
    [InlineData(11, "观看广告免费获得$$！")]
    public void TutorialStepNUsesEntryNMinusOne(int step, string text)
    {
        // Step 11 reads index 10, the last of the eleven entries.
        Assert.Equal(text, LanguageController.createTutorial()[step - 1]);
    }
}
