using Cabline.Game.I18n;
using Cabline.Game.UI;
using Cabline.Game.UI.Layout;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Drive;

/// <summary>
/// Away from the window, the run waits: when the window loses the focus during a run, the train
/// pauses as under the upgrade panel, the sound fades out and a card says the run is paused. A
/// click on the card or any key resumes; coming back to the window alone does not, so a lever held
/// by the keyboard or pad cannot drive on before the player looks. The setting "pauseOnFocusLoss"
/// turns this off.
/// </summary>
public sealed class FocusPause : Component
{
    public const string SettingName = "pauseOnFocusLoss";
    public const string CardName = "focusPause";

    /// <summary>The full-screen card (a dim backdrop that takes the resuming click, with the message in the middle).</summary>
    public SceneObject card = null!;

    /// <summary>The card's message, in the game's language.</summary>
    public UiText message = null!;

    /// <summary>The card is up: the run is paused because the window lost the focus.</summary>
    public bool paused;

    private ScreenController? screens;
    private int seenFocusChanges;

    /// <summary>Adds the component beside the controllers and its card as the top layer of <paramref name="canvas"/>.</summary>
    public static FocusPause Attach(SceneObject controllerObject, SceneObject canvas)
    {
        var pause = controllerObject.AddComponent<FocusPause>();
        var card = UiBuild.Backdrop(canvas, CardName, new Color(0f, 0f, 0f, 0.45f));
        card.AddComponent<UiButton>().OnTap += pause.Resume;
        var plate = UiBuild.PlateLabel(card, CardName + "_card", 560, 400, 800, 280, LanguageController.focusPausedS[1], 52,
            UiBuild.Gold, UiBuild.Navy with { A = 0.95f });
        pause.message = plate.GetComponent<UiText>()!;
        pause.message.Wrap = true;
        card.SetActive(false);
        pause.card = card;
        return pause;
    }

    protected override void Start()
    {
        screens = GetComponent<ScreenController>();
        seenFocusChanges = Application.FocusChanges;
    }

    protected override void Update()
    {
        bool lostFocus = FocusWasLost();
        if (paused)
        {
            if (!RunUnderWay()) Clear();            // the run ended under the card (the back key)
            else if (AnyKeyWentDown()) Resume();
            return;
        }
        if (lostFocus && RunUnderWay() && AppSettings.Current.GetBool(SettingName)) Pause();
    }

    /// <summary>The focus went away since the last look (it may already be back).</summary>
    private bool FocusWasLost()
    {
        int changes = Application.FocusChanges;
        int since = changes - seenFocusChanges;
        seenFocusChanges = changes;
        return since >= 2 || (since == 1 && !Application.HasFocus);
    }

    /// <summary>A drive is under way: the choice screen is hidden only then.</summary>
    private bool RunUnderWay() =>
        MainController.instance?.currentTrain != null && screens != null && screens.gameMenu.ActiveInHierarchy
        && screens.chooseMenu != null && !screens.chooseMenu.ActiveInHierarchy;

    private void Pause()
    {
        // One more hold on the train's pause, beside any panel, box or ad: the train goes on only
        // when the last of them lets go.
        MainController.instance!.Pause.Hold(PauseReason.WindowFocus);
        paused = true;
        Audio.FadedOut = true;
        message.Text = LanguageController.focusPausedS[LanguageController.langNum];
        card.SetAsLastSibling();
        card.SetActive(true);
        Log.Info("The window lost the focus: the run is paused");
    }

    /// <summary>The player is back (a click on the card or a key): the train goes on as after the upgrade panel.</summary>
    public void Resume()
    {
        if (!paused) return;
        Clear();
        MainController.instance?.Pause.Release(PauseReason.WindowFocus);
        Log.Info("The run goes on");
    }

    private void Clear()
    {
        paused = false;
        Audio.FadedOut = false;
        card.SetActive(false);
    }

    private static bool AnyKeyWentDown()
    {
        foreach (var key in Enum.GetValues<Key>())
            if (Keyboard.WentDown(key)) return true;
        return false;
    }
}
