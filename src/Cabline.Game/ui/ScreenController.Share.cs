using System.Globalization;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.Share;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;
using ShareComponent = Cabline.Game.Share.Share;

namespace Cabline.Game.UI;

// The share card with the lifetime totals, its capture, saving and sharing; the store and social links.
public sealed partial class ScreenController
{
    /// <summary>The card's value for saving the picture; any other value shares it.</summary>
    public const string SaveValue = "Save";

    /// <summary>The card's buttons: "Save" saves the card's picture, anything else shares it.</summary>
    public void Share(string save)
    {
        SetActive(shareMenu, true);
        FillShareCard();
        StartTask(CaptureCard(save));
    }

    /// <summary>The cab's share button: the card with the totals, waiting for save or share.</summary>
    public void ShowShareCard()
    {
        showScreen(Enums.ScreenState.ShareMenu);
        FillShareCard();
    }

    public void ShareClose()
    {
        SetActive(shareMenu, false);
        ForgetScreen(ScreenState.ShareMenu);
    }

    /// <summary>The store's search for the publisher's other apps.</summary>
    public void More() => ExternalLinks.Open(AppSettings.Current.GetString("storeSearchLink"), "the store search");

    /// <summary>"VK" and "IN" open the two social pages; "FB" and every other code (compared exactly) open nothing.</summary>
    public void StartSocial(string sc)
    {
        switch (sc)
        {
            case "VK":
                ExternalLinks.Open(AppSettings.Current.GetString("socialLinkVk"), "the first social page");
                break;
            case "IN":
                ExternalLinks.Open(AppSettings.Current.GetString("socialLinkIn"), "the second social page");
                break;
            case "FB":
                Log.Info("StartSocial: FB has no page; nothing opened");
                break;
            default:
                Log.Info($"StartSocial: \"{sc}\" is no social code; nothing opened");
                break;
        }
    }

    private void FillShareCard()
    {
        if (shareMenu == null)
        {
            Log.Info("ScreenController: no share card layer is assigned");
            return;
        }
        int lang = LanguageController.langNum;
        SetLabel(shareMenu, "countpasstravel_share",
            LanguageController.sharePassS[lang] + Store.GetInt(StoreKeys.CountPassTravel).ToString(CultureInfo.InvariantCulture));
        SetLabel(shareMenu, "countkm_share",
            LanguageController.shareKmS[lang] + Store.GetInt(StoreKeys.CountKm).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>At the end of the frame, once the card has been drawn: its picture, then saved or shared.</summary>
    private IEnumerator<Wait?> CaptureCard(string save)
    {
        yield return Wait.EndOfFrame;
        var inner = shareMenu != null ? Child(shareMenu, "share_inner")?.GetComponent<UiRect>() : null;
        if (inner == null) yield break;
        var texture = ShareCapture.Read(inner);
        if (texture == null) yield break;
        string name = ShareFileNames.SavedCard(FrameClock.Time * 1000f);
        int lang = LanguageController.langNum;

        if (save == SaveValue)
        {
            try
            {
                SFun.SaveTextureToFile(texture, name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Info($"Share: the card could not be saved as {name}.png ({e.Message})");
                yield break;
            }
            var extras = GetComponent<AndroidExtras>();
            if (extras != null) extras.showToast(LanguageController.saveS[lang]);
            else Log.Info("Share: no toast plugin beside the screen controller; the saved notice is not shown");
            yield break;
        }

        var share = GetComponent<ShareComponent>();
        if (share == null)
        {
            Log.Info("Share: no share component beside the screen controller; nothing shared");
            yield break;
        }
        share.OnShareTextWithImage(ShareMessage(lang), texture, name);
    }

    /// <summary>The share text, a blank and the tail from the settings (its own leading blanks dropped).</summary>
    private static string ShareMessage(int lang) =>
        LanguageController.shareS[lang] + " " + AppSettings.Current.GetString("shareMessageTail").TrimStart();
}
