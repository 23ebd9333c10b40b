using System.Text.RegularExpressions;
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.UI;

/// <summary>
/// Decides which interface layers show. Every screen is a fixed layer that is switched on or off;
/// the start screen lies over the train choice, which lies over the cab interface, so going
/// forward mostly means hiding the layer on top.
/// Class-wide state: <see cref="screens"/>, <see cref="showBoxState"/> and <see cref="windowText"/>;
/// <see cref="ResetStatics"/> clears them.
/// </summary>
public sealed partial class ScreenController : Component
{
    // Layers, assigned with the scene.
    public SceneObject startScreen = null!;
    public SceneObject chooseMenu = null!;
    public SceneObject? gameScreen;
    public SceneObject gameMenu = null!;
    public SceneObject shareMenu = null!;
    public SceneObject tutorialMenu = null!;
    public SceneObject missionComplete = null!;
    public SceneObject missionMenu = null!;
    public SceneObject missionNext = null!;
    public SceneObject boxWindow = null!;
    public SceneObject shopMenu = null!;
    public SceneObject prefsMenu = null!;
    public SceneObject passedStation = null!;

    // Found once at creation.
    public SceneObject? windowNoButton;
    public SceneObject? windowYesButton;
    public SceneObject? windowAdvButton;
    public SceneObject? windowCloseButton;
    public SceneObject? categoryLayout;
    public SceneObject? engineLayout;
    public SceneObject? stopLayout;
    public SceneObject? brakeLayout;
    public SceneObject? wagonLayout;
    public SceneObject? wagonLayoutScroll;

    /// <summary>The dialog's Yes pictures: an ordinary question, and one that also offers a video.</summary>
    public Sprite? okButton;
    public Sprite? shopButton;

    /// <summary>Yes only during the first screen switch after creation.</summary>
    public bool firstStart = true;

    /// <summary>Returns to the start screen in this launch (not stored).</summary>
    public int countShow;

    /// <summary>The screens requested since the start screen was last shown, oldest first.</summary>
    public static List<ScreenState> screens = new();

    public static ShowBox showBoxState = ShowBox.GetMoney;

    /// <summary>The dialog's text label; the free-money countdown writes it directly.</summary>
    public static UiText? windowText;

    private bool startupStarted;

    public static void ResetStatics()
    {
        screens = new List<ScreenState>();
        showBoxState = ShowBox.GetMoney;
        windowText = null;
    }

    private static SettingsStore Store => SettingsStore.Current;

    private MainController? Run => GetComponent<MainController>() ?? MainController.instance;

    private TutorialController? Tutorial => GetComponent<TutorialController>();

    // ---- creation and start-up ----

    protected override void Awake() => FindParts();

    /// <summary>Looks up the dialog's controls and the upgrade panel's layouts under their layers.</summary>
    public void FindParts()
    {
        if (boxWindow != null)
        {
            windowNoButton = Child(boxWindow, "no");
            windowYesButton = Child(boxWindow, "yes");
            windowAdvButton = Child(boxWindow, "adv");
            windowCloseButton = Child(boxWindow, "close");
            windowText = LabelOf(Child(boxWindow, "windowtext"));
        }
        else Log.Info("ScreenController: no dialog box layer is assigned");

        if (prefsMenu != null)
        {
            categoryLayout = Child(prefsMenu, "category_layout");
            engineLayout = Child(prefsMenu, "engine_layout");
            stopLayout = Child(prefsMenu, "stop_layout");
            brakeLayout = Child(prefsMenu, "brake_layout");
            wagonLayout = Child(prefsMenu, "wagon_layout");
            wagonLayoutScroll = Child(prefsMenu, "wagon_layout_scroll");
        }
        else Log.Info("ScreenController: no upgrade panel layer is assigned");
    }

    protected override void OnEnable()
    {
        if (startupStarted) return;
        startupStarted = true;
        StartTask(waitStart());
    }

    /// <summary>One frame after creation (the run controller has prepared the choice screen by then): labels, then the start screen.</summary>
    public IEnumerator<Wait?> waitStart()
    {
        yield return Wait.Frame;
        MakeShareCardSquare();
        resetState();
        setSizes();
        setPrices();
        setText();
        showScreen(ScreenState.StartScreen);
    }

    private void MakeShareCardSquare()
    {
        var inner = shareMenu != null ? Child(shareMenu, "share_inner") : null;
        var rect = inner?.GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        float pivotX = r.X + rect.Pivot.X * r.Width;
        rect.PlaceAt(new RectF(pivotX - rect.Pivot.X * r.Height, r.Y, r.Height, r.Height));
    }

    /// <summary>Hides the three selection marks of the train choice.</summary>
    public void resetState()
    {
        if (chooseMenu == null) return;
        for (int n = 1; n <= StoreKeys.TrainCount; n++) Child(chooseMenu, "choose" + n + "_select")?.SetActive(false);
    }

    /// <summary>Scrolls the wagon composition to its left end.</summary>
    public void setSizes()
    {
        var scroll = wagonLayoutScroll?.GetComponent<UiScrollView>();
        if (scroll != null) scroll.NormalizedPosition = scroll.NormalizedPosition with { X = 0f };
    }

    /// <summary>The price labels of the upgrade panel; the shop fills them.</summary>
    public void setPrices()
    {
        var shop = GetComponent<Buyer>();
        if (shop != null) shop.setPrices();
        else Log.Info("ScreenController: no shop beside the screen controller; the price labels keep their text");
    }

    /// <summary>The static labels, once, in the language slot chosen at start-up.</summary>
    public void setText()
    {
        int lang = LanguageController.langNum;
        SetLabel(startScreen, "adv_text", LanguageController.advS[lang]);
        SetLabel(startScreen, "social_add", LanguageController.socialS[lang]);

        string[][] categories = { LanguageController.engineS, LanguageController.stopS, LanguageController.wagonS, LanguageController.brakeS };
        for (int i = 0; i < categories.Length; i++) SetLabel(prefsMenu, "category" + (i + 1) + "_text", categories[i][lang]);

        string[][] levels = { LanguageController.level1S, LanguageController.level2S, LanguageController.level3S, LanguageController.level4S };
        foreach (var part in new[] { "engine", "brake", "stop" })
            for (int i = 0; i < levels.Length; i++) SetLabel(prefsMenu, part + (i + 1) + "_toptext", levels[i][lang]);

        string[][] wagons = { LanguageController.wagonReserveS, LanguageController.wagonCoupeS, LanguageController.wagonSvS };
        for (int i = 0; i < wagons.Length; i++) SetLabel(prefsMenu, "wagon" + (i + 1) + "_toptext", wagons[i][lang]);

        SetLabel(shopMenu, "shop_pack", LanguageController.packetS[lang]);
        SetLabel(passedStation, "text", LanguageController.passedS[lang]);
    }

    // ---- the screen switch ----

    /// <summary>Switches the layers for <paramref name="currentScreen"/> and appends it to the history.</summary>
    public void showScreen(ScreenState currentScreen)
    {
        switch (currentScreen)
        {
            case ScreenState.StartScreen:
                ShowStartScreen();
                break;
            case ScreenState.ChooseScreen:
                SetActive(startScreen, false);
                SetActive(shopMenu, false);
                // The choice lies under the start screen, but a run started meanwhile hid it.
                SetActive(chooseMenu, true);
                break;
            case ScreenState.GameScreen:
                SetActive(chooseMenu, false);
                SetActive(shopMenu, false);
                break;
            case ScreenState.ShareMenu:
                SetActive(shareMenu, true);
                break;
            case ScreenState.Achievements:
                GetComponent<MissionController>()?.checkMission();
                SetActive(startScreen, false);
                SetActive(missionMenu, true);
                ScrollMissionsToTop();
                break;
            case ScreenState.MissionComplete:
                SetActive(missionComplete, true);
                break;
            case ScreenState.ShopMenu:
                SetActive(startScreen, false);
                SetActive(shopMenu, true);
                break;
            case ScreenState.MissionNext:
                SetActive(missionNext, true);
                break;
            default:
                Log.Info($"showScreen: {(int)currentScreen} is not a screen; nothing switched");
                break;
        }
        screens.Add(currentScreen);
        firstStart = false;
    }

    /// <summary>The only full reset of the interface.</summary>
    private void ShowStartScreen()
    {
        screens.Clear();
        SetActive(startScreen, true);
        SetActive(chooseMenu, true);
        SetActive(shareMenu, false);
        SetActive(missionMenu, false);
        SetActive(shopMenu, false);
        SetActive(boxWindow, false);
        SetActive(tutorialMenu, false);
        if (tutorialMenu != null) Child(tutorialMenu, "tutor_back")?.SetActive(true);
        SetActive(prefsMenu, false);
        foreach (var layout in new[] { categoryLayout, engineLayout, stopLayout, brakeLayout, wagonLayout, wagonLayoutScroll })
            layout?.SetActive(false);
        SetActive(missionComplete, false);
        SetActive(missionNext, false);
        SetActive(settingsMenu, false);
        // Nothing that held the train's pause is open any more, and no run is on.
        Run?.Pause.Clear();

        if (firstStart) return;
        Store.SetInt(StoreKeys.Start, 0);
        countShow++;
        if (countShow % 2 == 0) OfferFreeMoneyTutorial();
    }

    private void OfferFreeMoneyTutorial()
    {
        var tutorial = Tutorial;
        if (tutorial == null)
        {
            Log.Info("showScreen: no tutorial controller beside the screen controller; step 11 is not offered");
            return;
        }
        const int step = 11;
        if (TutorialController.tutorText.Count < step)
        {
            Log.Info($"showScreen: the tutorial texts are not loaded ({TutorialController.tutorText.Count} of {step}); step 11 is not offered");
            return;
        }
        tutorial.showTutor(step, TutorialController.tutorText[step - 1], TutorialController.RootStart, "free");
        tutorial.overlayTap = true;
    }

    private void ScrollMissionsToTop()
    {
        var scroll = missionMenu != null ? Child(missionMenu, "scroll")?.GetComponent<UiScrollView>() : null;
        // 0 is the top end of this engine's scroll views.
        if (scroll != null) scroll.NormalizedPosition = scroll.NormalizedPosition with { Y = 0f };
    }

    // ---- navigation buttons ----

    public void showShop() => showScreen(ScreenState.ShopMenu);

    public void showMissions() => showScreen(ScreenState.Achievements);

    public void StartGame()
    {
        ResetRun();
        showScreen(ScreenState.ChooseScreen);
    }

    /// <summary>Back to the start screen from anywhere; leaving a run is reported. Always asks for an interstitial.</summary>
    public void Back()
    {
        if (chooseMenu != null && !chooseMenu.ActiveSelf) ReportRunLeft();
        ResetRun();
        showScreen(ScreenState.StartScreen);
        showAd();
    }

    private void ReportRunLeft()
    {
        var run = Run;
        AnalyticsClient.LogEvent("End train.Pressed", run != null
            ? run.DriveFigures()
            : new Dictionary<string, object>
            {
                ["Money"] = Store.GetInt(StoreKeys.AllMoney),
                ["Km"] = 0,
                ["Stop stations"] = 0,
                ["Passed stations"] = 0,
            });
    }

    private void ResetRun()
    {
        var run = Run;
        if (run != null) run.Reset();
        else Log.Info("ScreenController: no run controller to reset");
    }

    /// <summary>Back from the shop to the screen it was opened from.</summary>
    public void closeShop() => showScreen(ScreenUnder(ScreenState.ShopMenu));

    /// <summary>The mission list's buttons: shows the tapped mission's title and text in the dialog box.</summary>
    public void showMission()
    {
        string name = Pointer.CurrentTapTarget?.Name ?? "";
        string digits = Regex.Replace(name, "[^0-9]", "");
        if (!name.Contains("mission", StringComparison.Ordinal)) return;
        var titles = MissionTitles;
        var texts = MissionTexts;
        if (!int.TryParse(digits, out int n) || n < 1 || n > titles.Count || n > texts.Count)
        {
            Log.Info($"showMission: \"{name}\" names no mission");
            return;
        }
        showBox(titles[n - 1] + "\n" + texts[n - 1] + ".", false, false, true, false);
    }

    // Read at each showing, so the box names the mission in the language chosen now.
    private static List<string> MissionTitles => LanguageController.createMissionNum();

    private static List<string> MissionTexts => LanguageController.createMissions();

    // ---- helpers ----

    private static SceneObject? Child(SceneObject root, string name)
    {
        var found = SFun.getChildSceneObject(root, name);
        if (found == null) Log.Info($"ScreenController: \"{root.Name}\" has no \"{name}\"");
        return found;
    }

    private static UiText? LabelOf(SceneObject? o) => o?.GetComponentInChildren<UiText>();

    private static void SetLabel(SceneObject? root, string name, string text)
    {
        if (root == null) return;
        var label = LabelOf(Child(root, name));
        if (label != null) label.Text = text;
    }

    private static void SetActive(SceneObject? layer, bool on) => layer?.SetActive(on);
}
