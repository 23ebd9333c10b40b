/*
 * Builds the run's overlay panels under the canvas: the mission list and its two dialogs, the
 * share card, the message box, the passed-station notice and the tutorial. The builders share no
 * mutable state and can be called in any order. Each makes a root object, fills it with named
 * children, switches the root off and returns it, so a panel stays hidden until its caller
 * activates it. Positions are in 1920 × 1080 screen units even for nested children, so moving a
 * container means moving its children's numbers too.
 */
using System.Numerics;
using Cabline.Game.I18n;
using Cabline.Kit.Art;
using Cabline.Platform;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.UI.Layout;

/// <summary>The mission list and the two mission panels.</summary>
internal static class MissionLayouts
{
    /// <summary>
    /// Sets both the number of rows built and the height of the scrolled content, so the two stay
    /// in step. Rows are named from 1, giving "mission1" to "mission20".
    /// </summary>
    public const int MissionCount = 20;
    /// <summary>
    /// The distance from one row's top to the next. The row's plate is 10 shorter, which leaves the
    /// gap between rows.
    /// </summary>
    private const float RowHeight = 124;

    public static SceneObject BuildList(SceneObject canvas, ArtKit art)
    {
        var menu = Stretch(canvas, "missionMenu");
        // Fills the whole screen and catches the pointer, so taps between the rows do not fall
        // through to whatever lies underneath.
        Picture(menu, "missions_bg", 0, 0, 1920, 1080, art.Get("start_bg"), new Color(0.45f, 0.5f, 0.62f), catchesPointer: true);
        RoundButton(menu, "missions_back", 40, 40, 120, art.Get("button_round"), art.Get("icon_back"));
        Label(menu, "missions_title", 360, 50, 1200, 90, "任务 · MISSIONS", 56, Color.White);

        const float viewX = 260, viewY = 170, viewW = 1400, viewH = 870;
        var view = Picture(menu, "scroll", viewX, viewY, viewW, viewH, null, Navy with { A = 0.55f }, catchesPointer: true);
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Vertical = true;
        var content = new SceneObject("scroll_content", view);
        var contentRect = content.AddComponent<UiRect>();
        // Equal anchors keep the content from stretching with the view, so the offsets alone give
        // its size: 1400 wide and 20 × 124 + 16 = 2496 high. The view shows 870 of that and the
        // rest is reached by scrolling.
        contentRect.AnchorMin = contentRect.AnchorMax = Vector2.Zero;
        contentRect.OffsetMin = Vector2.Zero;
        contentRect.OffsetMax = new Vector2(viewW, MissionCount * RowHeight + 16);
        scroll.Content = content;

        var titles = LanguageController.createMissionNum();
        var texts = LanguageController.createMissions();
        // Both language slots are read up front, because each row's TableText below receives its
        // line in slot order: index 0, then index 1.
        var titlesBySlot = new[] { LanguageController.MissionTitlesIn(0), LanguageController.MissionTitlesIn(1) };
        var textsBySlot = new[] { LanguageController.MissionTextsIn(0), LanguageController.MissionTextsIn(1) };
        for (int n = 1; n <= MissionCount; n++)
        {
            // Row 1 starts at 170 + 8 = 178 and row 20 at 178 + 19 × 124 = 2534. Its plate ends at
            // 2648, inside the content's end at 170 + 2496 = 2666.
            float y = viewY + 8 + (n - 1) * RowHeight;
            Picture(content, "mission_row" + n, viewX + 16, y, viewW - 32, RowHeight - 10, null, Paper with { A = 0.92f });
            // The number fills a one-line box in the middle of the row, whatever the font.
            const float numberHeight = 56;
            Label(content, "mission_num" + n, viewX + 30, y + (RowHeight - 10 - numberHeight) / 2, 110, numberHeight, n + ".", 44, Navy)
                .AddComponent<FontFitter>();
            // The plate is 114 high and the icon 96, so an offset of 9 centres it.
            var icon = Picture(content, "mission" + n, viewX + 150, y + 9, 96, 96, art.Get("mission_open"), catchesPointer: true);
            icon.AddComponent<UiButton>();
            // A row beyond the end of either list gets an empty line instead of an index error;
            // its number, icon and button are still built.
            string line = n <= titles.Count && n <= texts.Count ? titles[n - 1] + "  " + texts[n - 1] : "";
            var desc = Label(content, "mission_desc" + n, viewX + 270, y, viewW - 320, RowHeight - 10, line, 38, Ink, TextAlign.Left);
            // The row follows the text language: both its lines are known here.
            if (n <= texts.Count)
                desc.AddComponent<TableText>().Use(new[] { titlesBySlot[0][n - 1] + "  " + textsBySlot[0][n - 1], titlesBySlot[1][n - 1] + "  " + textsBySlot[1][n - 1] });
        }
        menu.SetActive(false);
        return menu;
    }

    public static SceneObject BuildComplete(SceneObject canvas, ArtKit art)
    {
        var panel = Stretch(canvas, "missionComplete");
        Backdrop(panel, "missioncomplete_dim");
        Picture(panel, "missioncomplete_box", 460, 230, 1000, 600, art.Get("dialog_box"), catchesPointer: true);
        Label(panel, "missioncomplete_title", 480, 252, 960, 106, "恭喜！· WELL DONE", 48, Color.White);
        Label(panel, "missionnum", 510, 380, 900, 220, "", 52, Navy);
        // The two buttons span 540–940 and 980–1380, leaving 80 free at each side of the box and
        // 40 between them.
        Button(panel, "missioncomplete_close", 540, 660, 400, 110, art.Get("button_green"), "继续", 44);
        Button(panel, "mission_video", 980, 660, 400, 110, art.Get("button_gold"), "+1000 $", 44, art.Get("icon_video"));
        panel.SetActive(false);
        return panel;
    }

    public static SceneObject BuildNext(SceneObject canvas, ArtKit art)
    {
        var panel = Stretch(canvas, "missionNext");
        Backdrop(panel, "missionnext_dim");
        Picture(panel, "missionnext_box", 460, 230, 1000, 600, art.Get("dialog_box"), catchesPointer: true);
        Label(panel, "missionnext_title", 480, 252, 960, 106, "下一个任务 · NEXT MISSION", 48, Color.White);
        Label(panel, "missionnext", 510, 380, 900, 220, "", 48, Navy);
        // The single button is centred on the box: 760 + 200 = 960 = 460 + 500.
        Button(panel, "missionnext_close", 760, 660, 400, 110, art.Get("button_green"), "好的 OK", 44);
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>
/// The share card (the square "share_inner" is what gets captured: the title, a caption from the
/// translation file and the two totals) and its buttons.
/// </summary>
internal static class ShareLayout
{
    public static SceneObject Build(SceneObject canvas, ArtKit art)
    {
        var menu = Stretch(canvas, "shareMenu");
        Backdrop(menu, "share_dim");
        const float x = 610, y = 130, s = 700;
        var inner = Picture(menu, "share_inner", x, y, s, s, null, Navy, catchesPointer: true);
        Picture(inner, "share_title", x + 30, y + 30, s - 60, 180, art.Get("title"), keepAspect: true);
        var caption = Label(inner, "share_caption", x + 30, y + 212, s - 60, 48, "", 36, CaptionColor);
        // The caption starts empty and gets its words through the Id, which has to match a key in
        // the translation file.
        var captionText = caption.AddComponent<LocalizeText>();
        captionText.Id = "share_caption";
        captionText.letters = LocalizeText.CaseType.Uppercase;
        // The two totals share the square's width: each is 700 / 2 − 45 = 305 wide, at 640–945 and
        // 975–1280, with margins of 30 and a gap of 30.
        Label(inner, "countpasstravel_share", x + 30, y + 260, s / 2 - 45, 380, "", 48, Color.White);
        Label(inner, "countkm_share", x + s / 2 + 15, y + 260, s / 2 - 45, 380, "", 48, Gold);
        // The buttons and the cross are children of the menu, not of "share_inner", which keeps
        // them out of the captured square.
        Button(menu, "share_save", 610, 860, 330, 110, art.Get("button_blue"), "保存 SAVE", 40);
        Button(menu, "share_send", 980, 860, 330, 110, art.Get("button_green"), "分享 SHARE", 40);
        RoundButton(menu, "share_close", 1330, 130, 100, art.Get("button_round"), art.Get("icon_close"));
        menu.SetActive(false);
        return menu;
    }
}

/// <summary>The dialog box: the text, Yes, the video button and No in a row, and a close cross.</summary>
internal static class DialogLayout
{
    /// <summary>
    /// A key for the art kit, not a picture; Build looks it up for the "yes" button.
    /// </summary>
    public const string OkSprite = "button_green";
    public const string ShopSprite = "button_blue";

    public static SceneObject Build(SceneObject canvas, ArtKit art)
    {
        var box = Stretch(canvas, "boxWindow");
        Backdrop(box, "box_dim");
        Picture(box, "box_panel", 410, 230, 1100, 620, art.Get("dialog_box"), catchesPointer: true);
        Label(box, "box_title", 432, 252, 1000, 110, "提示", 48, Color.White);
        Label(box, "windowtext", 470, 380, 980, 280, "", 44, Navy);
        // The three buttons are 300 wide and 330 apart, from 480 to 1440 in a panel from 410 to
        // 1510. Their places are fixed, so hiding one leaves its gap and does not recentre the
        // others.
        Button(box, "yes", 480, 690, 300, 110, art.Get(OkSprite), "确定", 44);
        Button(box, "adv", 810, 690, 300, 110, art.Get("button_gold"), "视频", 40, art.Get("icon_video"));
        Button(box, "no", 1140, 690, 300, 110, art.Get("button_red"), "关闭", 44);
        RoundButton(box, "close", 1420, 256, 80, art.Get("button_round"), art.Get("icon_close"));
        box.SetActive(false);
        return box;
    }
}

/// <summary>The notice that a station was passed without stopping.</summary>
internal static class PassedStationLayout
{
    /// <summary>
    /// Has no backdrop and no button, and its plate does not catch the pointer, so the cab controls
    /// stay usable while it shows. The plate is a flat colour without a sprite, hence no art kit
    /// parameter.
    /// </summary>
    public static SceneObject Build(SceneObject canvas)
    {
        var notice = Box(canvas, "passedStation", 560, 300, 800, 130);
        Image(notice, null, Color.FromBytes(0xC0, 0x30, 0x28, 0xE0), catchesPointer: false);
        var text = Stretch(notice, "text");
        Text(text, "", 52, Color.White);
        notice.SetActive(false);
        return notice;
    }
}

/// <summary>
/// The tutorial overlay: the dark backdrop (its button is the overlay's tap), the step's text in
/// a band across the middle, and the inactive highlight-frame template.
/// </summary>
internal static class TutorialLayout
{
    /// <summary>
    /// Hands back the backdrop and the frame through the out parameters, so the caller can attach
    /// the tap and use the template without looking them up by name.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, ArtKit art, out SceneObject tutorBack, out SceneObject shine)
    {
        var menu = Stretch(canvas, "tutorialMenu");
        tutorBack = Backdrop(menu, "tutor_back", new Color(0f, 0f, 0f, 0.72f));
        tutorBack.AddComponent<UiButton>();
        PlateLabel(menu, "tutor_text", 260, 380, 1340, 170, "", 48, Color.White, Navy with { A = 0.9f });

        shine = new SceneObject("shine", menu);
        var rect = shine.AddComponent<UiRect>();
        rect.SetFixed(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(256, 256), new Vector2(0.5f, 0.5f));
        // The frame lets the pointer through, so a tap inside it can still reach the backdrop's
        // button.
        Image(shine, art.Get("highlight_frame"), catchesPointer: false);
        // Switched off separately from the menu, so activating the overlay does not reveal the
        // template itself.
        shine.SetActive(false);

        menu.SetActive(false);
        return menu;
    }
}
