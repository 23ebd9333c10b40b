using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>
/// The controls of the SDK's test scenes: each button runs one operation of the mediation and the
/// text field says what came of it. The back key returns to the first test scene.
/// Class-wide state: <see cref="bannerShown"/>; <see cref="Reset"/> restores it.
/// </summary>
public sealed class OmbrixAdsController : Component
{
    public const string FirstScene = "OmbrixAdsTestScene";
    public const string SecondScene = "OmbrixAdsTestScene2";

    /// <summary>Whether the banner is meant to show; yes when the class is first used.</summary>
    public static bool bannerShown = true;

    public UiText? textField;
    public UiText? buttonText;
    public UiImage? image;

    /// <summary>What a click on the native ad shown last does.</summary>
    public Action? nativeAction;

    public static void Reset() => bannerShown = true;

    private static OmbrixMediation Plugin => OmbrixMediation.Instance;

    protected override void Start() => Plugin.Init();

    protected override void Update() => BackPressed();

    public void ShowAd() => Plugin.ShowInterstitial();

    public void ToggleBanned()
    {
        bannerShown = !bannerShown;
        if (bannerShown) Plugin.ShowBanner();
        else Plugin.HideBanner();
        SetText("Banner: " + bannerShown);
    }

    public void LoadButton()
    {
        if (image == null || buttonText == null)
        {
            Log.Info("OmbrixAdsController: no image or button text to show a native ad on");
            return;
        }
        nativeAction = Plugin.ShowNativeOn(image.Owner, buttonText.Owner);
        Log.Info(nativeAction != null ? "Loaded native!" : "No native :(");
    }

    public void RunButtonAction() => nativeAction?.Invoke();

    public void ShowRewarded() => Plugin.ShowRewardedVideoAd(result =>
    {
        Log.Info("Rewarded ads rewarded result: " + result);
        SetText("Rewarded: " + result);
    });

    public void SendEvent()
    {
        Plugin.SendEvent("test1");
        Plugin.SendEvent("test1", "test2");
        Plugin.SendEvent("test1", "test2", "test3");
        Plugin.SendEvent("test1", "test2", "test3", "test4");
        Plugin.SendEvent("test1", "test2", "test3", "test4", "test5");
        SetText("Events sent");
    }

    public void LoadScene() => SceneManager.LoadAsync(SecondScene);

    public void BackPressed()
    {
        if (Keyboard.WentDown(Key.Back)) SceneManager.LoadAsync(FirstScene);
    }

    private void SetText(string text)
    {
        if (textField != null) textField.Text = text;
    }
}
