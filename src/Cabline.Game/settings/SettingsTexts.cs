/*
 * Supplies the wording that SettingsScreen puts on its labels, prompts and result messages. A
 * caller hands a row to Get, or to Format when the row has placeholders; Action and LanguageName
 * choose the row themselves and then go through Get. The slot is looked up on each call and
 * nothing is cached, so a language change shows only when the screen asks again, as its Refresh
 * does. PadName does not depend on the language.
 */
using Cabline.Game.I18n;
using Cabline.Game.Input;
using Cabline.Platform;

namespace Cabline.Game.Settings;

/// <summary>
/// The settings screen's texts: two-slot rows (Chinese, English) like the other tables, read at the
/// language slot in force. "{0}" and "{1}" are filled by the screen.
/// </summary>
internal static class SettingsTexts
{
    /// <summary>
    /// The order inside a row is the contract: index 0 is Chinese, index 1 English, matching the
    /// slot number Get reads.
    /// </summary>
    public static readonly string[] titleS = { "设置", "Settings" };
    public static readonly string[] masterS = { "总音量", "Master volume" };
    public static readonly string[] effectsS = { "音效音量", "Effects volume" };
    /// <summary>
    /// The on/off rows name the state in force, not what a tap will do: Refresh picks this one
    /// while the "muted" flag is true.
    /// </summary>
    public static readonly string[] muteOnS = { "静音：开", "Mute: on" };
    public static readonly string[] muteOffS = { "静音：关", "Mute: off" };
    public static readonly string[] fullscreenOnS = { "全屏：开", "Full screen: on" };
    public static readonly string[] fullscreenOffS = { "全屏：关", "Full screen: off" };
    public static readonly string[] windowSizeS = { "窗口大小（下次启动时）", "Window size (at the next start)" };
    public static readonly string[] languageS = { "文字语言", "Text language" };
    public static readonly string[] controlsS = { "操作", "Action" };
    public static readonly string[] keyColumnS = { "键盘", "Key" };
    public static readonly string[] padColumnS = { "手柄", "Pad" };
    public static readonly string[] defaultsS = { "恢复默认按键", "Default controls" };
    public static readonly string[] startOverS = { "重新开始", "Start over" };
    public static readonly string[] startOverAskS = { "清除全部进度，重新开始？旧进度将另存备份。", "Erase all progress and start over? The old progress is kept as a backup." };
    public static readonly string[] yesS = { "是", "Yes" };
    public static readonly string[] noS = { "否", "No" };
    public static readonly string[] pressKeyS = { "请按一个键（手柄按钮）：{0}", "Press a key (or a pad button) for: {0}" };
    public static readonly string[] pressPadS = { "请按一个手柄按钮：{0}", "Press a pad button for: {0}" };
    public static readonly string[] cancelS = { "取消", "Cancel" };
    /// <summary>
    /// Finish passes the action's name as {0} and the pressed key or button as {1}, so Horn on the
    /// d-pad's up reads "Horn: D↑".
    /// </summary>
    public static readonly string[] reboundS = { "{0}：{1}", "{0}: {1}" };
    /// <summary>
    /// {0} is the action that already holds the key, not the one being rebound; the languages place
    /// the two in different order, so the numbers matter.
    /// </summary>
    public static readonly string[] clashS = { "{1} 已用于“{0}”，未更改", "{1} is already used by \"{0}\"; not changed" };
    /// <summary>
    /// Finish passes only the pressed key here; a {1} in this row would make string.Format throw.
    /// </summary>
    public static readonly string[] windowKeyS = { "{0} 是窗口专用键（静音、全屏、截图），未更改", "{0} is the window's own key (mute, full screen, screenshot); not changed" };
    public static readonly string[] defaultsDoneS = { "已恢复默认按键", "The default controls are back" };
    /// <summary>
    /// Shown when an action has no pad setting; Refresh also makes that cell's button
    /// non-interactable.
    /// </summary>
    public static readonly string[] noPadS = { "—", "—" };
    public static readonly string[] startOverFailedS = { "无法重新开始（见日志），进度未改变", "Could not start over (see the log); the progress is unchanged" };

    private static readonly Dictionary<PlayerAction, string[]> actionS = new()
    {
        [PlayerAction.LeverUp] = new[] { "手柄加速", "Lever up" },
        [PlayerAction.LeverDown] = new[] { "手柄减速", "Lever down" },
        [PlayerAction.EmergencyStop] = new[] { "紧急制动", "Emergency stop" },
        [PlayerAction.Horn] = new[] { "鸣笛", "Horn" },
        [PlayerAction.Doors] = new[] { "车门", "Doors" },
        [PlayerAction.Wipers] = new[] { "雨刷", "Wipers" },
        [PlayerAction.Back] = new[] { "返回", "Back" },
        [PlayerAction.Confirm] = new[] { "确认", "Confirm" },
        [PlayerAction.FocusNext] = new[] { "下一个控件", "Next control" },
        [PlayerAction.FocusPrevious] = new[] { "上一个控件", "Previous control" },
        [PlayerAction.Help] = new[] { "按键列表", "Key list" },
        [PlayerAction.Settings] = new[] { "设置", "Settings" },
    };

    /// <summary>The row of <paramref name="table"/> at the language slot in force (the first for a slot it lacks).</summary>
    public static string Get(string[] table)
    {
        // With two-slot rows, slot 1 gives "Settings" from titleS, while -1 or 2 falls back to
        // "设置".
        int slot = LanguageController.langNum;
        return slot >= 0 && slot < table.Length ? table[slot] : table[0];
    }

    public static string Format(string[] table, params object[] args) => string.Format(Get(table), args);

    /// <summary>
    /// An action without a row in actionS shows its enum name instead of failing.
    /// </summary>
    public static string Action(PlayerAction a) => actionS.TryGetValue(a, out var t) ? Get(t) : a.ToString();

    private static readonly string[] chineseS = { "中文", "Chinese" };
    private static readonly string[] englishS = { "English", "English" };

    /// <summary>A language choice's name, in the language in force.</summary>
    public static string LanguageName(string code) => Get(code == TextLanguage.English ? englishS : chineseS);

    /// <summary>A pad button as the table shows it: the d-pad's directions as arrows, so a row fits its cell.</summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.DPadUp => "D↑",
        PadButton.DPadDown => "D↓",
        PadButton.DPadLeft => "D←",
        PadButton.DPadRight => "D→",
        _ => b.ToString(),
    };
}
