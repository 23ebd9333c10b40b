using System.Text.RegularExpressions;
using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// The interface's fixed captions, written in the layouts in their Chinese form (many with an English
/// half, "开始\nSTART"), and what each shows in English. In Chinese a caption stays exactly as the layout
/// wrote it. <see cref="Attach"/> gives every such label below a root a <see cref="TableText"/>, so the
/// label follows the text language while the game runs.
/// </summary>
public static class UiCaptions
{
    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        // Start screen and train choice
        ["开始\nSTART"] = "START",
        ["商店"] = "Shop",
        ["任务"] = "Missions",
        ["更多"] = "More",
        ["免费 $$"] = "Free $$",
        ["更多游戏"] = "More games",
        ["隐私政策"] = "Privacy",
        ["客服"] = "Support",
        ["选择列车 · CHOOSE A TRAIN"] = "CHOOSE A TRAIN",
        // Cab
        ["车门"] = "Doors",
        ["鸣笛"] = "Horn",
        ["雨刷"] = "Wipers",
        ["紧急制动"] = "Emergency stop",
        ["速度"] = "Speed",
        // Panels, missions, share card and dialog
        ["升级列车 · UPGRADE"] = "UPGRADE",
        ["购买车厢 +"] = "Buy a wagon +",
        ["视频"] = "Video",
        ["任务 · MISSIONS"] = "MISSIONS",
        ["恭喜！· WELL DONE"] = "WELL DONE!",
        ["继续"] = "Continue",
        ["下一个任务 · NEXT MISSION"] = "NEXT MISSION",
        ["好的 OK"] = "OK",
        ["保存 SAVE"] = "SAVE",
        ["分享 SHARE"] = "SHARE",
        ["提示"] = "Notice",
        ["确定"] = "OK",
        ["关闭"] = "Close",
        // Loading scene, ads and the privacy layer
        ["列车司机"] = "Train Driver",
        ["正在加载 Loading…"] = "Loading…",
        ["视频广告 · VIDEO AD"] = "VIDEO AD",
        ["广告 · AD"] = "AD",
        ["看完视频即可获得奖励 · Watch to the end for the reward"] = "Watch to the end for the reward",
        ["广告即将关闭 · The ad closes by itself"] = "The ad closes by itself",
        ["Cabline · 列车司机"] = "Cabline · Train Driver",
        ["隐私合规检查完成 · Privacy check done"] = "Privacy check done",
        ["广告服务加载中 · Ad services loading"] = "Ad services loading",
        ["广告服务加载中… Ad services"] = "Ad services loading…",
    };

    // Captions with a number after a word: "列车 2" is train 2 on the choice card.
    private static readonly (Regex chinese, string english)[] Numbered =
    {
        (new Regex(@"^列车 (\d+)$", RegexOptions.CultureInvariant), "Train $1"),
    };

    /// <summary>The caption's two slots (Chinese as written, English), or null when it is no fixed caption.</summary>
    public static string[]? Slots(string chinese)
    {
        if (English.TryGetValue(chinese, out var english)) return new[] { chinese, english };
        foreach (var (pattern, replacement) in Numbered)
            if (pattern.IsMatch(chinese)) return new[] { chinese, pattern.Replace(chinese, replacement) };
        return null;
    }

    /// <summary><paramref name="chinese"/> in the chosen text language; an unknown caption is returned as it is.</summary>
    public static string Of(string chinese) => Slots(chinese) is { } slots ? slots[TextLanguage.Slot] : chinese;

    /// <summary>
    /// Gives every label below <paramref name="root"/> (inactive ones included) that shows a fixed
    /// caption a <see cref="TableText"/>, which shows it in the chosen language at once and on every
    /// change, and every label an English fitter (see UI.EnglishTextFitter). Returns how many labels
    /// were given a caption.
    /// </summary>
    public static int Attach(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        int attached = 0;
        foreach (var o in root.SelfAndDescendants())
        {
            var label = o.GetComponent<UiText>();
            if (label == null) continue;
            // Every label fits its English text to its box; one sized by its box keeps its own fitter.
            if (o.GetComponent<UI.EnglishTextFitter>() == null && o.GetComponent<UI.FontFitter>() == null)
                o.AddComponent<UI.EnglishTextFitter>();
            if (o.GetComponent<TableText>() != null) continue;
            if (Slots(label.Text) is not { } slots) continue;
            o.AddComponent<TableText>().Use(slots);
            attached++;
        }
        return attached;
    }

    /// <summary>
    /// Gives every image and sprite renderer below <paramref name="root"/> whose picture has an English
    /// variant in <paramref name="art"/> (its name and "_en") a <see cref="TableSprite"/> that shows
    /// the variant in English. Copies made later of those objects carry it along.
    /// </summary>
    public static void AttachEnglishPictures(SceneObject root, Cabline.Kit.Art.ArtKit art)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(art);
        foreach (var o in root.SelfAndDescendants())
        {
            var shown = o.GetComponent<UiImage>()?.Sprite ?? o.GetComponent<SpriteRenderer>()?.Sprite;
            if (shown == null || o.GetComponent<TableSprite>() != null) continue;
            string english = shown.Name + EnglishPictureSuffix;
            if (!art.Has(shown.Name) || art.Get(shown.Name) != shown || !art.Has(english)) continue;
            o.AddComponent<TableSprite>().Use(shown, art.Get(english));
        }
    }

    /// <summary>Ends the name of a picture's English variant in the art kit.</summary>
    public const string EnglishPictureSuffix = "_en";
}
