namespace Cabline.Game.I18n;

// The mission and tutorial texts in the chosen text language (TextLanguage), Chinese by default.
// They follow the player's choice, not langNum, so a scene that reads the tables at another slot
// still names its missions and steps as the player sees them.
public sealed partial class LanguageController
{
    private const int MissionCount = 20;

    // Mission N at position N-1; the numbers in the texts are the targets the missions count to.
    // Mission 18 really is written with the Cyrillic "км".
    private static readonly string[] MissionTexts =
    {
        "停5站", // 1: stop at 5 stations
        "行驶10公里", // 2: drive 10 km
        "运送5000名乘客", // 3: carry 5000 passengers
        "改进列车的任何部件", // 4: improve any part of the train
        "发出汽笛15次", // 5: sound the horn 15 times
        "增加客舱车厢", // 6: add a coupe wagon
        "使用5次紧急制动", // 7: use the emergency brake 5 times
        "把火车开到150公里/小时", // 8: drive the train at 150 km/h
        "赚 100000$", // 9: earn 100000 $
        "连续10站不收罚款", // 10: 10 stations in a row without a fine
        "经过3个车站", // 11: pass 3 stations
        "经过5个车站", // 12: pass 5 stations
        "赚50万美元", // 13: earn 500 thousand dollars
        "将发动机、制动器和手动制动器提高到3级", // 14: engine, station brake and emergency brake to level 3
        "添加6个变量", // 15: add 6 wagons
        "运送50000名乘客", // 16: carry 50000 passengers
        "赚 1000000$", // 17: earn 1000000 $
        "通过 100000 км", // 18: drive 100000 km
        "停500站", // 19: stop at 500 stations
        "赚 5000000$", // 20: earn 5000000 $
    };

    // The same missions in English, with the same targets.
    private static readonly string[] MissionTextsEnglish =
    {
        "Stop at 5 stations",
        "Drive 10 km",
        "Carry 5000 passengers",
        "Upgrade any part of the train",
        "Sound the horn 15 times",
        "Add a coupe wagon",
        "Use the emergency brake 5 times",
        "Drive the train at 150 km/h",
        "Earn 100000$",
        "10 stations in a row without a fine",
        "Pass 3 stations without stopping",
        "Pass 5 stations without stopping",
        "Earn 500000$",
        "Raise the engine, brake and emergency brake to level 3",
        "Add 6 wagons",
        "Carry 50000 passengers",
        "Earn 1000000$",
        "Drive 100000 km",
        "Stop at 500 stations",
        "Earn 5000000$",
    };

    // Tutorial step N at position N-1.
    private static readonly string[] TutorialTexts =
    {
        "打开门让乘客进来", // 1: doors: open them
        "注意火车上的乘客人数和可用资金", // 2: cab display: passengers and money
        "在你上路前把门关上", // 3: doors: close them
        "火车出发前鸣汽笛", // 4: horn
        "推推杆控制速度", // 5: speed lever: accelerate
        "放下推杆，火车开始减速，然后在火车站停下；如果错过车站，将不会获得乘客的车票钱。", // 6: speed lever: brake at the station
        "如果列车速度太快，请使用停车开关，但必须支付罚款！", // 7: emergency stop
        "打开门让乘客出去，让新来的人进来", // 8: doors at a station
        "改进火车零件，赚更多的钱", // 9: upgrade panel
        "在游戏中执行任务！", // 10: mission lines
        "观看广告免费获得$$！", // 11: free money on the start screen
    };

    private static readonly string[] TutorialTextsEnglish =
    {
        "Open the doors to let the passengers in",
        "Watch the passengers on board and the money you have",
        "Close the doors before you set off",
        "Sound the horn before the train leaves",
        "Push the lever to set the speed",
        "Pull the lever back: the train slows down. Stop at the station; if you miss it, its passengers pay no fares.",
        "If the train is too fast, use the emergency stop, but it costs a fine!",
        "Open the doors to let the passengers out and the new ones in",
        "Upgrade the train's parts to earn more money",
        "Complete missions as you play!",
        "Watch an ad to get $$ for free!",
    };

    private static readonly string[] MissionTitleWord = { "任务", "Mission " };

    /// <summary>The 20 mission titles ("任务1" … "任务20", "Mission 1" … in English), in mission order; a new list on every call.</summary>
    public static List<string> createMissionNum() => MissionTitlesIn(TextLanguage.Slot);

    /// <summary>The 20 mission texts, in mission order; a new list on every call.</summary>
    public static List<string> createMissions() => MissionTextsIn(TextLanguage.Slot);

    /// <summary>The 11 tutorial texts, step N at position N-1; a new list on every call.</summary>
    public static List<string> createTutorial() => new(TextLanguage.Slot == 1 ? TutorialTextsEnglish : TutorialTexts);

    /// <summary>The mission titles of slot <paramref name="slot"/> (0 Chinese, 1 English).</summary>
    public static List<string> MissionTitlesIn(int slot)
    {
        string word = MissionTitleWord[Math.Clamp(slot, 0, 1)];
        var titles = new List<string>(MissionCount);
        for (int n = 1; n <= MissionCount; n++) titles.Add(word + n);
        return titles;
    }

    /// <summary>The mission texts of slot <paramref name="slot"/> (0 Chinese, 1 English).</summary>
    public static List<string> MissionTextsIn(int slot) => new(slot == 1 ? MissionTextsEnglish : MissionTexts);
}
