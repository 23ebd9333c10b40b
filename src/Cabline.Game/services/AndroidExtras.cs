using Cabline.Platform;

namespace Cabline.Game.Services;

/// <summary>
/// The game's wrapper around the toast-and-alert plugin: short notices (toasts) and an alert with
/// one or two buttons, whose positive button starts the rewarded video of the run controller's
/// <see cref="ShowVideoAd"/>. The toasts of this launch are kept for the automation (the newest <see cref="KeptToasts"/>).
/// Class-wide state: <see cref="Toasts"/>; <see cref="Reset"/> clears them with the plugin.
/// </summary>
public sealed class AndroidExtras : Component
{
    /// <summary>The plugin's long toast duration.</summary>
    public const int LengthLong = 1;

    public const int KeptToasts = 5_000;

    private static readonly RecentList<string> toasts = new(KeptToasts);

    public static IReadOnlyList<string> Toasts => toasts;

    private static ToastAlertPlugin Plugin => ToastAlertPlugin.Instance;

    protected override void OnEnable()
    {
        Plugin.AlertButtonClicked += onAlertButtonClicked;
        Plugin.NegativeAlertButtonClicked += onAlertNegativeButtonClicked;
    }

    protected override void OnDisable()
    {
        Plugin.AlertButtonClicked -= onAlertButtonClicked;
        Plugin.NegativeAlertButtonClicked -= onAlertNegativeButtonClicked;
    }

    protected override void Start() => Plugin.Init();

    public void showToast(string text)
    {
        toasts.Add(text);
        Log.Info($"Toast: {text}");
        Plugin.MakeToast(text, LengthLong);
    }

    public void showAlertDialog(string alertText, string okText) => Plugin.ShowAlert(alertText, okText);

    public void showAlertDialog(string alertText, string okText, string cancelText) => Plugin.ShowAlert(alertText, okText, cancelText);

    public void onAlertButtonClicked()
    {
        Log.Info("positive clicked");
        var ads = VideoAds();
        if (ads != null) ads.alertButtonYes();
    }

    public void onAlertNegativeButtonClicked()
    {
        VideoAds()?.alertButtonNo();
        Log.Info("negative clicked");
    }

    private static ShowVideoAd? VideoAds()
    {
        var ads = Drive.MainController.instance?.ads?.GetComponent<ShowVideoAd>();
        if (ads == null) Log.Info("AndroidExtras: the run controller has no video-ad component; no video");
        return ads;
    }

    public static void Reset()
    {
        toasts.Clear();
        ToastAlertPlugin.Reset();
    }
}
