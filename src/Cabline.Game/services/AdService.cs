using Cabline.Game.Automation;
using Cabline.Platform;

namespace Cabline.Game.Services;

/// <summary>
/// Our stand-in for the publisher's ad layer: interstitials, interstitial videos, rewarded videos by
/// product name (a watched one is reported later to the <see cref="RewardReceiver"/> by the same
/// name) and the three information pages. Every request is recorded in <see cref="AdRequestLog"/>
/// first, in order. The ads themselves are played by the <see cref="AdPlayer"/>.
/// Class-wide state: <see cref="Initialised"/>; <see cref="Reset"/> clears it with the state of the
/// bus, the player, the receiver's object, the pages, the video path and the service mode.
/// </summary>
public static class AdService
{
    public const string Name = "AdService";

    public static bool Initialised { get; private set; }

    /// <summary>
    /// Once per app, before the game scene loads: the service's object with the reward receiver
    /// (kept when it already exists), the compliance layer's panel and the mediation plugin.
    /// </summary>
    public static void init()
    {
        AdRequestLog.Record(Name, "init");
        if (Initialised)
        {
            Log.Info("AdService: already initialised");
            return;
        }
        Initialised = true;
        AdServiceObject.Ensure();
        ComplianceService.Show();
        OmbrixLocator.getPlugin();
        Log.Info("AdService initialised");
    }

    public static void interstitial()
    {
        AdRequestLog.Record(Name, "interstitial");
        AdPlayer.ShowInterstitial(AdKind.Interstitial, Name);
    }

    public static void interstitialVideo()
    {
        AdRequestLog.Record(Name, "interstitialVideo");
        AdPlayer.ShowInterstitial(AdKind.InterstitialVideo, Name);
    }

    /// <summary>
    /// A rewarded video for <paramref name="product"/>. Returns at once; when it has been watched the
    /// receiver gets the same name, later. A video closed early or not available brings nothing back.
    /// </summary>
    public static void rewardedVideo(string product)
    {
        AdRequestLog.Record(Name, "rewardedVideo", product ?? "");
        var answer = AdAnswers.Current;
        if (answer == AdAnswer.None)
        {
            Log.Info($"AdService: no rewarded video available for \"{product}\"");
            return;
        }
        AdPlayer.PlayRewarded($"{Name} \"{product}\"", answer, watched =>
        {
            if (!watched) return;
            var receiver = AdServiceObject.Receiver;
            if (receiver != null) receiver.OnRewardedVideoAdSuccess(product);
            else Log.Info($"AdService: no reward receiver; \"{product}\" is not granted");
        });
    }

    public static void moreGamesPage()
    {
        AdRequestLog.Record(Name, "moreGamesPage");
        InfoPages.Open(InfoPage.MoreGames);
    }

    public static void privacyPolicyPage()
    {
        AdRequestLog.Record(Name, "privacyPolicyPage");
        InfoPages.Open(InfoPage.PrivacyPolicy);
    }

    public static void customerServicePage()
    {
        AdRequestLog.Record(Name, "customerServicePage");
        InfoPages.Open(InfoPage.CustomerService);
    }

    public static void Reset()
    {
        Initialised = false;
        EventBus.Reset();
        AdPlayer.Reset();
        AdServiceObject.Reset();
        InfoPages.Reset();
        ShowVideoAd.Reset();
        ServiceMode.Reset();
    }
}
