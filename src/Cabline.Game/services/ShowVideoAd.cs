using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Services;

/// <summary>
/// A rewarded video through the ad-mediation plugin for the pending video flow of the run
/// controller (<see cref="MainController.videoType"/>): train 2 or free money. It sits on the run
/// controller's "ads" object; the native alert's two buttons reach it.
/// Class-wide state: the completion callback, made on first use; <see cref="Reset"/> drops it.
/// </summary>
public sealed class ShowVideoAd : Component
{
    public const int NoVideo = 0;
    public const int Watched = 1;
    public const int NotFinished = 2;

    private static Action<int>? onVideoPlayed;

    private static Action<int> Completion => onVideoPlayed ??= VideoPlayed;

    public void WatchVideo()
    {
        Log.Info("WatchVideo");
        showAd(Completion);
    }

    /// <summary>Shows the plugin's video; <paramref name="onVideoPlayed"/> gets 0 (none loaded, at once), 1 (watched) or 2 (not finished).</summary>
    public static void showAd(Action<int> onVideoPlayed)
    {
        var plugin = OmbrixLocator.getPlugin();
        if (!plugin.IsRewardedVideoLoaded())
        {
            onVideoPlayed(NoVideo);
            return;
        }
        plugin.ShowRewardedVideoAd(watched => onVideoPlayed(watched ? Watched : NotFinished));
    }

    public void alertButtonYes() => WatchVideo();

    public void alertButtonNo() { }

    private static void VideoPlayed(int result)
    {
        switch (result)
        {
            case NoVideo:
                Log.Info("ShowVideoAd: the video failed to load");
                ShowToast(LanguageController.showAdsErrorS[Math.Clamp(LanguageController.langNum, 0, LanguageController.showAdsErrorS.Length - 1)]);
                break;
            case Watched:
                var flow = MainController.videoType;
                Log.Info(flow.ToString());
                if (flow == VideoType.Choose) MainController.rewardChoose2();
                else if (flow == VideoType.ShowMoney) GetMoney.rewardShowMoney();
                break;
            // NotFinished: nothing.
        }
    }

    private static void ShowToast(string text)
    {
        var extras = MainController.instance?.GetComponent<AndroidExtras>()
            ?? SceneManager.LiveRoots().Select(r => r.GetComponentInChildren<AndroidExtras>(includeInactive: false)).FirstOrDefault(e => e != null);
        if (extras != null) extras.showToast(text);
        else Log.Info($"ShowVideoAd: no toast component in the scene; \"{text}\" is not shown");
    }

    public static void Reset() => onVideoPlayed = null;
}

/// <summary>The information buttons: customer service, more games, privacy policy.</summary>
public sealed class OnBtnClickEvent : Component
{
    public void OnShowBtnClick() => AdService.customerServicePage();

    public void OnMoreBtnClick() => AdService.moreGamesPage();

    public void OnPrivacyBtnClick() => AdService.privacyPolicyPage();
}

/// <summary>
/// On the passed-station notice: an interstitial each time the notice has been read, that is when it
/// closes after its full <see cref="MainController.PassedNoticeSeconds"/>. Asked for as the notice
/// shows, the ad would cover it at once and the player would learn of the fine only. A notice cut
/// short by the run's end asks for none: the way back to the start screen asks for its own.
/// </summary>
public sealed class OnPassAd : Component
{
    /// <summary>Game time the notice showed at; none while it is hidden.</summary>
    private double? shownAt;

    protected override void OnEnable() => shownAt = FrameClock.TimeExact;

    protected override void OnDisable()
    {
        bool read = shownAt is { } at && FrameClock.TimeExact + 1e-6 >= at + MainController.PassedNoticeSeconds;
        shownAt = null;
        if (read) AdService.interstitial();
    }
}

/// <summary>On the mission-complete panel: an interstitial video each time the panel shows.</summary>
public sealed class OnMissonCompleteAd : Component
{
    protected override void OnEnable() => AdService.interstitialVideo();
}
