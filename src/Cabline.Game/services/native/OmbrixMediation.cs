using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>
/// The mediation as the SDK's test scenes drive it: it owns the plugin object "OmbrixSDKPlugin" with
/// the bridge, picks a network for each kind of ad and answers safely when none has one. The game's
/// screens reach ads through <see cref="OmbrixLocator"/>, not through this.
/// Class-wide state: <see cref="Instance"/>; <see cref="Reset"/> drops it.
/// </summary>
public sealed class OmbrixMediation : IOmbrix
{
    private static OmbrixMediation? instance;

    private readonly OmbrixBannerWrapper banner = new();
    private bool adsDisabled;
    private bool personalised = true;

    public static OmbrixMediation Instance => instance ??= new OmbrixMediation();

    public static void Reset() => instance = null;

    /// <summary>The networks asked, in order, for each kind of ad.</summary>
    private static readonly AdNetwork[] Order = { AdNetwork.OmbrixAds, AdNetwork.Admob };

    /// <summary>The plugin's object with the bridge on it, made (and kept across scenes) when missing.</summary>
    public SceneObject GetGameObject()
    {
        var existing = SceneManager.Find(OmbrixAds.GAME_OBJECT_NAME);
        if (existing != null && existing.GetComponent<OmbrixAds>() != null) return existing;
        var o = new SceneObject(OmbrixAds.GAME_OBJECT_NAME, SceneManager.PersistentScene);
        o.AddComponent<OmbrixAds>();
        return o;
    }

    private OmbrixAds Bridge => GetGameObject().GetComponent<OmbrixAds>()!;

    public void Init()
    {
        Bridge.Init(AppSettings.Current.GetString("sdkToken"));
        Bridge.SetPersonalizedAds(personalised);
        Log.Info($"Ombrix mediation started, {OmbrixTestDevices.Ids.Count} test device(s)");
        ((OmbrixNetwork)NetworksFactory.GetWrapperFor(AdNetwork.OmbrixAds)).Preload();
    }

    public bool IsInterstitialLoaded() => Order.Any(n => NetworksFactory.GetWrapperFor(n).GetInterstitial().IsInterstitialReady());

    public bool IsRewardedVideoLoaded() => Order.Any(n => NetworksFactory.GetWrapperFor(n).GetRewarded().IsRewardedLoaded());

    public bool IsRewardedVideoShowing() => false;

    public bool IsPersonalizedAdsEnabled() => personalised;

    public void SetPersonalizedAds(bool enabled)
    {
        personalised = enabled;
        Bridge.SetPersonalizedAds(enabled);
    }

    public void DisableAds()
    {
        adsDisabled = true;
        banner.Enabled = false;
        banner.Hide();
    }

    public void ShowBanner()
    {
        if (adsDisabled || !banner.Enabled) return;
        banner.Show();
    }

    public void HideBanner() => banner.Hide();

    public void ShowInterstitial()
    {
        if (adsDisabled)
        {
            Log.Info("Ombrix mediation: ads are disabled; no interstitial");
            return;
        }
        foreach (var n in Order)
        {
            var ads = NetworksFactory.GetWrapperFor(n).GetInterstitial();
            if (!ads.IsInterstitialEnabled() || !ads.IsInterstitialReady()) continue;
            ads.ShowInterstitial();
            return;
        }
        Log.Info("Ombrix mediation: no network has an interstitial ready");
    }

    public void ShowRewardedVideoAd(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var n in Order)
        {
            var ads = NetworksFactory.GetWrapperFor(n).GetRewarded();
            if (!ads.IsRewardedLoaded()) continue;
            ads.ShowRewarded(callback);
            return;
        }
        Log.Info("Ombrix mediation: no network has a rewarded video loaded");
        callback(false);
    }

    public Action? ShowNativeOn(SceneObject icon, SceneObject label) =>
        NetworksFactory.GetWrapperFor(AdNetwork.OmbrixAds).GetNative().ShowNativeOn(icon, label);

    public void SendEvent(string p1) => Bridge.SendEvent(p1);

    public void SendEvent(string p1, string p2) => Bridge.SendEvent(p1, p2);

    public void SendEvent(string p1, string p2, string p3) => Bridge.SendEvent(p1, p2, p3);

    public void SendEvent(string p1, string p2, string p3, string p4) => Bridge.SendEvent(p1, p2, p3, p4);

    public void SendEvent(string p1, string p2, string p3, string p4, string p5) => Bridge.SendEvent(p1, p2, p3, p4, p5);
}
