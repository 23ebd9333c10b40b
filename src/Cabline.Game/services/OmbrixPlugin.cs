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
/// <see cref="AdPlayer"/>; it keeps its own least delay between two interstitials (the setting
/// "interstitialMinDelaySeconds", in game time) and declines an interstitial asked for sooner.
/// At its initialisation it starts the analytics client when the analytics option is on and a key
/// is set. Every call is recorded in <see cref="AdRequestLog"/>.
/// </summary>
public sealed class OmbrixStandIn : IOmbrix
{
    public const string ServiceName = "Ombrix";

    private double lastInterstitialAt = double.NegativeInfinity;

    public OmbrixStandIn()
    {
        var settings = AppSettings.Current;
        bool analytics = settings.GetBool("analyticsEnabled");
        string key = settings.GetString("analyticsKey");
        Log.Info("Ombrix plugin initialised");
        if (analytics && key.Length > 0) AnalyticsLoader.InitAnalytics(key);
        else Log.Info(analytics ? "Ombrix: no analytics key is set; analytics is not initialised" : "Ombrix: analytics is switched off");
    }

    /// <summary>The least game time between two interstitials, in seconds.</summary>
    public static double MinDelaySeconds => Math.Max(0, AppSettings.Current.GetDouble("interstitialMinDelaySeconds"));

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
        double now = FrameClock.TimeExact;
        double since = now - lastInterstitialAt;
        if (since < MinDelaySeconds)
        {
            Log.Info($"Ombrix: interstitial declined, {since:0.#} s since the last one (at least {MinDelaySeconds:0.#} s)");
            return;
        }
        if (AdPlayer.ShowInterstitial(AdKind.Interstitial, ServiceName)) lastInterstitialAt = now;
    }
}
