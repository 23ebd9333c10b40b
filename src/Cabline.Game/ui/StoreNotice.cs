using Cabline.Game.I18n;
using Cabline.Game.UI.Layout;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// The line across the top of the screen that tells the player this session will not be saved, and
/// why: the save file cannot be written, the disk is full, or another copy of the game holds it. It
/// shows whenever the store stops saving (at start or later in the run), in the current language,
/// above every layer, and never catches a tap.
/// </summary>
public sealed class StoreNotice : Component
{
    public const string ObjectName = "storeNotice";
    public const string TextName = "storeNotice_text";

    // Two-slot rows like the game's string tables: Chinese, English; read at LanguageController.langNum.
    public static readonly string[] readOnlyS = { "存档无法写入：本次游戏不会被保存", "The save file cannot be written: this session will not be saved" };
    public static readonly string[] diskFullS = { "磁盘已满：本次游戏不会被保存", "The disk is full: this session will not be saved" };
    public static readonly string[] otherCopyS = { "游戏的另一个副本正在运行：本次游戏不会被保存", "Another copy of the game is running: this session will not be saved" };

    private static readonly Color Plate = new(0.55f, 0.08f, 0.08f, 0.92f);

    /// <summary>The label shown; set by <see cref="Build"/>.</summary>
    public UiText? label;

    private StoreMode shown = StoreMode.Normal;
    private int shownLanguage = -1;

    /// <summary>The bar across the top, between the language button and the wallet, clear of the title below.</summary>
    public static readonly RectF Bar = new(300, 0, 1160, 60);

    /// <summary>The notice as the last child of <paramref name="canvas"/>, so that it is drawn over every layer.</summary>
    public static StoreNotice Build(SceneObject canvas)
    {
        var root = UiBuild.Stretch(canvas, ObjectName);
        var text = UiBuild.PlateLabel(root, TextName, Bar.X, Bar.Y, Bar.Width, Bar.Height, "", UiBuild.BodyFont, Color.White, Plate);
        text.SetActive(false);
        var notice = root.AddComponent<StoreNotice>();
        notice.label = text.GetComponent<UiText>();
        return notice;
    }

    /// <summary>The notice's text for <paramref name="mode"/> in language slot <paramref name="lang"/>; empty while the store saves.</summary>
    public static string TextFor(StoreMode mode, int lang)
    {
        var row = mode switch
        {
            StoreMode.ReadOnly => readOnlyS,
            StoreMode.DiskFull => diskFullS,
            StoreMode.OtherCopy => otherCopyS,
            _ => null,
        };
        return row == null ? "" : row[Math.Clamp(lang, 0, row.Length - 1)];
    }

    protected override void Update()
    {
        var mode = SettingsStore.Current.Mode;
        int lang = LanguageController.langNum;
        if (mode == shown && lang == shownLanguage) return;
        shown = mode;
        shownLanguage = lang;
        if (label == null) return;
        label.Text = TextFor(mode, lang);
        label.Owner.SetActive(mode.LosesWrites());
        if (mode.LosesWrites()) Log.Info($"Store notice shown: {label.Text}");
    }
}
