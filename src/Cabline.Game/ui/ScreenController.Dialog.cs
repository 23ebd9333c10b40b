using Cabline.Game.Services;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.UI;

/// <summary>
/// The dialog box: one text with Yes, No and a video control. The asking controller sets
/// <see cref="showBoxState"/> and then opens the box; the answers' effects belong to the asker.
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

    /// <summary>Closes the box; closing the mission box of a run resumes the train.</summary>
    public void closeBox()
    {
        SetActive(boxWindow, false);
        if (showBoxState == ShowBox.ShowMission)
        {
            var run = Run;
            if (run != null) run.startTrainMotion();
            else Log.Info("closeBox: no run controller to resume");
        }
        showBoxState = ShowBox.None;
    }

    /// <summary>The same as <see cref="closeBox"/>; the scene binds one name or the other.</summary>
    public void closeBoxOk() => closeBox();

    /// <summary>Asks the ad plugin for an interstitial.</summary>
    public void showAd() => OmbrixLocator.getPlugin().ShowInterstitial();
}
