using Cabline.Platform;

namespace Cabline.Game.Services;

/// <summary>
/// The publisher's ad layer as the game calls it. Until the real stand-in lands it records every
/// request and shows nothing; rewarded videos are never granted.
/// </summary>
public static class AdService
{
    public const string Name = "AdService";

    public static bool Initialised { get; private set; }

    public static void init()
    {
        Initialised = true;
        AdRequestLog.Record(Name, "init");
        Log.Info("AdService initialised");
    }

    public static void interstitial() => AdRequestLog.Record(Name, "interstitial");

    public static void interstitialVideo() => AdRequestLog.Record(Name, "interstitialVideo");

    public static void rewardedVideo(string product) => AdRequestLog.Record(Name, "rewardedVideo", product);

    public static void moreGamesPage() => AdRequestLog.Record(Name, "moreGamesPage");

    public static void privacyPolicyPage() => AdRequestLog.Record(Name, "privacyPolicyPage");

    public static void customerServicePage() => AdRequestLog.Record(Name, "customerServicePage");

    public static void Reset() => Initialised = false;
}

/// <summary>The ad-mediation plugin as the game calls it.</summary>
public interface IOmbrix
{
    bool IsRewardedVideoLoaded();
    void ShowRewardedVideoAd(Action<bool> callback);
    void ShowInterstitial();
}

/// <summary>Hands out the ad-mediation plugin.</summary>
public static class OmbrixLocator
{
    private static IOmbrix? plugin;

    public static IOmbrix getPlugin() => plugin ??= new RecordingOmbrix();

    public static void Use(IOmbrix p) => plugin = p;

    public static void Reset() => plugin = null;

    /// <summary>Records requests; no video is ever loaded, so nothing is granted.</summary>
    private sealed class RecordingOmbrix : IOmbrix
    {
        public bool IsRewardedVideoLoaded() => false;

        public void ShowRewardedVideoAd(Action<bool> callback) => AdRequestLog.Record("Ombrix", "ShowRewardedVideoAd");

        public void ShowInterstitial() => AdRequestLog.Record("Ombrix", "ShowInterstitial");
    }
}

/// <summary>The publisher's compliance layer: its loading panel and on-screen log.</summary>
public static class ComplianceService
{
    public static bool LoadingPanelShown { get; private set; } = true;
    public static bool LogCanvasOn { get; private set; } = true;

    public static void HideLoadingPanel(bool off)
    {
        LoadingPanelShown = false;
        LogCanvasOn = !off && LogCanvasOn;
        Log.Info("ComplianceService: loading panel hidden, log canvas off");
    }

    public static void Reset()
    {
        LoadingPanelShown = true;
        LogCanvasOn = true;
    }
}
