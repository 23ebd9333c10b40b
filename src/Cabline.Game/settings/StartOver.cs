using Cabline.Game.Automation;
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Missions;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Game.Settings;

/// <summary>
/// Erases the progress: the store is kept beside its place as a dated backup, a fresh one takes its
/// place, and the game scene starts again as on a first launch (the first-start grant, the tutorial
/// from step 1). The settings the player chose stay: they are not progress.
/// </summary>
public static class StartOver
{
    /// <summary>False (logged, nothing changed) when the old store could not be moved aside.</summary>
    public static bool Run()
    {
        string? backup;
        try
        {
            backup = StoreBackupFiles.StartOver(SettingsStore.Current, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Start over: the store could not be moved aside ({e.Message}); the progress is left as it was");
            return false;
        }
        Log.Info(backup != null ? $"Start over: the old progress is kept as {backup}; a fresh store begins" : "Start over: the store (in memory) was emptied");

        // The game's class-wide progress goes with the scene; the player's settings and the automation's answers stay.
        MainController.ResetStatics();
        ScreenController.ResetStatics();
        MissionController.Reset();
        TutorialController.Reset();
        Buyer.Reset();
        GetMoney.Reset();
        LeverAutomation.Reset();
        InputRoute.ReleaseAll();
        FocusRing.Hide();
        HelpList.Visible = false;
        SceneManager.Load(SceneManager.ActiveScene.Name);
        return true;
    }
}
