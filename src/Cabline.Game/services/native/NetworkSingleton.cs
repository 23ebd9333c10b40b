using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>What a network offers for interstitials.</summary>
public interface IInterstitialAds
{
    bool IsInterstitialReady();
    bool IsInterstitialEnabled();
    void ShowInterstitial();
}

/// <summary>What a network offers for rewarded videos; the callback gets whether the reward was earned.</summary>
public interface IRewardedAds
{
    bool IsRewardedLoaded();
    bool IsRewardedSupported();
    void ShowRewarded(Action<bool> onDone);
}

/// <summary>What a network offers for native ads: a picture and a label put on the caller's objects.</summary>
public interface INativeAds
{
    bool IsNativeLoaded();

    /// <summary>Shows a native ad on <paramref name="icon"/> and <paramref name="label"/>; its click action, or null when none is ready.</summary>
    Action? ShowNativeOn(SceneObject icon, SceneObject label);
}

/// <summary>
/// One ad network as the mediation sees it. A wrapper hands itself out for the kinds of ad it offers
/// and the do-nothing network for the others, so a caller always gets something that answers safely.
/// </summary>
public abstract class NetworkSingleton
{
    protected NetworkSingleton(AdNetwork network)
    {
        Network = network;
        Settings = NetworkSettings.For(network);
    }

    public AdNetwork Network { get; }

    public NetworkSettings Settings { get; }

    public IInterstitialAds GetInterstitial() => this as IInterstitialAds ?? NetworksFactory.GetDummy();

    public IRewardedAds GetRewarded() => this as IRewardedAds ?? NetworksFactory.GetDummy();

    public INativeAds GetNative() => this as INativeAds ?? NetworksFactory.GetDummy();
}

/// <summary>Answers no to every question and does nothing when asked to show.</summary>
public sealed class DummyNetwork : NetworkSingleton, IInterstitialAds, IRewardedAds, INativeAds
{
    public DummyNetwork() : base(AdNetwork.None) { }

    public bool IsInterstitialReady() => false;
    public bool IsInterstitialEnabled() => false;
    public void ShowInterstitial() { }

    public bool IsRewardedLoaded() => false;
    public bool IsRewardedSupported() => false;
    public void ShowRewarded(Action<bool> onDone) { }

    public bool IsNativeLoaded() => false;
    public Action? ShowNativeOn(SceneObject icon, SceneObject label) => null;
}

/// <summary>The publisher's big network: in this build it serves no placement of its own.</summary>
public sealed class AdmobNetwork : NetworkSingleton
{
    public AdmobNetwork() : base(AdNetwork.Admob) { }
}
