using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>
/// The maker's own network: interstitials and native button ads through <see cref="OmbrixAds"/> on
/// the plugin's object. A button ad is asked for ahead of time; when none is ready yet the one asked
/// for is put on the objects as soon as it arrives.
/// </summary>
public sealed class OmbrixNetwork : NetworkSingleton, IInterstitialAds, INativeAds
{
    private OmbrixButton? ready;
    private (SceneObject icon, SceneObject label)? waiting;
    private bool requested;

    public OmbrixNetwork() : base(AdNetwork.OmbrixAds) { }

    private static OmbrixAds? Bridge => SceneManager.Find(OmbrixAds.GAME_OBJECT_NAME)?.GetComponent<OmbrixAds>();

    public bool IsInterstitialReady() => Bridge?.isAdReady ?? false;

    public bool IsInterstitialEnabled() => Settings.IsEnabledForPlacement(AdPlacement.Interstitial);

    public void ShowInterstitial() => Bridge?.ShowAd();

    public bool IsNativeLoaded() => ready != null;

    /// <summary>Asks the SDK for the next button ad, unless one is already on its way.</summary>
    public void Preload()
    {
        var bridge = Bridge;
        if (requested || ready != null || bridge == null || !OmbrixAds.IsInitialised) return;
        requested = true;
        bridge.LoadButton(Received);
    }

    public Action? ShowNativeOn(SceneObject icon, SceneObject label)
    {
        ArgumentNullException.ThrowIfNull(icon);
        ArgumentNullException.ThrowIfNull(label);
        var button = ready;
        if (button == null)
        {
            waiting = (icon, label);
            Preload();
            return null;
        }
        ready = null;
        Put(button, icon, label);
        Preload();
        return button.Action;
    }

    private void Received(OmbrixButton button)
    {
        requested = false;
        button.RegisterIconAsClickable = go => NativeClickArea.Attach(go, button.Action);
        button.RegisterLabelAsClickable = go => NativeClickArea.Attach(go, button.Action);
        if (waiting is { } spot && !spot.icon.IsDestroyed && !spot.label.IsDestroyed)
        {
            waiting = null;
            Put(button, spot.icon, spot.label);
            Preload();
            return;
        }
        waiting = null;
        ready = button;
    }

    private static void Put(OmbrixButton button, SceneObject icon, SceneObject label)
    {
        var image = icon.GetComponent<UiImage>();
        if (image != null)
        {
            image.Sprite = button.GetSprite();
            image.Color = Color.White;
        }
        else Log.Info($"Native ad: \"{icon.Name}\" has no image for the picture");
        var text = label.GetComponentInChildren<UiText>();
        if (text != null) text.Text = button.Text ?? "";
        else Log.Info($"Native ad: \"{label.Name}\" has no text label");
        button.RegisterIconAsClickable?.Invoke(icon);
        button.RegisterLabelAsClickable?.Invoke(label);
    }
}
