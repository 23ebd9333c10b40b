using Cabline.Game.Drive;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Garage;

/// <summary>
/// The views of the upgrade panel and the way between them: the category list, the three level
/// lists, the wagon composition and the wagon purchase list. Any open view holds the train's pause;
/// closing the panel lets go of it (the train resumes unless a box or a screen still holds it).
/// </summary>
public static class UpgradePanel
{
    public const int Close = 0, EngineList = 1, StopList = 2, Composition = 3, BrakeList = 4, WagonPurchases = 5;
    public const int Categories = 10, Back = 100;

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>Switches the panel to view <paramref name="cat"/> (one of the constants above).</summary>
    public static void ShowCategory(ScreenController screens, int cat)
    {
        if (TutorialController.currentTutorB) return;
        foreach (var list in new[] { screens.engineLayout, screens.stopLayout, screens.brakeLayout, screens.wagonLayoutScroll })
            list?.SetActive(false);
        var buyer = screens.GetComponent<Buyer>();
        if (buyer != null) buyer.checkPrefs();
        else Log.Info("showCategory: no shop beside the screen controller; the panel is not refreshed");

        switch (cat)
        {
            case Close:
                ClosePanel(screens);
                break;
            case EngineList:
                OpenList(screens, screens.engineLayout);
                break;
            case StopList:
                OpenList(screens, screens.stopLayout);
                break;
            case BrakeList:
                OpenList(screens, screens.brakeLayout);
                break;
            case Composition:
                OpenList(screens, screens.wagonLayoutScroll);
                break;
            case WagonPurchases:
                screens.prefsMenu?.SetActive(true);
                screens.categoryLayout?.SetActive(false);
                screens.wagonLayout?.SetActive(true);
                Pause(screens);
                break;
            case Categories:
                screens.prefsMenu?.SetActive(true);
                screens.categoryLayout?.SetActive(true);
                screens.wagonLayout?.SetActive(false);
                Pause(screens);
                CloseStepNine(screens);
                break;
            case Back:
                if (screens.wagonLayout is { ActiveSelf: true }) ShowCategory(screens, Composition);
                else if (screens.categoryLayout is { ActiveSelf: true }) ShowCategory(screens, Close);
                else ShowCategory(screens, Categories);
                break;
        }
    }

    private static void OpenList(ScreenController screens, SceneObject? list)
    {
        screens.prefsMenu?.SetActive(true);
        screens.categoryLayout?.SetActive(false);
        screens.wagonLayout?.SetActive(false);
        list?.SetActive(true);
        Pause(screens);
    }

    private static void Pause(ScreenController screens) => RunOf(screens)?.Pause.Hold(PauseReason.PanelView);

    private static void ClosePanel(ScreenController screens)
    {
        screens.prefsMenu?.SetActive(false);
        RunOf(screens)?.Pause.Release(PauseReason.PanelView);
        if (Store.GetInt(StoreKeys.Tutor(10)) != 0) return;
        AnalyticsClient.LogEvent("Tutorial completed", new Dictionary<string, object> { ["TimeSpent"] = FrameClock.Time });
        var tutorial = screens.GetComponent<TutorialController>();
        if (tutorial == null)
        {
            Log.Info("showCategory: no tutorial controller; step 10 is not shown");
            return;
        }
        string text = TutorialController.tutorText.Count >= 10 ? TutorialController.tutorText[9] : "";
        tutorial.showTutor(10, text, TutorialController.RootGame, "mission_text");
        tutorial.showTutor(10, text, TutorialController.RootGame, "mission_text_current");
        tutorial.overlayTap = true;
    }

    /// <summary>
    /// Opening the panel completes step 9, the step that points at the panel's button. Only that
    /// step is closed: closing another one here would run its follow-up (steps 6 and 7 resume the
    /// train, which must stay paused under the open panel).
    /// </summary>
    private static void CloseStepNine(ScreenController screens)
    {
        if (Store.GetInt(StoreKeys.Tutor(9)) != 0) return;
        var tutorial = screens.GetComponent<TutorialController>();
        if (tutorial == null || tutorial.currentTutor != 9 || screens.tutorialMenu is not { ActiveSelf: true }) return;
        tutorial.closeTutor();
    }

    // ---- the shop opened from the panel ----

    /// <summary>
    /// The no-money question's way to the shop. The shop lies under the panel, so during a run the
    /// panel is put aside (the train stays paused) and comes back when the shop closes.
    /// </summary>
    public static void OpenShop(ScreenController screens)
    {
        var buyer = screens.GetComponent<Buyer>();
        if (screens.prefsMenu is { ActiveSelf: true } && buyer != null)
        {
            screens.prefsMenu.SetActive(false);
            buyer.panelPutAside = true;
        }
        screens.showScreen(ScreenState.ShopMenu);
    }

    /// <summary>After the shop's back button: the panel put aside returns if the run is what shows again.</summary>
    public static void AfterShopClosed(ScreenController screens)
    {
        var buyer = screens.GetComponent<Buyer>();
        if (buyer == null || !buyer.panelPutAside) return;
        buyer.panelPutAside = false;
        bool backInRun = ScreenController.screens.Count > 0 && ScreenController.screens[^1] == ScreenState.GameScreen;
        if (!backInRun) return;
        screens.prefsMenu?.SetActive(true);
        buyer.checkPrefs();
    }

    private static MainController? RunOf(ScreenController screens)
    {
        var run = screens.GetComponent<MainController>() ?? MainController.instance;
        if (run == null) Log.Info("showCategory: no run controller to pause or resume");
        return run;
    }
}
