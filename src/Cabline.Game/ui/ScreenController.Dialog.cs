using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Game.Services;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.UI;

/// <summary>
/// The dialog box: one text with Yes, No and a video control. The asking controller sets
/// <see cref="showBoxState"/> and then opens the box; Yes runs the asker's confirmation for that
/// state. Also the upgrade panel's view switch, whose views live in the garage.
/// </summary>
public sealed partial class ScreenController
{
    /// <summary>
    /// Opens the box with <paramref name="text"/>. Yes shows when asked for; the video control with
    /// the shop picture on Yes when <paramref name="advButton"/> is set. No shows on every box;
    /// <paramref name="noButton"/> and <paramref name="closeButton"/> do not change it.
    /// </summary>
    public void showBox(string text, bool yesButton, bool noButton, bool closeButton, bool advButton)
    {
        SetActive(boxWindow, true);
        windowYesButton?.SetActive(yesButton);
        windowAdvButton?.SetActive(advButton);
        SetYesPicture(advButton ? shopButton : okButton);
        windowNoButton?.SetActive(true);
        if (windowText != null) windowText.Text = text;
        else Log.Info("showBox: the dialog has no text label; the question is not shown");
    }

    private void SetYesPicture(Sprite? sprite)
    {
        var image = windowYesButton?.GetComponent<UiImage>();
        // Without the scene's picture the button keeps the one it has rather than turning blank.
        if (image != null && sprite != null) image.Sprite = sprite;
    }

    /// <summary>A purchase failed for lack of money: the box asks again, offering the shop (Yes) and the money video.</summary>
    public void showNoMoney()
    {
        showBoxState = ShowBox.NoMoney;
        showBox(LanguageController.noMoneyS[LanguageController.langNum], true, false, false, true);
    }

    /// <summary>The Yes control: hides the box, then runs the confirmation of the question asked.</summary>
    public void showBoxYes()
    {
        SetActive(boxWindow, false);
        var state = showBoxState;
        switch (state)
        {
            case ShowBox.GetMoney:
                GetMoney.confirmMoneyVideo();
                break;
            case ShowBox.BuyTrain:
                Confirm(Run, run => run.confirmTrainPurchase(), state);
                break;
            case ShowBox.ChooseTrain:
                Confirm(Run, run => run.confirmTrainVideo(), state);
                break;
            case ShowBox.NoMoney:
                closeBoxOk();
                UpgradePanel.OpenShop(this);
                break;
            case ShowBox.BuyEngine:
            case ShowBox.BuyStop:
            case ShowBox.BuyBrake:
                Confirm(GetComponent<Buyer>(), shop => shop.confirmLevelPurchase(), state);
                break;
            case ShowBox.BuyWagon:
                Confirm(GetComponent<Buyer>(), shop => shop.confirmWagonPurchase(), state);
                break;
            case ShowBox.SellWagon:
                Confirm(GetComponent<Buyer>(), shop => shop.confirmWagonSale(), state);
                break;
            // WaitMoney, ShowMission and None ask nothing: hiding the box is all.
        }
    }

    private static void Confirm<T>(T? asker, Action<T> confirmation, ShowBox state) where T : class
    {
        if (asker != null) confirmation(asker);
        else Log.Info($"showBoxYes: no {typeof(T).Name} to confirm {state}");
    }

    /// <summary>Closes the box; closing the mission box of a run resumes the train.</summary>
    public void closeBox()
    {
        SetActive(boxWindow, false);
        if (showBoxState == ShowBox.ShowMission)
        {
            var run = Run;
            // Only a paused train resumes: doors worked meanwhile (a press past the box) keep it at the station.
            if (run == null) Log.Info("closeBox: no run controller to resume");
            else if (Drive.MainController.trainState == Model.Enums.TrainState.StopAll) run.startTrainMotion();
        }
        showBoxState = ShowBox.None;
    }

    /// <summary>The same as <see cref="closeBox"/>; the scene binds one name or the other.</summary>
    public void closeBoxOk() => closeBox();

    /// <summary>The video control: hides the box; in the no-money question it asks for the money video.</summary>
    public void showAdv()
    {
        SetActive(boxWindow, false);
        if (showBoxState == ShowBox.NoMoney) GetMoney.confirmMoneyVideo();
    }

    /// <summary>Asks the ad plugin for an interstitial.</summary>
    public void showAd() => OmbrixLocator.getPlugin().ShowInterstitial();

    /// <summary>The upgrade panel's buttons: 0 close, 1 engine, 2 stop, 3 wagons, 4 brake, 5 wagon purchase, 10 categories, 100 back.</summary>
    public void showCategory(int cat) => UpgradePanel.ShowCategory(this, cat);
}
