using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Drive;

// The choice screen's pictures and rows, buying and opening the locked trains, and the stored
// configuration of each train.
public sealed partial class MainController
{
    /// <summary>The train that is bought with money (the other locked one opens for a video).</summary>
    public const int BoughtTrain = 3;

    /// <summary>Entry of the train price list that holds its price.</summary>
    public const int BoughtTrainPrice = 0;

    /// <summary>Shows trains 2 and 3 open or locked, as the store says.</summary>
    public void openChoose()
    {
        var menu = screenController.chooseMenu;
        PicturesAhead.ForCab(1);
        for (int n = 2; n <= 3; n++)
        {
            if (n > allTrainSprites.Count)
            {
                Log.Info($"openChoose: train {n} has no pictures; its card keeps the one it shows");
                continue;
            }
            var sprites = allTrainSprites[n - 1];
            bool open = Store.GetInt(n == 2 ? StoreKeys.Choose2 : StoreKeys.Choose3) != 0;
            Find(menu, "choose" + Digits(n)).GetComponent<UiImage>()!.Sprite = open ? sprites.chooseOpen : sprites.chooseLocked;
            if (open) PicturesAhead.ForCab(n);
        }
    }

    /// <summary>Fills each train's information row from its stored configuration (its defaults before its first run).</summary>
    public void setChoose()
    {
        var menu = screenController.chooseMenu;
        for (int n = 1; n <= 3; n++)
        {
            var prefs = StoredPrefs(n);
            string row = "choose" + Digits(n);
            SetLabel(menu, row + "_engine", LanguageController.engineS[Lang]);
            SetLabel(menu, row + "_stop", LanguageController.stopS[Lang]);
            SetLabel(menu, row + "_brake", LanguageController.brakeS2[Lang]);
            SetLabel(menu, row + "_wagons", LanguageController.wagonS[Lang]);
            SetLabel(menu, row + "_engine_value", Digits(prefs.currentEngine + 1));
            SetLabel(menu, row + "_stop_value", Digits(prefs.currentStop + 1));
            SetLabel(menu, row + "_brake_value", Digits(prefs.currentBrake + 1));
            SetLabel(menu, row + "_wagons_value", string.Join(" ",
                LanguageController.wagonReserveS[Lang], Digits(prefs.wagonReserve),
                LanguageController.wagonCoupeS[Lang], Digits(prefs.wagonCoupe),
                LanguageController.wagonSvS[Lang], Digits(prefs.wagonSV)));
        }
    }

    /// <summary>
    /// A train button of the choice screen: a locked train asks first (train 3 to be bought, train 2
    /// for a video); an open one is selected and its run starts.
    /// </summary>
    public void setTrain(int ch)
    {
        if (ch < 1 || ch > 3)
        {
            Log.Info($"setTrain: there is no train {ch}");
            return;
        }
        if (ch == BoughtTrain && Store.GetInt(StoreKeys.Choose3) == 0)
        {
            ScreenController.showBoxState = ShowBox.BuyTrain;
            screenController.showBox(LanguageController.buyTrainS[Lang], true, true, false, false);
            return;
        }
        if (ch == 2 && Store.GetInt(StoreKeys.Choose2) == 0)
        {
            videoType = VideoType.Choose;
            ScreenController.showBoxState = ShowBox.ChooseTrain;
            screenController.showBox(LanguageController.showAdsS[Lang], true, true, false, false);
            return;
        }
        var menu = screenController.chooseMenu;
        for (int n = 1; n <= 3; n++) Find(menu, "choose" + Digits(n) + "_select").SetActive(false);
        Find(menu, "choose" + Digits(ch) + "_select").SetActive(true);
        choose = ch;
        startTrain();
    }

    /// <summary>Yes to the train-2 question: the video is asked for; its reward opens the train.</summary>
    public void confirmTrainVideo()
    {
        videoType = VideoType.Choose;
        AdService.rewardedVideo("choose2");
    }

    /// <summary>
    /// The train-2 video was watched: train 2 is open from now on, and the next frame of the run
    /// controller shows it open. The player then taps it to drive it.
    /// </summary>
    public static void rewardChoose2()
    {
        Store.SetInt(StoreKeys.Choose2, 1);
        videoType = VideoType.CompletedChoose;
    }

    /// <summary>
    /// Yes to the train-3 question: pays its price and opens it (the player then taps it to drive),
    /// or turns the box into the no-money question.
    /// </summary>
    public void confirmTrainPurchase()
    {
        if (buyer == null)
        {
            Log.Info("confirmTrainPurchase: no shop beside the run controller; train 3 stays locked");
            return;
        }
        // The price and the train it opened are saved together: a kill leaves both or neither.
        using var together = Store.WriteTogether();
        if (buyer.buyObject(ShopPrices.Train, BoughtTrainPrice) != BuyState.Buy)
        {
            screenController.showNoMoney();
            return;
        }
        PlayOnce(moneyS);
        Store.SetInt(StoreKeys.Choose3, 1);
        openChoose();
        Buyer.ReportPurchase(nameof(ShowBox.BuyTrain), buyer.GetPrice(ShopPrices.Train, BoughtTrainPrice));
    }

    /// <summary>Stores <see cref="currentPrefs"/> as train <see cref="choose"/>'s record; the level sounds stop (the levels may have changed).</summary>
    public void saveTrainPrefs()
    {
        Store.SetString(StoreKeys.TrainPrefs(choose), PrefsJson.ToJson(currentPrefs));
        foreach (var s in engineSounds) StopSound(s);
        foreach (var s in stopSounds) StopSound(s);
    }

    /// <summary>Reads train <see cref="choose"/>'s record into <see cref="currentPrefs"/>.</summary>
    public void getTrainPrefs() => currentPrefs = StoredPrefs(choose);

    /// <summary>
    /// Train <paramref name="train"/>'s stored record, mended if it is damaged or out of range (see
    /// <see cref="TrainPrefsStore"/>); its defaults when none is stored yet.
    /// </summary>
    private Train.Prefs StoredPrefs(int train)
    {
        if (train < 1 || train > allPrefs.Count)
        {
            Log.Info($"StoredPrefs: train {train} has no default configuration; using an empty one with one reserve wagon");
            return new Train.Prefs { wagonReserve = 1 };
        }
        return TrainPrefsStore.Read(Store, train, allPrefs[train - 1]);
    }

    private static void SetLabel(SceneObject root, string name, string text) =>
        Find(root, name).GetComponent<UiText>()!.Text = text;
}
