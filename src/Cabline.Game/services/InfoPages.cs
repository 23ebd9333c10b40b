using System.ComponentModel;
using System.Diagnostics;
using Cabline.Game.I18n;
using Cabline.Platform;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.Services;

public enum InfoPage { MoreGames, PrivacyPolicy, CustomerService }

/// <summary>
/// The ad layer's three information pages. More games is the store link of the settings, opened in
/// the browser; the privacy policy and customer service are short panels of the game's own, drawn
/// over the game with a close button. Class-wide state: the panel; <see cref="Reset"/> drops it.
/// </summary>
public static class InfoPages
{
    public const string RootName = "infoPage";
    public const string MoreGamesSetting = "storeSearchLink";

    private static SceneObject? root;
    private static UiText? title, body;

    /// <summary>The page on show, or empty.</summary>
    public static string Shown => root is { IsDestroyed: false, ActiveSelf: true } ? shown : "";

    private static string shown = "";

    private static readonly string[] PrivacyTitle = { "隐私政策", "Privacy policy" };
    private static readonly string[] PrivacyText =
    {
        "本游戏不收集任何个人信息。\n进度只保存在这台电脑上；使用统计只写入游戏的数据文件夹，可在设置中关闭。",
        "This game collects no personal data.\nProgress stays on this computer; usage events are only written to the game's data folder and can be switched off in the settings.",
    };
    private static readonly string[] ServiceTitle = { "客户服务", "Customer service" };
    private static readonly string[] ServiceText =
    {
        "有问题或建议？\n请在游戏的商店页面留言，我们会尽快回复。",
        "Questions or ideas?\nLeave a message on the game's store page and we will answer soon.",
    };

    public static void Open(InfoPage page)
    {
        int lang = Math.Clamp(LanguageController.langNum, 0, 1);
        switch (page)
        {
            case InfoPage.MoreGames:
                LinkOpener.Open(AppSettings.Current.GetString(MoreGamesSetting), "more-games page");
                break;
            case InfoPage.PrivacyPolicy:
                ShowPanel(nameof(InfoPage.PrivacyPolicy), PrivacyTitle[lang], PrivacyText[lang]);
                break;
            case InfoPage.CustomerService:
                ShowPanel(nameof(InfoPage.CustomerService), ServiceTitle[lang], ServiceText[lang]);
                break;
        }
    }

    public static void Close()
    {
        if (root is { IsDestroyed: false }) root.SetActive(false);
        shown = "";
    }

    public static void Reset()
    {
        root = null;
        title = body = null;
        shown = "";
    }

    private static void ShowPanel(string page, string heading, string text)
    {
        Build();
        title!.Text = heading;
        body!.Text = text;
        shown = page;
        root!.SetActive(true);
        Log.Info($"Info page shown: {page}");
    }

    private static void Build()
    {
        if (root is { IsDestroyed: false } && root.Scene == SceneManager.PersistentScene && title != null) return;
        var o = OverlayCanvas.Ensure(ref root, RootName, OverlayCanvas.InfoPageOrder, startActive: false);
        Backdrop(o, "info_dim");
        Picture(o, "info_box", 410, 200, 1100, 680, OverlayCanvas.Art("dialog_box"), catchesPointer: true);
        title = Label(o, "info_title", 432, 222, 960, 110, "", 48, Color.White).GetComponent<UiText>();
        body = Label(o, "info_text", 470, 360, 980, 360, "", 40, Navy).GetComponent<UiText>();
        var close = Button(o, "info_close", 810, 740, 300, 110, OverlayCanvas.Art("button_green"), "好的 OK", 44);
        close.GetComponent<UiButton>()!.OnTap += Close;
        UiCaptions.Attach(o);
    }
}

/// <summary>
/// Opens a web link in the desktop's browser: only http and https links, and nothing in a headless
/// run; the opening itself is the desktop opener's (the link as its one argument, never a shell).
/// </summary>
public static class LinkOpener
{
    /// <summary>Starts the opener in place of a real process (tests); null starts the real one.</summary>
    internal static Func<ProcessStartInfo, bool>? Launcher
    {
        get => Share.DesktopOpener.Launcher;
        set => Share.DesktopOpener.Launcher = value;
    }

    public static string Program => Share.DesktopOpener.Program;

    public static bool IsWebLink(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !link!.Any(char.IsWhiteSpace);

    public static ProcessStartInfo StartInfoFor(string link) => Share.DesktopOpener.StartInfoFor(link);

    /// <summary>Opens <paramref name="link"/>; false (logged) when it is not a web link, in a headless run, or when the opener fails.</summary>
    public static bool Open(string? link, string what)
    {
        if (!IsWebLink(link))
        {
            Log.Info($"The {what} is not an http or https link (\"{link}\"); nothing is opened");
            return false;
        }
        if (ServiceMode.Headless && Launcher == null)
        {
            Log.Info($"The {what} {link} is not opened in a headless run");
            return false;
        }
        Log.Info($"Opening the {what}");
        return Share.DesktopOpener.Open(link!);
    }
}
