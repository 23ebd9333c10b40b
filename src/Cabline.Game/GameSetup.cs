using Cabline.Game.Automation;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Missions;
using Cabline.Game.Services;
using Cabline.Game.Services.Native;
using Cabline.Game.Share;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Game;

/// <summary>What every launch of the game does before its first frame, and the first scene.</summary>
public static class GameSetup
{
    public const string FirstScene = "loading";
    public const string GameSceneName = "mainscene";

    /// <summary>Clears the class-wide state of the game's classes (the engine layer has its own reset).</summary>
    public static void ResetGameState()
    {
        SFun.Reset();
        LaunchGameData.Reset();
        LanguageController.Reset();
        TextLanguage.Reset();
        DeviceLanguage.Reset();
        AdRequestLog.Reset();
        AdService.Reset();
        OmbrixLocator.Reset();
        ComplianceService.Reset();
        AnalyticsClient.Reset();
        AndroidExtras.Reset();
        MissionController.Reset();
        GetMoney.Reset();
        TutorialController.Reset();
        AdAnswers.Reset();
        LeverAutomation.Reset();
        Cabline.Game.Input.InputBindings.Reset();
        SceneLoading.Reset();
        ScreenController.ResetStatics();
        MainController.ResetStatics();
        Buyer.Reset();
        ExternalLinks.Reset();
        DesktopSharer.Reset();
        DesktopOpener.Reset();
        FrameCapture.Reset();
        Localizator.Reset();
        NativeClasses.Reset();
        NativeMessages.Reset();
        OmbrixAds.Reset();
        OmbrixMediation.Reset();
        NetworksFactory.Reset();
        OmbrixTestDevices.Reset();
        OmbrixAdsController.Reset();
    }

    /// <summary>Registers the scenes and the game's part of the automation language.</summary>
    public static void Configure(string? deviceLanguage = null, string? firstGameScene = null)
    {
        if (firstGameScene != null) SceneLoading.levelToLoad = firstGameScene;
        if (deviceLanguage != null) DeviceLanguage.Name = deviceLanguage;
        TextLanguage.ApplySetting(AppSettings.Current);
        SceneManager.Register(new LoadingSceneDefinition());
        SceneManager.Register(new MainSceneDefinition());
        SceneManager.Register(new ShowcaseSceneDefinition());
        AutomationRegistry.AddGameAssembly(typeof(GameSetup).Assembly);
        TextWarmup.Request(CabDisplayTexts.All);
        GameAutomation.Register();
        LeverAutomation.Register();
        FocusAutomation.Register();
        ShareAutomation.Register();
        Cabline.Game.Settings.SettingsAutomation.Register();
        Cabline.Game.Services.Native.OmbrixAdsTestScene.Register();
        SFun.ProbeUrl = AppSettings.Current.GetString("probeUrl");
        // Before any screen fills its texts: the language the player chose, else the setting.
        Cabline.Game.Settings.SettingsChoices.ApplyAtStart();
        // Past 100 km the run moves its line back (MainController.lineShift); camera.z stays the place on the line.
        AutomationRegistry.OriginZ = () => MainController.instance?.lineShift ?? 0;
        long settledAt = -1;
        AutomationRegistry.StartupSettled = () =>
        {
            if (SceneManager.ActiveScene.Name != SceneLoading.levelToLoad) return false;
            if (settledAt < 0) settledAt = FrameClock.FrameCount;
            // A few frames after the game scene goes live its start-up steps have run.
            return FrameClock.FrameCount - settledAt >= 3;
        };
    }
}
