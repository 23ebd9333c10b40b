using Cabline.Game.I18n;
using Cabline.Game.Model;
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
        LanguageController.Reset();
        DeviceLanguage.Reset();
    }

    /// <summary>Registers the scenes and the game's part of the automation language.</summary>
    public static void Configure(string? deviceLanguage = null)
    {
        if (deviceLanguage != null) DeviceLanguage.Name = deviceLanguage;
        SceneManager.Register(new PlaceholderLoadingScene());
        SceneManager.Register(new PlaceholderMainScene());
        AutomationRegistry.AddGameAssembly(typeof(GameSetup).Assembly);
        SFun.ProbeUrl = AppSettings.Current.GetString("probeUrl");
        long settledAt = -1;
        AutomationRegistry.StartupSettled = () =>
        {
            if (SceneManager.ActiveScene.Name != GameSceneName) return false;
            if (settledAt < 0) settledAt = FrameClock.FrameCount;
            // A few frames after the game scene goes live its start-up steps have run.
            return FrameClock.FrameCount - settledAt >= 3;
        };
    }
}
