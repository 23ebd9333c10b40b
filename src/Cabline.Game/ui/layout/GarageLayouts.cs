using System.Numerics;
using Cabline.Kit.Art;
using Cabline.Platform;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.UI.Layout;

/// <summary>
/// The shop screen: money packs for videos and the four premium unlocks, on a panel over the
/// screen it was opened from, with the wallet in its header.
/// </summary>
internal static class ShopLayout
{
    /// <summary>The money packs: button name and caption (the number in the name is the pack the shop grants).</summary>
    private static readonly (string name, string caption)[] Packs =
    {
        ("shop_50", "50 000 $"), ("shop_250", "250 000 $"), ("shop_1000", "1 000 000 $"),
    };

    public static SceneObject Build(SceneObject canvas, ArtKit art, UiText wallet)
    {
        var shop = Stretch(canvas, "shopMenu");
        Backdrop(shop, "shop_dim");
        Picture(shop, "shop_panel", 360, 140, 1200, 840, art.Get("panel"), catchesPointer: true);
        RoundButton(shop, "shop_close", 390, 165, 100, art.Get("button_round"), art.Get("icon_back"));
        Label(shop, "shop_pack", 510, 170, 560, 90, "", 56, Navy);
        StartScreenLayout.WalletLabel(shop, art, "shop_wallet", 1100, 175, wallet);

        var items = Box(shop, "shop_items", 400, 290, 1120, 660);
        for (int i = 0; i < Packs.Length; i++)
            Button(items, Packs[i].name, 430 + i * 360, 300, 340, 110, art.Get("button_gold"), Packs[i].caption, 40, art.Get("icon_video"));

        string[] parts = { "engine", "stop", "brake", "wagon" };
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i];
            float x = 440 + i * 270;
            // The shop shows the premium item locked until its video was watched, then open.
            var picture = Picture(items, "shop_" + p, x, 450, 220, 220, art.Get(p + "_lock"), catchesPointer: true, keepAspect: true);
            picture.AddComponent<UiButton>();
            VideoBadge.Add(picture, art, x, 450, 220);
            // Before the unlock: the video that unlocks it (its caption comes from the string tables);
            // after it: a green plate with a check, which needs no words.
            Button(items, p + "_price", x - 10, 690, 240, 90, art.Get("button_blue"), "视频", 36, art.Get("icon_video"));
            var open = Picture(items, p + "_open", x - 10, 690, 240, 90, null, Color.FromBytes(0x4C, 0xB8, 0x4E));
            Picture(open, p + "_open_check", x + 88, 703, 64, 64, art.Get("check_mark"), keepAspect: true);
            open.SetActive(false);
        }
        shop.SetActive(false);
        return shop;
    }
}

/// <summary>
/// The upgrade panel of a run: the category tiles, one list per level category, the wagon
/// composition and the wagon purchase list, each a layout the panel switches between. Back steps
/// out one view at a time; the cross closes the panel from any view.
/// </summary>
internal static class PrefsLayout
{
    private const float AreaX = 300, AreaY = 270, AreaW = 1320, AreaH = 720;

    public static SceneObject Build(SceneObject canvas, ArtKit art)
    {
        var prefs = Stretch(canvas, "prefsMenu");
        // The counter bar stays visible above the panel, so the wallet can be read while upgrading.
        Picture(prefs, "prefs_dim", 0, 110, 1920, 970, null, Dim, catchesPointer: true);
        Picture(prefs, "prefs_panel", 260, 130, 1400, 900, art.Get("panel"), catchesPointer: true);
        RoundButton(prefs, "panel_back", 290, 160, 100, art.Get("button_round"), art.Get("icon_back"));
        Label(prefs, "prefs_title", 420, 165, 1080, 80, "升级列车 · UPGRADE", 52, Navy);
        RoundButton(prefs, "panel_close", 1530, 160, 100, art.Get("button_round"), art.Get("icon_close"));

        BuildCategories(prefs, art);
        foreach (var part in new[] { "engine", "stop", "brake" }) BuildLevels(prefs, art, part);
        BuildWagonPurchases(prefs, art);
        BuildComposition(prefs, art);
        prefs.SetActive(false);
        return prefs;
    }

    private static void BuildCategories(SceneObject prefs, ArtKit art)
    {
        var layout = Box(prefs, "category_layout", AreaX, AreaY, AreaW, AreaH);
        string[] pictures = { "engine_lvl0", "stop_lvl0", "wagon_reserve", "brake_lvl0" };
        for (int i = 0; i < 4; i++)
        {
            float x = 340 + i * 320;
            Picture(layout, "category" + (i + 1), x, 330, 260, 260, art.Get(pictures[i]), catchesPointer: true, keepAspect: true)
                .AddComponent<UiButton>();
            Label(layout, "category" + (i + 1) + "_text", x - 20, 600, 300, 110, "", 40, Ink);
        }
    }

    /// <summary>
    /// Four level tiles of a category: caption above, price below, a check on the current level and a
    /// video badge on level 2 (which a video gives, not money).
    /// </summary>
    private static void BuildLevels(SceneObject prefs, ArtKit art, string part)
    {
        var layout = Box(prefs, part + "_layout", AreaX, AreaY, AreaW, AreaH);
        for (int n = 1; n <= 4; n++)
        {
            float x = 350 + (n - 1) * 320;
            string picture = n == 4 ? part + "_lock" : part + "_lvl" + (n - 1);
            Label(layout, part + n + "_toptext", x - 20, 310, 280, 60, "", 40, Ink);
            var tile = Picture(layout, part + n, x, 380, 240, 240, art.Get(picture), catchesPointer: true, keepAspect: true);
            tile.AddComponent<UiButton>();
            // Level 4 shows its lock until its unlock video was watched.
            if (n == 4) VideoBadge.Add(tile, art, x, 380, 240);
            // Level 1 is every train's own: it has no price.
            if (n >= 2) PlateLabel(layout, part + n + "_text", x, 636, 240, 60, "", 40, Gold, Navy with { A = 0.85f });
            Picture(layout, part + n + "_check", x + 176, 384, 60, 60, art.Get("check_mark")).SetActive(false);
            if (n == 2) Picture(layout, part + "2_video", x + 4, 556, 60, 60, art.Get("icon_video"));
        }
        layout.SetActive(false);
    }

    /// <summary>One tile per wagon type with its name above and its price below; the SV tile shows its lock until unlocked.</summary>
    private static void BuildWagonPurchases(SceneObject prefs, ArtKit art)
    {
        var layout = Box(prefs, "wagon_layout", AreaX, AreaY, AreaW, AreaH);
        string[] pictures = { "wagon_reserve", "wagon_coupe", "wagon_lock" };
        for (int n = 1; n <= 3; n++)
        {
            float x = 390 + (n - 1) * 420;
            Label(layout, "wagon" + n + "_toptext", x, 330, 340, 60, "", 40, Ink);
            var tile = Picture(layout, "wagon" + n + "_buy", x, 400, 340, 190, art.Get(pictures[n - 1]), catchesPointer: true, keepAspect: true);
            tile.AddComponent<UiButton>();
            if (n == 3) VideoBadge.Add(tile, art, x, 400, 340);
            PlateLabel(layout, "wagon" + n + "_text", x + 40, 610, 260, 60, "", 40, Gold, Navy with { A = 0.85f });
        }
        layout.SetActive(false);
    }

    /// <summary>
    /// The train's wagons in two rows of five (all ten fit, so the whole train reads at a glance; the
    /// view still scrolls should the content ever grow), the count, and the way to buy more.
    /// </summary>
    private static void BuildComposition(SceneObject prefs, ArtKit art)
    {
        const float viewX = AreaX, viewY = 300, viewW = AreaW, viewH = 420;
        var view = Box(prefs, "wagon_layout_scroll", viewX, viewY, viewW, viewH);
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;

        var content = new SceneObject("wagon_content", view);
        var contentRect = content.AddComponent<UiRect>();
        contentRect.AnchorMin = contentRect.AnchorMax = Vector2.Zero;
        contentRect.OffsetMin = Vector2.Zero;
        contentRect.OffsetMax = new Vector2(viewW, 240);
        scroll.Content = content;
        for (int n = 1; n <= 10; n++)
        {
            int col = (n - 1) % 5, row = (n - 1) / 5;
            var slot = Picture(content, "wagon" + n, viewX + 20 + col * 256, viewY + 10 + row * 116, 240, 96, art.Get("wagon_empty"),
                catchesPointer: true, keepAspect: true);
            slot.AddComponent<UiButton>();
            slot.SetActive(false);
        }
        Label(view, "wagon_count", viewX, viewY + 250, viewW, 64, "0/10", 44, Ink);
        Button(view, "wagon_add", viewX + (viewW - 420) / 2, viewY + 320, 420, 96, art.Get("button_green"), "购买车厢 +", 40);
        view.SetActive(false);
    }
}

/// <summary>
/// The video badge of a picture that shows a lock until a video opens it: an "icon_video" child in
/// its top right corner, shown by <see cref="gameBtnAdIcon"/> while the picture is a locked one.
/// </summary>
internal static class VideoBadge
{
    public static void Add(SceneObject picture, ArtKit art, float x, float y, float width)
    {
        float size = Math.Min(72f, width * 0.3f);
        var badge = Picture(picture, "icon_video", x + width - size - 6, y + 6, size, size, art.Get("icon_video"), keepAspect: true);
        badge.SetActive(false);
        picture.AddComponent<gameBtnAdIcon>().unlock = badge;
    }
}
