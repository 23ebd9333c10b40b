using Cabline.Kit.Art;
using Cabline.Platform;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.UI.Layout;

/// <summary>
/// The cab interface of a run: the three cabs (one shown at a time), the counter bar across the
/// top, and the back and mission controls under it at the left.
/// </summary>
internal static class GameMenuLayout
{
    /// <summary>The counters of the bar, left to right; the first two and the last roll.</summary>
    private static readonly (string icon, string label, bool rolls)[] Counters =
    {
        ("ic_passtravel", "countpasstravel", true),
        ("ic_passtrain", "countpasstrain", true),
        ("ic_km", "countkm", false),
        ("ic_wagons", "countwagons", false),
        ("ic_money", "countmoney", true),
    };

    public static SceneObject Build(SceneObject canvas, ArtKit art)
    {
        var menu = Stretch(canvas, "gameMenu");
        for (int train = 1; train <= 3; train++) CabLayout.Build(menu, art, train);

        AddCounterBar(menu, art);

        RoundButton(menu, "back_button", 24, 128, 110, art.Get("button_round"), art.Get("icon_back"));
        RoundButton(menu, "mission_button", 150, 128, 110, art.Get("button_round"), art.Get("icon_missions"));
        var plate = Navy with { A = 0.78f };
        PlateLabel(menu, "mission_text", 280, 128, 600, 52, "", 36, Color.White, plate, TextAlign.Left);
        PlateLabel(menu, "mission_text_current", 280, 186, 600, 52, "", 36, Gold, plate, TextAlign.Left);
        return menu;
    }

    private static void AddCounterBar(SceneObject menu, ArtKit art)
    {
        var bar = Picture(menu, "display", 0, 0, 1920, 110, art.Get("counter_panel"));
        const float slot = 1920f / 5;
        for (int i = 0; i < Counters.Length; i++)
        {
            var (icon, label, rolls) = Counters[i];
            float x = i * slot;
            Picture(bar, icon, x + 40, 20, 64, 64, art.Get(icon + "1"), keepAspect: true);
            var text = Label(bar, label, x + 116, 14, slot - 140, 76, "0", 44, Color.White, TextAlign.Left);
            if (rolls) text.AddComponent<SmoothCounter>();
        }
    }
}
