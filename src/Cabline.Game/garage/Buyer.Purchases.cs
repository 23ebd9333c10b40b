using Cabline.Game.Drive;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Garage;

// The panel's buttons and the confirmations the dialog runs when the player answers Yes.
public sealed partial class Buyer
{
    /// <summary>
    /// The level buttons and the wagon purchase buttons: the number in the pressed button's name is
    /// the level (or wagon type) counted from 1, and the word in it says which list it belongs to.
    /// </summary>
    public void buyElement()
    {
        if (TutorialController.currentTutorB) return;
        string name = PressedButton.Name;
        var number = PressedButton.NumberIn(name);
        if (number == null)
        {
            Log.Info($"buyElement: \"{name}\" carries no item number");
            return;
        }
        int index = number.Value - 1;
        buyedNum = index;
        var p = Run?.currentPrefs;
        if (p == null)
        {
            Log.Info("buyElement: no run controller; nothing to buy for");
            return;
        }
        if (name.Contains("engine", StringComparison.Ordinal))
            OfferLevel(index, p.currentEngine, "engine", ShopPrices.Engine, buyedPrefs.engineBuyed, 1, ShowBox.BuyEngine);
        else if (name.Contains("stop", StringComparison.Ordinal))
            OfferLevel(index, p.currentStop, "stop", ShopPrices.Stop, buyedPrefs.stopBuyed, 2, ShowBox.BuyStop);
        else if (name.Contains("wagon", StringComparison.Ordinal))
            OfferWagon(index, p);
        else if (name.Contains("brake", StringComparison.Ordinal))
            OfferLevel(index, p.currentBrake, "brake", ShopPrices.Brake, buyedPrefs.brakeBuyed, 3, ShowBox.BuyBrake);
        else
            checkPrefs();
    }

    /// <summary>A level button: owned or lower levels do nothing, level 4 wants its unlock first, level 2 is a video, the rest asks the price.</summary>
    private void OfferLevel(int index, int current, string part, int category, bool unlocked, int unlockProduct, ShowBox question)
    {
        if (current >= index) return;
        if (index >= ShopPrices.LevelCount)
        {
            Log.Info($"buyElement: {part} has no level {index + 1}");
            return;
        }
        if (index >= 3 && !unlocked)
        {
            buyShop(unlockProduct);
            checkPrefs();
            return;
        }
        if (index == 1)
        {
            // Level 2 is given for a video; the reward sets the level held in buyedNum.
            AdService.rewardedVideo(part);
            checkPrefs();
            return;
        }
        Ask(question, LanguageController.buyS[Lang] + MainController.Digits(GetPrice(category, index)) + " $?");
        checkPrefs();
    }

    /// <summary>A wagon purchase button: refused at ten wagons, the SV type wants its unlock first, the rest asks the price.</summary>
    private void OfferWagon(int type, Train.Prefs p)
    {
        if (MainController.WagonCount(p) > 9)
        {
            Screens?.showBox(LanguageController.noBuyS[Lang], false, false, true, false);
            return;
        }
        if (type < 0 || type >= ShopPrices.WagonTypeCount)
        {
            Log.Info($"buyElement: there is no wagon type {type + 1}");
            return;
        }
        if (type >= 2 && !buyedPrefs.wagonBuyed)
        {
            buyShop(4);
            checkPrefs();
            return;
        }
        Ask(ShowBox.BuyWagon, LanguageController.buyS[Lang] + MainController.Digits(GetPrice(ShopPrices.Wagons, type)) + " $?");
        checkPrefs();
    }

    private void Ask(ShowBox question, string text)
    {
        ScreenController.showBoxState = question;
        var screens = Screens;
        if (screens != null) screens.showBox(text, true, true, false, false);
        else Log.Info($"Buyer: no dialog to ask \"{text}\"");
        PlayOnce(Run?.setS);
    }

    /// <summary>
    /// A wagon slot of the composition: offers its sale when the train holds more wagons of its type
    /// than it started with, else says it cannot be sold.
    /// </summary>
    public void sellElement()
    {
        if (TutorialController.currentTutorB) return;
        var slot = Pointer.CurrentTapTarget;
        string name = slot?.Name ?? "";
        var main = Run;
        if (slot == null || main == null || PressedButton.NumberIn(name) == null)
        {
            Log.Info($"sellElement: \"{name}\" is no wagon slot of a run");
            return;
        }
        int type = SlotType(slot, main.wagonSprites);
        if (type == 0)
        {
            Log.Info($"sellElement: \"{name}\" shows no wagon");
            return;
        }
        addMoney = ShopPrices.SalePrice(type, pricesWagons.Count > 0 ? pricesWagons[0] : 0);
        PlayOnce(main.setS);
        buyedNum = type;
        if (!name.Contains("wagon", StringComparison.Ordinal)) return;

        int train = MainController.choose;
        if (train < 1 || train > main.startPrefs.Count)
        {
            Log.Info($"sellElement: train {train} has no starting configuration; nothing is sold");
            return;
        }
        if (CountOf(main.currentPrefs, type) > CountOf(main.startPrefs[train - 1], type))
        {
            ScreenController.showBoxState = ShowBox.SellWagon;
            Screens?.showBox(LanguageController.sellS[Lang] + MainController.Digits(addMoney) + " $?", true, true, false, false);
        }
        else Screens?.showBox(LanguageController.noSellS[Lang], false, false, true, false);
    }

    /// <summary>The wagon type a slot shows: 1 reserve, 2 coupe, 3 SV, 0 none.</summary>
    private static int SlotType(SceneObject slot, Train.WagonSprite pictures)
    {
        var shown = slot.GetComponent<UiImage>()?.Sprite;
        if (shown == null) return 0;
        if (ReferenceEquals(shown, pictures.wagonReserve)) return 1;
        if (ReferenceEquals(shown, pictures.wagonCoupe)) return 2;
        if (ReferenceEquals(shown, pictures.wagonSV)) return 3;
        return 0;
    }

    /// <summary>The count of wagon type 1 (reserve), 2 (coupe) or 3 (SV).</summary>
    private static int CountOf(Train.Prefs p, int type) => type switch
    {
        1 => p.wagonReserve,
        2 => p.wagonCoupe,
        3 => p.wagonSV,
        _ => 0,
    };

    // ---- confirmations (Yes in the dialog) ----

    /// <summary>Yes to a level price: pays and sets the level, or turns the box into the no-money question.</summary>
    public void confirmLevelPurchase()
    {
        var state = ScreenController.showBoxState;
        int category = state switch
        {
            ShowBox.BuyEngine => ShopPrices.Engine,
            ShowBox.BuyStop => ShopPrices.Stop,
            ShowBox.BuyBrake => ShopPrices.Brake,
            _ => -1,
        };
        var main = Run;
        var screens = Screens;
        if (category < 0 || main == null || screens == null)
        {
            Log.Info($"confirmLevelPurchase: nothing to buy in dialog state {state}");
            return;
        }
        // The price and what it bought are saved together: a kill leaves both or neither.
        using var together = SettingsStore.Current.WriteTogether();
        if (buyObject(category, buyedNum) != BuyState.Buy)
        {
            screens.showNoMoney();
            checkPrefs();
            return;
        }
        var p = main.currentPrefs;
        switch (category)
        {
            case ShopPrices.Engine: p.currentEngine = buyedNum; break;
            case ShopPrices.Stop: p.currentStop = buyedNum; break;
            default: p.currentBrake = buyedNum; break;
        }
        main.saveTrainPrefs();
        PlayOnce(main.moneyS);
        ReportPurchase(state.ToString(), GetPrice(category, buyedNum));
        screens.closeBoxOk();
        checkPrefs();
    }

    /// <summary>Yes to a wagon price: pays and adds the wagon, or turns the box into the no-money question.</summary>
    public void confirmWagonPurchase()
    {
        var main = Run;
        var screens = Screens;
        if (main == null || screens == null) return;
        var p = main.currentPrefs;
        if (MainController.WagonCount(p) >= TrainPrefsStore.MaxWagons || buyedNum < 0 || buyedNum >= ShopPrices.WagonTypeCount)
        {
            Log.Info($"confirmWagonPurchase: wagon type {buyedNum + 1} cannot join {MainController.WagonCount(p)} wagons");
            screens.closeBoxOk();
            return;
        }
        // The price and what it bought are saved together: a kill leaves both or neither.
        using var together = SettingsStore.Current.WriteTogether();
        if (buyObject(ShopPrices.Wagons, buyedNum) != BuyState.Buy)
        {
            screens.showNoMoney();
            checkPrefs();
            return;
        }
        if (buyedNum == 1) Report(6, 1);
        switch (buyedNum)
        {
            case 0: p.wagonReserve++; break;
            case 1: p.wagonCoupe++; break;
            default: p.wagonSV++; break;
        }
        main.saveTrainPrefs();
        Report(15, MainController.WagonCount(p) - 4);
        PlayOnce(main.moneyS);
        ReportPurchase(nameof(ShowBox.BuyWagon), GetPrice(ShopPrices.Wagons, buyedNum));
        screens.closeBoxOk();
        checkPrefs();
    }

    /// <summary>Yes to a sale: the wagon goes and its sale price is credited.</summary>
    public void confirmWagonSale()
    {
        var main = Run;
        Screens?.closeBoxOk();
        if (main == null) return;
        var p = main.currentPrefs;
        if (CountOf(p, buyedNum) <= 0)
        {
            Log.Info($"confirmWagonSale: the train has no wagon of type {buyedNum} to sell");
            return;
        }
        // The wagon and its sale price are saved together: a kill leaves both or neither.
        using var together = SettingsStore.Current.WriteTogether();
        switch (buyedNum)
        {
            case 1: p.wagonReserve--; break;
            case 2: p.wagonCoupe--; break;
            default: p.wagonSV--; break;
        }
        main.saveTrainPrefs();
        int money = Wallet.Credit(addMoney);
        foreach (int mission in new[] { 9, 13, 17, 20 }) Report(mission, money);
        checkPrefs();
        PlayOnce(main.moneyS);
    }

    /// <summary>The analytics record of a purchase paid with game money.</summary>
    public static void ReportPurchase(string target, int price) =>
        AnalyticsClient.LogEvent("INNER_BUY.Completed", new Dictionary<string, object> { ["Target"] = target, ["Price"] = price });
}
