using Cabline.Kit.Art;
using Cabline.Platform;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.UI.Layout;

/// <summary>
/// The title screen: the big start button in the middle, shop, missions and more under it, free
/// money at the bottom left, the social links at the bottom right and the wallet at the top right.
/// </summary>
internal static class StartScreenLayout
{
    public static SceneObject Build(SceneObject canvas, ArtKit art, UiText wallet)
    {
        var screen = Stretch(canvas, "startScreen");
        // The picture covers the choice screen underneath and keeps its taps away.
        Picture(screen, "start_bg", 0, 0, 1920, 1080, art.Get("start_bg"), catchesPointer: true);
        var root = Stretch(screen, "rootstart");

        Picture(root, "title", 300, 50, 1100, 275, art.Get("title"), keepAspect: true);
        WalletLabel(root, art, "start_wallet", 1470, 40, wallet);
        RoundButton(root, "settings_button", 1390, 690, 110, art.Get("button_round"), art.Get("icon_settings"));

        PlateLabel(root, "adv_text", 310, 350, 1300, 84, "", 44, Color.White, Navy with { A = 0.6f });

        Button(root, "start_button", 680, 470, 560, 170, art.Get("button_green"), "开始\nSTART", 52);
        Button(root, "shop_button", 560, 690, 240, 110, art.Get("button_blue"), "商店", 40, art.Get("icon_shop"));
        Button(root, "missions_button", 840, 690, 240, 110, art.Get("button_blue"), "任务", 40, art.Get("icon_missions"));
        Button(root, "more_button", 1120, 690, 240, 110, art.Get("button_grey"), "更多", 40, art.Get("icon_more"));

        var light = Picture(root, "freelight", 40, 800, 380, 210, art.Get("freelight"), Color.White with { A = 0.6f });
        var pulse = light.AddComponent<Animation>();
        pulse.Clip = GlowPulse.Create();
        pulse.WrapMode = WrapMode.Loop;
        Button(root, "free", 80, 850, 300, 110, art.Get("button_gold"), "免费 $$", 40, art.Get("icon_coin"));

        Label(root, "social_add", 1480, 866, 400, 56, "", 36, Color.White);
        Picture(root, "social_vk", 1560, 930, 110, 110, art.Get("social_vk"), catchesPointer: true).AddComponent<UiButton>();
        Picture(root, "social_in", 1710, 930, 110, 110, art.Get("social_in"), catchesPointer: true).AddComponent<UiButton>();
        return screen;
    }

    /// <summary>A coin and a copy of the wallet label, for screens that cover the choice screen's.</summary>
    public static void WalletLabel(SceneObject parent, ArtKit art, string name, float x, float y, UiText wallet)
    {
        var plate = PlateLabel(parent, name, x, y, 420, 80, wallet.Text, 44, Gold, Navy with { A = 0.72f });
        Picture(plate, name + "_coin", x + 10, y + 8, 64, 64, art.Get("icon_coin"), keepAspect: true);
        plate.AddComponent<LabelMirror>().source = wallet;
    }
}

/// <summary>
/// The train choice: three train cards across the screen with their selection marks, the
/// wallet at the top right, back at the top left, and room under the cards for the trains' rows.
/// </summary>
internal static class ChooseMenuLayout
{
    public static SceneObject Build(SceneObject canvas, ArtKit art)
    {
        var menu = Stretch(canvas, "chooseMenu");
        Picture(menu, "choose_bg", 0, 0, 1920, 1080, art.Get("start_bg"), new Color(0.5f, 0.55f, 0.68f), catchesPointer: true);
        RoundButton(menu, "choose_back", 40, 40, 120, art.Get("button_round"), art.Get("icon_back"));
        Label(menu, "choose_title", 360, 60, 1000, 90, "选择列车 · CHOOSE A TRAIN", 56, Color.White);

        var plate = PlateLabel(menu, "choose_wallet", 1460, 50, 420, 80, "", 44, Gold, Navy with { A = 0.72f });
        Picture(plate, "choose_wallet_coin", 1470, 58, 64, 64, art.Get("icon_coin"), keepAspect: true);
        Label(plate, "countmoney_choose", 1540, 50, 330, 80, "$ 0", 44, Gold);

        string[] pictures = { "choose1_open", "choose2_lock", "choose3_locked" };
        for (int n = 1; n <= 3; n++)
        {
            float x = 75 + (n - 1) * 615, y = 200;
            var card = Picture(menu, "choose" + n, x, y, 540, 324, art.Get(pictures[n - 1]), catchesPointer: true);
            card.AddComponent<UiButton>();
            // A card whose picture is a locked one opens with a video: it carries the video badge.
            var badge = Picture(card, "icon_video", x + 540 - 108, y + 16, 92, 92, art.Get("icon_video"), keepAspect: true);
            badge.SetActive(false);
            card.AddComponent<gameBtnAdIcon>().unlock = badge;
            Label(menu, "choose" + n + "_name", x, y + 330, 540, 56, "列车 " + n, 40, Color.White);
            Picture(menu, "choose" + n + "_select", x - 9, y - 9, 558, 342, art.Get("select_mark")).SetActive(false);
        }
        var info = Box(menu, "choose_info", 0, 590, 1920, 450);
        for (int n = 1; n <= 3; n++) AddInfoRows(info, n, 75 + (n - 1) * 615);
        return menu;
    }

    /// <summary>A train's levels and wagons under its card; the run controller writes the texts.</summary>
    private static void AddInfoRows(SceneObject info, int n, float x)
    {
        string p = "choose" + n;
        var plate = Picture(info, p + "_info", x - 10, 600, 560, 420, null, Navy with { A = 0.68f });
        for (int row = 0; row < 3; row++)
        {
            string part = new[] { "_engine", "_stop", "_brake" }[row];
            float y = 612 + row * 66;
            Label(plate, p + part, x + 10, y, 380, 60, "", 36, Color.White, TextAlign.Left);
            Label(plate, p + part + "_value", x + 390, y, 140, 60, "", 40, Gold, TextAlign.Right);
        }
        Label(plate, p + "_wagons", x + 10, 812, 520, 60, "", 36, Color.White, TextAlign.Left);
        Label(plate, p + "_wagons_value", x + 10, 872, 520, 136, "", 34, Gold, TextAlign.Left);
    }
}
