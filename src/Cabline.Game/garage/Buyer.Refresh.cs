using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Game.Garage;

// The refresh of the panel, the shop screen and the values derived from the train's configuration.
public sealed partial class Buyer
{
    private bool reportedNoPanel;

    /// <summary>
    /// Shows the current configuration: level marks and tints, the wagon composition and its count,
    /// the wagon counter of the game screen, the train's load and the lock pictures; reports mission
    /// 14 while all three levels are at level 3 or higher.
    /// </summary>
    public void checkPrefs()
    {
        var main = Run;
        if (main == null)
        {
            Log.Info("checkPrefs: no run controller; nothing to show");
            return;
        }
        var p = main.currentPrefs;
        var panel = Screens?.prefsMenu;
        if (panel != null)
        {
            ShowLevels(panel, "engine", p.currentEngine);
            ShowLevels(panel, "stop", p.currentStop);
            ShowLevels(panel, "brake", p.currentBrake);
            ShowComposition(panel, main, p);
        }
        else if (!reportedNoPanel)
        {
            reportedNoPanel = true;
            Log.Info("checkPrefs: no upgrade panel beside the shop; only the derived values are refreshed");
        }

        if (main.countWagons != null) main.countWagons.Text = MainController.Digits(MainController.WagonCount(p));

        if (p.currentEngine >= 2 && p.currentBrake >= 2 && p.currentStop >= 2) Report(14, 1);

        if (p.currentEngine >= 0 && p.currentEngine < main.allEngine.Count)
            main.trainConst = MainController.LoadTerm(p, main.allEngine);
        else
            Log.Info($"checkPrefs: engine level {p.currentEngine} has no entry among {main.allEngine.Count}; the load stays {main.trainConst}");

        setPrefs();
        if (panel != null) StartTask(ScrollCompositionToStart());
    }

    /// <summary>
    /// One level list: every button back to the free tint, the levels below the current one tinted
    /// as owned, a check on the current one. The video badge of level 2 shows only while level 2 is
    /// still to be had (a train at level 1), so switching to a less upgraded train shows it again.
    /// </summary>
    private void ShowLevels(SceneObject panel, string part, int level)
    {
        for (int n = 1; n <= ShopPrices.LevelCount; n++)
        {
            SetActive(panel, part + n + "_check", false);
            Tint(panel, part + n + "_check", freeColor);
            Tint(panel, part + n, freeColor);
        }
        for (int n = 1; n <= level && n <= ShopPrices.LevelCount; n++) Tint(panel, part + n, buyedColor);
        if (level >= 0 && level < ShopPrices.LevelCount) SetActive(panel, part + (level + 1) + "_check", true);
        SetActive(panel, part + "2_video", level <= 0);
    }

    /// <summary>The count ("7/10") and the slots in type order: reserve, then coupe, then SV.</summary>
    private void ShowComposition(SceneObject panel, MainController main, Train.Prefs p)
    {
        int r = Math.Max(0, p.wagonReserve), c = Math.Max(0, p.wagonCoupe), s = Math.Max(0, p.wagonSV);
        int total = r + c + s;
        SetLabel(panel, "wagon_count", MainController.Digits(total) + "/" + MainController.Digits(TrainPrefsStore.MaxWagons));
        var pictures = main.wagonSprites;
        for (int n = 1; n <= TrainPrefsStore.MaxWagons; n++)
        {
            bool shown = n <= total;
            SetActive(panel, "wagon" + n, shown);
            if (!shown) continue;
            SetSprite(panel, "wagon" + n, n <= r ? pictures.wagonReserve : n <= r + c ? pictures.wagonCoupe : pictures.wagonSV);
        }
    }

    private IEnumerator<Wait?> ScrollCompositionToStart()
    {
        yield return Wait.Frame;
        var scroll = Screens?.wagonLayoutScroll?.GetComponent<UiScrollView>();
        if (scroll != null) scroll.NormalizedPosition = scroll.NormalizedPosition with { X = 0f };
    }

    /// <summary>The unlock state on the shop screen and the panel's premium items, and the category pictures of the current levels.</summary>
    public void setPrefs()
    {
        var main = Run;
        var locks = main?.lockedSprites ?? new Train.LockedSprite();
        var premium = new (string part, bool open, Sprite? openPicture, Sprite? lockedPicture, string panelItem)[]
        {
            ("engine", buyedPrefs.engineBuyed, locks.engineOpen, locks.engineLocked, "engine4"),
            ("stop", buyedPrefs.stopBuyed, locks.stopOpen, locks.stopLocked, "stop4"),
            ("brake", buyedPrefs.brakeBuyed, locks.brakeOpen, locks.brakeLocked, "brake4"),
            ("wagon", buyedPrefs.wagonBuyed, locks.wagonOpen, locks.wagonLocked, "wagon3_buy"),
        };
        var shop = Screens?.shopMenu;
        var panel = Screens?.prefsMenu;
        foreach (var item in premium)
        {
            var picture = item.open ? item.openPicture : item.lockedPicture;
            if (shop != null)
            {
                SetActive(shop, item.part + "_open", item.open);
                SetActive(shop, item.part + "_price", !item.open);
                SetSprite(shop, "shop_" + item.part, picture);
            }
            if (panel != null) SetSprite(panel, item.panelItem, picture);
        }

        if (main == null || panel == null) return;
        var p = main.currentPrefs;
        SetSprite(panel, "category1", Entry(main.engineSprites, p.currentEngine));
        SetSprite(panel, "category2", Entry(main.stopSprites, p.currentStop));
        SetSprite(panel, "category4", Entry(main.brakeSprites, p.currentBrake));
    }

    private static Sprite? Entry(List<Sprite?> sprites, int level) => level >= 0 && level < sprites.Count ? sprites[level] : null;
}
