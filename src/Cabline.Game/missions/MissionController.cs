using System.Globalization;
using Cabline.Game.Drive;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Missions;

/// <summary>
/// The twenty missions, done one after the other: the current mission is the first one in number
/// order that is not completed, and only reports for it count. Progress lives in one stored record
/// per mission; the game screen shows the count of completed missions and the current progress, the
/// mission list every mission's state, and completing a mission pauses the train for the completion
/// screen (with its bonus video) and the next-mission screen.
/// <para>
/// Class-wide state: <see cref="missionArray"/>, <see cref="missionNumArray"/>, and the diagnostic
/// <see cref="reportCounts"/> and <see cref="lastValues"/>; <see cref="Reset"/> clears them.
/// </para>
/// </summary>
public sealed class MissionController : Component
{
    public const int MissionCount = StoreKeys.MissionCount;

    /// <summary>Money the bonus video of the completion screen pays.</summary>
    public const int VideoBonus = 1000;

    /// <summary>Reports received this launch per mission (1 … 20), counted or not; for diagnostics.</summary>
    public static readonly int[] reportCounts = new int[MissionCount + 1];

    /// <summary>The last value reported for each mission this launch, counted or not; for diagnostics.</summary>
    public static readonly int[] lastValues = new int[MissionCount + 1];

    /// <summary>The mission texts, in mission order.</summary>
    public static List<string> missionArray = new();

    /// <summary>The mission titles ("任务1" …), in mission order.</summary>
    public static List<string> missionNumArray = new();

    /// <summary>Target of mission N at entry N-1; its length is the number of missions. From the data file unless the scene sets it.</summary>
    public List<int> missionLimits = new();

    /// <summary>Mission-list icons: entry 0 open, 1 current, 2 completed.</summary>
    public List<Sprite?> iconMission = new();

    /// <summary>When set, every target becomes 1.</summary>
    public bool debugMode;

    public int currentMission = 1;

    /// <summary>The game screen's "mission_text_current" label.</summary>
    public UiText? missionText;

    public int missionCount;

    /// <summary>The bonus-video button of the completion screen.</summary>
    public SceneObject? VideoButton;

    private MissionRecords records = new(0);
    private readonly MissionRecord scratch = new();
    private UiImage?[] icons = Array.Empty<UiImage?>();
    private UiText? countLabel;
    private UiText? nextLabel;
    private UiText? completedLabel;

    // The progress text last written, so a report in every frame rebuilds it only when it changes.
    private int shownMission = -1, shownProgress, shownTarget, shownLang = -1;

    public static void Reset()
    {
        Array.Clear(reportCounts);
        Array.Clear(lastValues);
        missionArray = new List<string>();
        missionNumArray = new List<string>();
    }

    private static SettingsStore Store => SettingsStore.Current;

    private static int Lang => LanguageController.langNum;

    private ScreenController? Screens => GetComponent<ScreenController>();

    private MainController? Run => GetComponent<MainController>() ?? MainController.instance;

    // ---- creation and start ----

    /// <summary>Takes the targets and the debug switch from the game data (before the controller goes live).</summary>
    public void ApplyConfig(GameData data)
    {
        missionLimits = new List<int>(data.missionLimits);
        debugMode = data.missionDebugMode;
    }

    protected override void Awake()
    {
        if (missionLimits.Count > 0) return;
        try
        {
            ApplyConfig(LaunchGameData.Current);
        }
        catch (InvalidDataException e)
        {
            Log.Info($"MissionController: no mission targets ({e.Message}); no mission counts");
        }
    }

    protected override void Start() => StartUp();

    /// <summary>
    /// The first frame's steps: the lists, the labels, the targets (all 1 in debug mode), the list's
    /// numbers, then the migration of old keys, the new records and the first <see cref="checkMission"/>.
    /// </summary>
    public void StartUp()
    {
        missionArray = LanguageController.createMissions();
        missionNumArray = LanguageController.createMissionNum();

        var screens = Screens;
        missionText = Label(screens?.gameMenu, "mission_text_current");
        countLabel = Label(screens?.gameMenu, "mission_text");
        nextLabel = Label(screens?.missionNext, "missionnext");
        completedLabel = Label(screens?.missionComplete, "missionnum");
        VideoButton ??= screens?.missionComplete != null ? SFun.getChildSceneObject(screens.missionComplete, "mission_video") : null;
        ReportMissingParts(screens);

        missionCount = missionLimits.Count;
        if (missionCount > MissionCount)
        {
            Log.Info($"MissionController: {missionCount} targets for {MissionCount} missions; the extra ones are ignored");
            missionCount = MissionCount;
            missionLimits = missionLimits.GetRange(0, MissionCount);
        }
        if (debugMode && missionCount > 0) missionLimits = Enumerable.Repeat(1, missionCount).ToList();
        records = new MissionRecords(missionCount);

        icons = new UiImage?[missionCount + 1];
        for (int n = 1; n <= missionCount; n++)
        {
            var menu = screens?.missionMenu;
            if (menu == null) break;
            icons[n] = SFun.getChildSceneObject(menu, "mission" + Digits(n))?.GetComponent<UiImage>();
            var number = Label(menu, "mission_num" + Digits(n));
            if (number != null) number.Text = Digits(n) + ".";
        }

        migrationMissions();
    }

    private void ReportMissingParts(ScreenController? screens)
    {
        var missing = new List<string>();
        if (missionText == null) missing.Add("mission_text_current");
        if (countLabel == null) missing.Add("mission_text");
        if (nextLabel == null) missing.Add("missionnext");
        if (completedLabel == null) missing.Add("missionnum");
        if (screens?.missionMenu == null) missing.Add("missionMenu");
        if (missing.Count > 0) Log.Info($"MissionController: the interface has no {string.Join(", ", missing)}; those parts are not shown");
    }

    /// <summary>Copies the old mission keys into records, then makes the missing records.</summary>
    public void migrationMissions()
    {
        MissionMigration.Run(Store);
        fixMisssion(0);
    }

    /// <summary>Stores a new record for every mission that has none (completed when its number is at most <paramref name="fixnum"/>), then rechecks.</summary>
    public void fixMisssion(int fixnum)
    {
        for (int n = 1; n <= missionCount; n++)
        {
            if (records.IsStored(n)) continue;
            records.Write(n, new MissionRecord { completed = n <= fixnum });
        }
        checkMission();
    }

    // ---- reports ----

    /// <summary>
    /// A report of <paramref name="missionValue"/> for mission <paramref name="mission"/>. Only the
    /// current, open mission counts; reaching its target completes it.
    /// </summary>
    public void startMission(int mission, int missionValue)
    {
        if (mission >= 1 && mission <= MissionCount)
        {
            reportCounts[mission]++;
            lastValues[mission] = missionValue;
        }
        if (mission != currentMission || mission < 1 || mission > missionCount) return;

        records.Read(mission, scratch);
        if (scratch.completed) return;
        int target = Target(mission);
        var step = MissionRules.Apply(scratch, mission, missionValue, target, Store.GetInt(StoreKeys.CountKm));
        ShowProgress(mission, step.Progress);
        if (!step.Counted) return;
        records.Write(mission, scratch);
        if (step.Completed) setMissionComplete(mission);
    }

    /// <summary>The target of mission <paramref name="mission"/> (1 … <see cref="missionCount"/>).</summary>
    public int Target(int mission) => missionLimits[mission - 1];

    private void ShowProgress(int mission, int progress)
    {
        if (missionText == null) return;
        int target = Target(mission);
        if (mission == shownMission && progress == shownProgress && target == shownTarget && Lang == shownLang) return;
        shownMission = mission;
        shownProgress = progress;
        shownTarget = target;
        shownLang = Lang;
        missionText.Text = ProgressText(mission, progress, target);
    }

    /// <summary>"Current mission" in the language slot, the number, the progress and the target.</summary>
    public static string ProgressText(int mission, int progress, int target) =>
        LanguageController.curMissionsS[Lang] + " " + Digits(mission) + ": " + Digits(progress) + "/" + Digits(target);

    // ---- the display ----

    /// <summary>Recounts and redraws the mission display and finds the current mission.</summary>
    public void checkMission()
    {
        int completed = 0;
        for (int n = 1; n <= missionCount; n++)
        {
            if (!records.Read(n, scratch)) continue;
            SetIcon(n, scratch.completed ? 2 : 0);
            if (scratch.completed) completed++;
        }
        if (countLabel != null) countLabel.Text = LanguageController.missionsS[Lang] + " " + Digits(completed) + "/" + Digits(missionCount);

        int current = 0;
        for (int n = 1; n <= missionCount && current == 0; n++)
        {
            if (!records.Read(n, scratch) || scratch.completed) continue;
            current = n;
            SetIcon(n, 1);
            ShowProgress(n, scratch.value);
        }
        // With every mission done the first one is current: it is completed, so nothing counts any more.
        currentMission = current > 0 ? current : 1;

        VideoButton?.SetActive(OmbrixLocator.getPlugin().IsRewardedVideoLoaded());
        if (nextLabel != null) nextLabel.Text = Title(currentMission) + "\n" + Text(currentMission);
    }

    private void SetIcon(int mission, int state)
    {
        var image = mission < icons.Length ? icons[mission] : null;
        if (image != null && state < iconMission.Count) image.Sprite = iconMission[state];
    }

    // ---- completion and the two screens ----

    /// <summary>Mission <paramref name="missionNum"/> was completed: the completion screen (not after the last one), the fanfare, a recheck.</summary>
    public void setMissionComplete(int missionNum)
    {
        if (missionNum < missionCount)
        {
            Screens?.showScreen(ScreenState.MissionComplete);
            if (completedLabel != null) completedLabel.Text = Title(missionNum) + LanguageController.missionCompletedS[Lang];
            Run?.Pause.Hold(PauseReason.MissionScreen);
        }
        var fanfare = Run?.endS;
        if (fanfare != null && !fanfare.IsPlaying) fanfare.Play();
        checkMission();
    }

    /// <summary>The completion screen's close button: on to the next-mission screen (the train stays paused), or back to the drive after the last mission.</summary>
    public void missionCompletedHide()
    {
        Screens?.missionComplete?.SetActive(false);
        ScreenController.ForgetScreen(ScreenState.MissionComplete);
        if (missionCount > 0 && records.Read(missionCount, scratch) && scratch.completed)
        {
            Run?.Pause.Release(PauseReason.MissionScreen);
            checkMission();
            return;
        }
        Screens?.showScreen(ScreenState.MissionNext);
        checkMission();
    }

    /// <summary>The next-mission screen's close button: the drive goes on.</summary>
    public void missionNextHide()
    {
        Screens?.missionNext?.SetActive(false);
        ScreenController.ForgetScreen(ScreenState.MissionNext);
        Run?.Pause.Release(PauseReason.MissionScreen);
    }

    /// <summary>The game screen's mission button: the current mission in the dialog box, the train paused until it closes.</summary>
    public void showMission()
    {
        var screens = Screens;
        if (screens == null)
        {
            Log.Info("showMission: no screen controller beside the mission controller");
            return;
        }
        ScreenController.showBoxState = ShowBox.ShowMission;
        // The open box holds the train's pause until it closes.
        screens.showBox(Title(currentMission) + "\n" + Text(currentMission) + ".", false, false, true, false);
    }

    /// <summary>The completion screen's bonus video: asked for, and the screen moves on at once without waiting for it.</summary>
    public void OnVideoBonusClick()
    {
        OmbrixLocator.getPlugin().ShowRewardedVideoAd(OnBonusVideoEnded);
        missionCompletedHide();
    }

    /// <summary>
    /// The plugin's answer to the bonus video, in a later frame (the completion screen is gone by
    /// then): a watched one pays <see cref="VideoBonus"/> on both wallet labels; missions are not told.
    /// </summary>
    public void OnBonusVideoEnded(bool watched)
    {
        if (!watched)
        {
            Log.Info("Mission bonus video not watched to the end; no bonus");
            return;
        }
        Garage.Wallet.Credit(VideoBonus);
        Log.Info($"Mission bonus: {VideoBonus}");
    }

    // ---- helpers ----

    private static string Title(int mission) => mission >= 1 && mission <= missionNumArray.Count ? missionNumArray[mission - 1] : "";

    private static string Text(int mission) => mission >= 1 && mission <= missionArray.Count ? missionArray[mission - 1] : "";

    private static UiText? Label(SceneObject? root, string name) =>
        root != null ? SFun.getChildSceneObject(root, name)?.GetComponentInChildren<UiText>() : null;

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
