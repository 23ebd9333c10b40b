using System.Numerics;
using Cabline.Game.Drive;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.UI;

/// <summary>
/// Shows and closes the tutorial's steps: a line of text on a dark overlay, with the real control
/// (or two) lifted above the overlay so only it can be used, mostly with a highlight frame. It
/// does not decide when a step is due; the controls' owners call <see cref="showTutor(int, string, string, string)"/>
/// and <see cref="closeTutor"/>. Four follow-up steps are chained here after <see cref="tutorTime"/>.
/// Class-wide state: <see cref="tutorText"/> and <see cref="currentTutorB"/>; <see cref="Reset"/> clears them.
/// </summary>
public sealed class TutorialController : Component
{
    public const string RootStart = "rootstart";
    public const string RootGame = "rootgame";

    /// <summary>Step texts; step N uses entry N-1. One language only.</summary>
    public static List<string> tutorText = new();

    /// <summary>Template of the highlight frame.</summary>
    public SceneObject? shine;

    /// <summary>The overlay's dark backdrop; its button is the overlay's tap.</summary>
    public SceneObject? tutorBack;

    /// <summary>Seconds before a chained step shows.</summary>
    public float tutorTime = 1.5f;

    /// <summary>The step most recently displayed.</summary>
    public int currentTutor;

    /// <summary>The input lock: while set, the lever, the horn, the doors and the upgrade panel ignore the player.</summary>
    public static bool currentTutorB;

    public UiRect? viewForAction;
    public int siblingIdx;
    public SceneObject? parent;
    public SceneObject? addedObject;

    // One entry per control lifted since the last close, in lifting order.
    public readonly List<int> indexes = new();
    public readonly List<SceneObject> parents = new();
    public readonly List<UiRect> rectObjects = new();

    /// <summary>The highlight frames made since the last close.</summary>
    public readonly List<SceneObject> addObj = new();

    /// <summary>A step has been displayed, so the next close completes it. Only the run's reset clears it.</summary>
    public bool endTutor;

    // The follow-up step waiting for its delay; stopped when the run ends.
    private TimedTask? chainedStep;

    /// <summary>Steps displayed in this launch, oldest first (a step already completed is not displayed).</summary>
    public readonly List<int> shownSteps = new();

    public static void Reset()
    {
        tutorText = new List<string>();
        currentTutorB = false;
    }

    private ScreenController? Screens => GetComponent<ScreenController>();

    private MainController? Run => GetComponent<MainController>() ?? MainController.instance;

    private static SettingsStore Store => SettingsStore.Current;

    protected override void OnEnable()
    {
        if (tutorText.Count == 0) tutorText = LanguageController.createTutorial();
    }

    protected override void Update() => ResumePendingChain();

    /// <summary>The step of the chain 2–5 last brought back in this run (0: none yet).</summary>
    private int resumedStep;

    /// <summary>
    /// Steps 2 to 5 come only chained after step 1, so a run that ends inside the chain (Back during
    /// a pause or while one of them shows) leaves them pending behind a completed step 1, and
    /// nothing would show them again. At the next run's matching moment the chain takes up again
    /// from its first pending step, as if the step before had just been closed: steps 2 and 3 once
    /// the doors stand open at a station, steps 4 and 5 once they have closed again there.
    /// </summary>
    private void ResumePendingChain()
    {
        if (currentTutorB || Store.GetInt(StoreKeys.Tutor(1)) != 1) return;
        int pending = 0;
        for (int step = 2; step <= 5 && pending == 0; step++)
            if (Store.GetInt(StoreKeys.Tutor(step)) != 1) pending = step;
        if (pending == 0 || pending == resumedStep) return;
        var run = Run;
        if (run?.currentTrain == null || !run.currentTrain.cabin.ActiveInHierarchy) return;
        if (Screens?.tutorialMenu is not { ActiveSelf: false }) return;
        bool due = pending <= 3 ? MainController.doorState == DoorState.Opened : run.stationDoors;
        if (!due) return;

        resumedStep = pending;
        Log.Info($"tutorial: step {pending} is still pending behind step {pending - 1}; the chain takes up again");
        currentTutor = pending - 1;
        endTutor = true;
        FollowUp();
    }

    /// <summary>Whether a tap on the overlay closes the step (the backdrop's button).</summary>
    public bool overlayTap
    {
        get => OverlayButton?.Enabled ?? false;
        set
        {
            var button = OverlayButton;
            if (button != null) button.Enabled = value;
            else Log.Info("TutorialController: the overlay has no button to switch");
        }
    }

    private UiButton? OverlayButton
    {
        get
        {
            var back = TutorBack;
            return back?.GetComponent<UiButton>() ?? Screens?.tutorialMenu?.GetComponent<UiButton>();
        }
    }

    private SceneObject? TutorBack
    {
        get
        {
            if (tutorBack == null && Screens?.tutorialMenu is { } menu) tutorBack = SFun.getChildSceneObject(menu, "tutor_back");
            return tutorBack;
        }
    }

    private SceneObject? Shine
    {
        get
        {
            if (shine == null && Screens?.tutorialMenu is { } menu) shine = SFun.getChildSceneObject(menu, "shine");
            return shine;
        }
    }

    // ---- displaying a step ----

    /// <summary>
    /// Displays step <paramref name="currentTutor"/> with <paramref name="tutorText"/>, lifting the
    /// control <paramref name="targetName"/> found under <paramref name="targetPanent"/>: "rootstart"
    /// (the start screen), "rootgame" (the cab interface) or the name of a child of the cab interface.
    /// A completed step shows nothing. Called twice for one step, it lifts two controls.
    /// </summary>
    public void showTutor(int currentTutor, string tutorText, string targetPanent, string targetName)
    {
        if (Store.GetInt(StoreKeys.Tutor(currentTutor)) == 1) return;
        var screens = Screens;
        var menu = screens?.tutorialMenu;
        if (screens == null || menu == null)
        {
            Log.Info($"showTutor: no tutorial overlay beside the tutorial controller; step {currentTutor} is not shown");
            return;
        }
        var control = FindTarget(screens, targetPanent, targetName);
        var rect = control?.GetComponent<UiRect>();
        if (control == null || rect == null)
        {
            Log.Info($"showTutor: step {currentTutor}: no interface element \"{targetName}\" under \"{targetPanent}\"; the step is not shown");
            return;
        }

        this.currentTutor = currentTutor;
        menu.SetActive(true);
        var label = SFun.getChildSceneObject(menu, "tutor_text")?.GetComponentInChildren<UiText>();
        if (label != null) label.Text = tutorText;

        viewForAction = rect;
        rectObjects.Add(rect);
        siblingIdx = control.GetSiblingIndex();
        indexes.Add(siblingIdx);
        parent = control.Parent;
        parents.Add(parent!);
        control.SetParent(menu, keepWorldPosition: true);

        if (currentTutor is not (10 or 11) && targetPanent != RootGame) MakeFrame(currentTutor, control, menu);

        TutorBack?.SetActive(true);
        control.SetAsLastSibling();
        endTutor = true;
        shownSteps.Add(currentTutor);
        // Braking for a station and the emergency stop are taught with the train paused.
        if (currentTutor is 6 or 7) Run?.Pause.Hold(PauseReason.TutorialStep);
    }

    private static SceneObject? FindTarget(ScreenController screens, string targetPanent, string targetName)
    {
        SceneObject? root = targetPanent switch
        {
            RootStart => screens.startScreen,
            RootGame => screens.gameMenu,
            _ => screens.gameMenu != null ? SFun.getChildSceneObject(screens.gameMenu, targetPanent) : null,
        };
        return root != null ? SFun.getChildSceneObject(root, targetName) : null;
    }

    /// <summary>A highlight frame around the control, under the control on the overlay.</summary>
    private void MakeFrame(int step, SceneObject control, SceneObject menu)
    {
        var template = Shine;
        if (template == null)
        {
            Log.Info($"showTutor: step {step}: no highlight frame template; the control is lifted without a frame");
            return;
        }
        var frame = SceneObject.Instantiate(template, menu);
        frame.SetActive(true);
        frame.LocalRotation = Quaternion.Identity;
        var rect = frame.GetComponent<UiRect>();
        var controlRect = control.GetComponent<UiRect>();
        if (rect != null && controlRect != null)
        {
            var templateRect = template.GetComponent<UiRect>()!;
            var anchor = rect.AnchorMin;
            var menuRect = rect.ParentRect?.ScreenRect ?? new RectF(0, 0, UiRect.ReferenceWidth, UiRect.ReferenceHeight);
            var anchorPoint = new Vector2(menuRect.X + anchor.X * menuRect.Width, menuRect.Y + anchor.Y * menuRect.Height);
            var position = controlRect.ScreenCenter - anchorPoint;
            var size = templateRect.OffsetMax - templateRect.OffsetMin;
            var control2 = SFun.getSizeSceneObject(control);
            switch (step)
            {
                case >= 1 and <= 4:
                    size = control2 * 1.4f;
                    break;
                case 5 or 6:
                    // The lever's rectangle is only the handle's travel; its housing, drawn over the
                    // frame, reaches further. The frame goes round the whole drawn lever with an even
                    // rim of a fifth of its width on every side, as wide as the doors' at step 1.
                    var drawn = DrawnBounds(control);
                    float rim = 0.2f * drawn.Width;
                    size = new Vector2(drawn.Width + 2 * rim, drawn.Height + 2 * rim);
                    position = drawn.Center - anchorPoint;
                    break;
                case >= 7 and <= 9:
                    size = control2 * 1.3f;
                    break;
            }
            rect.SetFixed(anchor, position, size, rect.Pivot);
        }
        frame.SetAsLastSibling();
        addedObject = frame;
        addObj.Add(frame);
    }

    /// <summary>The screen rectangle that <paramref name="control"/> and the pictures below it cover.</summary>
    public static RectF DrawnBounds(SceneObject control)
    {
        var own = control.GetComponent<UiRect>()!.ScreenRect;
        float x0 = own.X, y0 = own.Y, x1 = own.XMax, y1 = own.YMax;
        foreach (var o in control.SelfAndDescendants())
        {
            if (o == control || !o.ActiveSelf || o.GetComponent<UiImage>() == null || o.GetComponent<UiRect>() is not { } rect) continue;
            var r = rect.ScreenRect;
            x0 = Math.Min(x0, r.X);
            y0 = Math.Min(y0, r.Y);
            x1 = Math.Max(x1, r.XMax);
            y1 = Math.Max(y1, r.YMax);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    // ---- closing ----

    /// <summary>
    /// Ends the step on display: completes it when <see cref="endTutor"/> is set, puts the lifted
    /// controls back where they were, removes the frames and starts the chained follow-up.
    /// </summary>
    public void closeTutor()
    {
        if (endTutor && currentTutor > 0) Store.SetInt(StoreKeys.Tutor(currentTutor), 1);
        if (!endTutor)
        {
            // The run's end: the next run may take the chain up again, and a step still waiting to
            // follow one of this run's must not appear later on another screen (it would lift a cab
            // control out of a cab nobody drives).
            resumedStep = 0;
            StopTask(chainedStep);
            chainedStep = null;
        }
        // The controls go home before the overlay hides, so they never pass through an inactive
        // parent (which would stop their tasks, such as a counter's roll).
        ReturnLiftedControls();
        Screens?.tutorialMenu?.SetActive(false);
        foreach (var frame in addObj)
            if (!frame.IsDestroyed) SceneObject.Destroy(frame);
        addObj.Clear();
        if (addedObject != null && !addedObject.IsDestroyed) SceneObject.Destroy(addedObject);
        addedObject = null;
        FollowUp();
    }

    private void ReturnLiftedControls()
    {
        // Last lifted first: a control lifted after another from the same parent recorded its place
        // without the first one, so undoing in reverse puts every control back at its exact index.
        for (int i = rectObjects.Count - 1; i >= 0; i--)
        {
            var rect = rectObjects[i];
            var control = rect.Owner;
            if (control.IsDestroyed) continue;
            control.SetParent(parents[i], keepWorldPosition: true);
            control.SetSiblingIndex(indexes[i]);
            control.LocalScale = Vector3.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
        rectObjects.Clear();
        indexes.Clear();
        parents.Clear();
    }

    private void FollowUp()
    {
        bool chained = false;
        switch (currentTutor)
        {
            case 1 when endTutor:
                chained = StartChained(2);
                break;
            case 3 when endTutor:
                chained = StartChained(4);
                break;
            case 4 when endTutor:
                chained = StartChained(5);
                break;
            case 2 when endTutor:
                ShowCurrentCounters();
                chained = StartChained(3);
                break;
            case 8 when endTutor:
                chained = StartChained(8);
                break;
            case 6 or 7:
                var run = Run;
                if (run != null) run.Pause.Release(PauseReason.TutorialStep);
                else Log.Info($"closeTutor: step {currentTutor}: no run controller to resume");
                break;
        }
        if (chained) currentTutorB = true;
    }

    private bool StartChained(int tutorNum)
    {
        if (!Owner.ActiveInHierarchy)
        {
            Log.Info($"closeTutor: the tutorial controller is inactive; chained step {tutorNum} is dropped");
            return false;
        }
        chainedStep = StartTask(showTutor(tutorTime, tutorNum));
        return true;
    }

    /// <summary>After the counters were explained they show what they really hold.</summary>
    private void ShowCurrentCounters()
    {
        var run = Run;
        if (run == null) return;
        if (run.countMoney != null) run.countMoney.number = Store.GetInt(StoreKeys.AllMoney);
        if (run.countPassTrain != null) run.countPassTrain.number = MainController.countpasstrain;
    }

    /// <summary>The chained step: after <paramref name="time"/> seconds, step <paramref name="tutorNum"/> (8 shows step 9).</summary>
    public IEnumerator<Wait?> showTutor(float time, int tutorNum)
    {
        yield return Wait.Seconds(time);
        if (!endTutor) yield break;   // the run was reset meanwhile
        string cab = "cabin" + MainController.choose;
        switch (tutorNum)
        {
            case 2:
                int before = shownSteps.Count;
                showTutor(2, Text(2), cab, "display_c");
                showTutor(2, Text(2), RootGame, "display");
                overlayTap = true;
                // Step 2 is closed only by the overlay's tap; when it did not show, nothing could lift the lock.
                currentTutorB = shownSteps.Count > before;
                if (!currentTutorB) Log.Info("tutorial: step 2 is already completed; the input lock is lifted");
                break;
            case 3:
                ShowChainedStep(3, cab, "doors");
                break;
            case 4:
                ShowChainedStep(4, cab, "beep");
                break;
            case 5:
                ShowChainedStep(5, cab, "speed_slider");
                break;
            case 8:
                ShowChainedStep(9, cab, "setprefs");
                break;
        }
    }

    private void ShowChainedStep(int step, string cab, string target)
    {
        showTutor(step, Text(step), cab, target);
        overlayTap = false;
        currentTutorB = false;
    }

    private static string Text(int step)
    {
        if (step - 1 < tutorText.Count) return tutorText[step - 1];
        Log.Info($"tutorial: no text for step {step}");
        return "";
    }
}
