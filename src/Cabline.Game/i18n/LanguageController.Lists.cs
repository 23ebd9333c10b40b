namespace Cabline.Game.I18n;

// The mission and tutorial texts exist in Chinese only and are shown whatever langNum is.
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

    /// <summary>The 20 mission titles "任务1" … "任务20", in mission order; a new list on every call.</summary>
    public static List<string> createMissionNum()
    {
        var titles = new List<string>(MissionCount);
        for (int n = 1; n <= MissionCount; n++) titles.Add("任务" + n);
        return titles;
    }

    /// <summary>The 20 mission texts, in mission order; a new list on every call.</summary>
    public static List<string> createMissions() => new(MissionTexts);

    /// <summary>The 11 tutorial texts, step N at position N-1; a new list on every call.</summary>
    public static List<string> createTutorial() => new(TutorialTexts);
}
