using Cabline.Game.Automation;
using Cabline.Platform;

namespace Cabline.Game.Services;

/// <summary>The ad-mediation plugin as the game calls it.</summary>
public interface IOmbrix
{
    /// <summary>Whether a rewarded video can be shown now.</summary>
    bool IsRewardedVideoLoaded();

    /// <summary>Shows a rewarded video; <paramref name="callback"/> runs once, later, with true only for a video watched to the end.</summary>
    void ShowRewardedVideoAd(Action<bool> callback);

    /// <summary>Shows an interstitial when one is ready and the plugin's own least delay has passed; otherwise nothing.</summary>
    void ShowInterstitial();
}

/// <summary>Hands out the app's one ad-mediation plugin. Class-wide state: the plugin; <see cref="Reset"/> drops it.</summary>
public static class OmbrixLocator
{
    private static IOmbrix? plugin;

    public static IOmbrix getPlugin() => plugin ??= new OmbrixStandIn();

    /// <summary>Puts another plugin in place (tests, tools).</summary>
    public static void Use(IOmbrix p) => plugin = p;

    public static void Reset() => plugin = null;
}

/// <summary>
/// Our stand-in for the maker's mediation plugin: its videos and interstitials are played by the
/// <see cref="AdPlayer"/>, which keeps the least delay between two interstitials (the setting
/// "interstitialMinDelaySeconds", in game time) for every service alike and declines one asked for sooner.
/// At its initialisation it starts the analytics client when the analytics option is on and a key
/// is set. Every call is recorded in <see cref="AdRequestLog"/>.
/// </summary>
public sealed class OmbrixStandIn : IOmbrix
{
    public const string ServiceName = "Ombrix";

    public OmbrixStandIn()
    {
        var settings = AppSettings.Current;
        bool analytics = settings.GetBool("analyticsEnabled");
        string key = settings.GetString("analyticsKey");
        Log.Info("Ombrix plugin initialised");
        if (analytics && key.Length > 0) AnalyticsLoader.InitAnalytics(key);
        else Log.Info(analytics ? "Ombrix: no analytics key is set; analytics is not initialised" : "Ombrix: analytics is switched off");
    }

    public bool IsRewardedVideoLoaded()
    {
        AdRequestLog.Record(ServiceName, "IsRewardedVideoLoaded");
        return AdAnswers.Current != AdAnswer.None;
    }

    public void ShowRewardedVideoAd(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AdRequestLog.Record(ServiceName, "ShowRewardedVideoAd");
        var answer = AdAnswers.Current;
        if (answer == AdAnswer.None)
        {
            // Nothing to show: the callback still runs once, in the next frame, with no.
            Log.Info("Ombrix: no rewarded video is loaded");
            AdPlayer.AnswerUnplayed(callback);
            return;
        }
        AdPlayer.PlayRewarded(ServiceName, answer, callback);
    }

    public void ShowInterstitial()
    {
        AdRequestLog.Record(ServiceName, "ShowInterstitial");
        AdPlayer.ShowInterstitial(AdKind.Interstitial, ServiceName);
    }
}
