/*
 * Holds the labels as two-element arrays, so a reader picks the language just by indexing with
 * langNum. That slot is 1 after Reset, takes TextLanguage.Slot when a controller wakes and follows
 * later choices through SlotChosen while one is awake. The arrays announce nothing themselves: a
 * label keeps the string it was given until it is written again, which RefillTexts starts when the
 * language changes. They are shared and readonly only as references, so writing to an element
 * would change that text for every reader.
 */
namespace Cabline.Game.I18n;

// The two-slot string tables: slot 0 Chinese, slot 1 English, read at LanguageController.langNum.
// A space at the start or end of a text belongs to it: callers append a number or word right after.
public sealed partial class LanguageController
{
    /// <summary>The English start-screen line of <see cref="advS"/>.</summary>
    private const string AdvEnglish = "Drive the cab, stop at every station!";

    // Free money and rewards
    public static readonly string[] getMoneyS = { "你获得了 ", "You have " };
    public static readonly string[] waitS = { "等待 ", "Wait " };
    public static readonly string[] watchMoneyS = { "观看广告获得更多的钱?", "Get money for viewing ads?" };

    // Share card and screenshots
    public static readonly string[] sharePassS = { "乘客\n携带\n", "Passengers\ncarried\n" };
    /// <summary>
    /// The closing line break puts whatever is appended on a line of its own: with 12 the English
    /// text reads "Passed", "kilometers" and "12" on three lines.
    /// </summary>
    public static readonly string[] shareKmS = { "通过\n公里\n", "Passed\nkilometers\n" };
    public static readonly string[] shareS = { "我是火车司机！在应用程序中Cabline", "I am a the train driver! in app Cabline" };
    public static readonly string[] saveS = { "保存到图库", "Saved to gallery" };
    public static readonly string[] sharedS = { "已分享", "Shared" };
    public static readonly string[] shareFailedS = { "无法分享", "Could not share" };

    // Missions
    public static readonly string[] missionCompletedS = { "\n完成!", "\ncompleted!" };
    public static readonly string[] missionsS = { "任务", "Missions" };
    /// <summary>
    /// There is no space after "#" or the Chinese colon, so an appended 7 gives "Current mission
    /// #7".
    /// </summary>
    public static readonly string[] curMissionsS = { "当前任务编号：", "Current mission #" };

    // Videos and purchases
    public static readonly string[] showAdsS = { "观看视频获得一列新的车厢？", "Open new train for wathing video?" };
    public static readonly string[] showAdsYesS = { "展示", "Show" };
    public static readonly string[] showAdsNoS = { "取消", "Cancel" };
    public static readonly string[] showAdsErrorS = { "无法加载视频。检查您的互联网连接", "Failed to load the video. Check internet connection" };
    /// <summary>
    /// The price is written out in both texts and not filled in from a value, so a change of price
    /// has to be made here twice as well as where it is charged.
    /// </summary>
    public static readonly string[] buyTrainS = { "使用1000000$购买一辆新的火车?", "Buy new train for 1000000$?" };
    public static readonly string[] noMoneyS = { "你没有 $$$.", "You have not $$$." };
    public static readonly string[] buyS = { "购买 ", "Buy for " };
    public static readonly string[] noBuyS = { "你不能再买更多的车厢了", "You can not buy more wagons" };
    public static readonly string[] sellS = { "售卖 ", "Sell for " };
    public static readonly string[] noSellS = { "你不能再买这种类型的车了", "You can not sell wagons this type" };

    // Start screen and shop
    public static readonly string[] advS = { "操纵驾驶室，到达目标车站！", AdvEnglish };
    public static readonly string[] socialS = { "加入我们！", "Follow us!" };
    public static readonly string[] packetS = { "商店", "Pack $$$" };

    // Upgrade panel and choice card
    public static readonly string[] wagonReserveS = { "站台", "Reserve" };
    public static readonly string[] wagonCoupeS = { "普通车厢", "Coupe" };
    public static readonly string[] wagonSvS = { "高级车厢", "Lux" };
    public static readonly string[] engineS = { "发动机", "Engine" };
    public static readonly string[] stopS = { "刹车", "Brake" };
    public static readonly string[] wagonS = { "车厢", "Wagons" };
    /// <summary>
    /// Same words as brakeS2, but broken over two lines; a change of wording belongs in both.
    /// </summary>
    public static readonly string[] brakeS = { "紧急制动\n停止", "Emergency\nstop" };
    public static readonly string[] brakeS2 = { "紧急制动", "Emergency stop" };
    /// <summary>
    /// Each level has its whole text in a table of its own, with no number appended, so a further
    /// level needs a further table.
    /// </summary>
    public static readonly string[] level1S = { "级别 1", "Level 1" };
    public static readonly string[] level2S = { "级别 2", "Level 2" };
    public static readonly string[] level3S = { "级别 3", "Level 3" };
    public static readonly string[] level4S = { "级别 4", "Level 4" };

    // The card over a run paused while the player is in another window
    public static readonly string[] focusPausedS = { "已暂停\n点击或按任意键继续", "Paused\nClick or press a key to go on" };

    // Cab display
    public static readonly string[] kmS = { " Km", " km" };
    /// <summary>
    /// Ends at the colon in both slots, so a station name appended directly follows it without a
    /// gap.
    /// </summary>
    public static readonly string[] nextS = { "下一站：", "Next station:" };
    public static readonly string[] openD = { "开门", "Open doors" };
    public static readonly string[] closeD = { "关门", "Close doors" };
    public static readonly string[] placeStop = { "停车", "Place stop" };
    public static readonly string[] passedS = { "你错过了车站！", "You passed station!" };
}
