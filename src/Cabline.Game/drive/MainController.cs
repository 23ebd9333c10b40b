using System.Globalization;
using System.Numerics;
using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Drive;

/// <summary>
/// The run controller: binds the chosen train's cab, loads its configuration, lays the first stretch
/// of line, and each frame moves the oncoming trains, the train and watches the station ahead. The
/// other files of this class hold the speed model (Speed), stations and doors (Stations), the endless
/// line (Track), horn and wipers (Horn) and the choice screen (Choose).
/// <para>
/// Class-wide state (<see cref="instance"/>, <see cref="choose"/>, <see cref="trainState"/>,
/// <see cref="doorState"/>, <see cref="videoType"/>, <see cref="trainText"/>,
/// <see cref="countpasstrain"/>, <see cref="adStationCounter"/>) is shared with the other
/// controllers; <see cref="ResetStatics"/> puts it back as at app start.
/// </para>
/// </summary>
public sealed partial class MainController : Component
{
    // ---- class-wide state ----

    public static MainController? instance;

    /// <summary>The chosen train, 1 … 3.</summary>
    public static int choose = 1;

    public static TrainState trainState = TrainState.Move;
    public static DoorState doorState = DoorState.Opened;
    public static VideoType videoType = VideoType.Choose;

    /// <summary>Counter text colour of the chosen train; the money counter rests in it.</summary>
    public static Color trainText = Color.Black;

    /// <summary>Passengers on board in this run (never stored).</summary>
    public static int countpasstrain;

    /// <summary>Counted station stops since the app started; every second one shows an interstitial.</summary>
    public static int adStationCounter;

    public static MainController GetInstance() => instance ?? throw new InvalidOperationException("the run controller has not been created");

    /// <summary>Back to the class-wide state of a fresh app start.</summary>
    public static void ResetStatics()
    {
        instance = null;
        choose = 1;
        trainState = TrainState.Move;
        doorState = DoorState.Opened;
        videoType = VideoType.Choose;
        trainText = Color.Black;
        countpasstrain = 0;
        adStationCounter = 0;
    }

    // ---- configuration set by the scene ----

    public float startConst = 50f;
    public float destroyConst = 50f;
    public float oncomingTrainSpeed = 100f;

    /// <summary>Fare per passenger of a reserve, coupe and SV wagon.</summary>
    public List<int> passPrice = new();

    public List<SceneObject> objectsList = new();
    public List<SceneObject> roadList = new();
    public List<SceneObject> startList = new();

    public List<Train.Engine> allEngine = new();
    public List<Train.Stop> allStop = new();
    public List<Train.Brake> allBrake = new();
    public List<Train.Prefs> allPrefs = new();
    public List<Train.Sprites> allTrainSprites = new();
    public Train.WagonSprite wagonSprites = new();
    public Train.LockedSprite lockedSprites = new();
    public List<Sprite?> engineSprites = new();
    public List<Sprite?> stopSprites = new();
    public List<Sprite?> brakeSprites = new();

    /// <summary>The object carrying the 29 sound sources, in the order of <see cref="TakeSounds"/>.</summary>
    public SceneObject audios = null!;

    /// <summary>The object carrying the video-ad component.</summary>
    public SceneObject? ads;

    // ---- run state ----

    public Train.Cabin? currentTrain;
    public Train.Prefs currentPrefs = new();
    public Train.Pass currentPass = new();
    public List<Train.Prefs> startPrefs = new();

    /// <summary>The camera: the train. Its z is the train's place on the line.</summary>
    public SceneObject mainCam = null!;
    public Vector3 camStartPosition;

    public int countKm;
    public int currentKm;

    // ---- neighbours on the same object ----

    public ScreenController screenController = null!;
    public TutorialController tutorialController = null!;
    public MissionController missionController = null!;
    public Buyer buyer = null!;

    // ---- counters of the game screen and the choice screen ----

    public SmoothCounter countPassTrain = null!;
    public SmoothCounter countPassTravel = null!;
    public SmoothCounter countMoney = null!;
    public UiText countAllKm = null!;
    public UiText countWagons = null!;
    public UiText countMoneyChoose = null!;

    // ---- sounds (taken from audios at the first frame) ----

    public List<SoundSource> beepSounds = new();
    public SoundSource brakeS = null!;
    public SoundSource cheerS = null!;
    public List<SoundSource> closeSounds = new();
    public SoundSource endS = null!;
    public List<SoundSource> engineSounds = new();
    public SoundSource moneyS = null!;
    public List<SoundSource> openSounds = new();
    public SoundSource setS = null!;
    public SoundSource startS = null!;
    public List<SoundSource> stopSounds = new();
    public SoundSource stopS = null!;
    public SoundSource trainS = null!;
    public List<SoundSource> wiperSounds = new();
    public SoundSource wiperS = null!;

    /// <summary>How many sound sources <see cref="audios"/> carries.</summary>
    public const int SoundCount = 29;

    // ---- task handles ----

    public TimedTask? waitPassWaitCour;
    public TimedTask? checkPassWaitCor;
    public TimedTask? runSoundWaitCor;

    private static SettingsStore Store => SettingsStore.Current;

    private static int Lang => LanguageController.langNum;

    // ---- creation ----

    protected override void Awake()
    {
        instance = this;
        screenController = Owner.GetComponent<ScreenController>()!;
        tutorialController = Owner.GetComponent<TutorialController>()!;
        missionController = Owner.GetComponent<MissionController>()!;
        buyer = Owner.GetComponent<Buyer>()!;

        BuildPools();

        if (Store.GetInt(StoreKeys.Run) == 0)
        {
            // The mark and the count it stands for are saved together.
            using var together = Store.WriteTogether();
            Store.SetInt(StoreKeys.Run, 1);
            int session = Store.GetInt(StoreKeys.Session) + 1;
            AnalyticsClient.LogEvent("Start session", new Dictionary<string, object> { ["Session"] = session });
            Store.SetInt(StoreKeys.Session, session);
        }

        BindCounters();

        foreach (var p in allPrefs) startPrefs.Add(CopyPrefs(p));

        if (Store.GetInt(StoreKeys.FirstStarts) == 0)
        {
            using var together = Store.WriteTogether();
            for (int step = 1; step <= 10; step++) Store.SetInt(StoreKeys.Tutor(step), 0);
            Store.SetInt(StoreKeys.FirstStarts, 1);
        }

        if (Store.GetInt(StoreKeys.FirstMoney) == 0)
        {
            // The mark and the grant are saved together: a kill never leaves a marked player without the money.
            using var together = Store.WriteTogether();
            Store.SetInt(StoreKeys.FirstMoney, 1);
            Store.SetInt(StoreKeys.AllMoney, 3000);
        }
    }

    private void BindCounters()
    {
        var gameMenu = screenController.gameMenu;
        countPassTrain = Find(gameMenu, "countpasstrain").GetComponent<SmoothCounter>()!;
        countPassTravel = Find(gameMenu, "countpasstravel").GetComponent<SmoothCounter>()!;
        countMoney = Find(gameMenu, "countmoney").GetComponent<SmoothCounter>()!;
        countAllKm = Find(gameMenu, "countkm").GetComponent<UiText>()!;
        countWagons = Find(gameMenu, "countwagons").GetComponent<UiText>()!;
        countMoneyChoose = Find(screenController.chooseMenu, "countmoney_choose").GetComponent<UiText>()!;
    }

    /// <summary>Fills the numeric configuration from the game's data file (before the controller goes live).</summary>
    public void ApplyConfig(GameData data)
    {
        startConst = data.startConst;
        destroyConst = data.destroyConst;
        oncomingTrainSpeed = data.oncomingTrainSpeed;
        buildAhead = data.buildAhead;
        passPrice = new List<int>(data.passPrice);
        allEngine = data.allEngine.Select(e => new Train.Engine
        {
            slowSpeedLimit = e.slowSpeedLimit, middleSpeedLimit = e.middleSpeedLimit, highSpeedLimit = e.highSpeedLimit,
            slowSpeed = e.slowSpeed, middleSpeed = e.middleSpeed, highSpeed = e.highSpeed,
        }).ToList();
        allStop = data.allStop.Select(s => new Train.Stop { slowStop = s.slowStop, middleStop = s.middleStop, highStop = s.highStop }).ToList();
        allBrake = data.allBrake.Select(b => new Train.Brake { emergencyStop = b.emergencyStop, emergencyStopCost = b.emergencyStopCost }).ToList();
        allPrefs = data.allPrefs.Select(CopyPrefs).ToList();
    }

    // ---- first frame ----

    protected override void Start()
    {
        mainCam = Owner.Parent!;
        camStartPosition = mainCam.Position;
        TakeSounds();

        int money = Store.GetInt(StoreKeys.AllMoney);
        countMoney.number = money;
        countMoneyChoose.Text = "$ " + Digits(money);

        openChoose();
        setChoose();
        trainState = TrainState.None;
    }

    private void TakeSounds()
    {
        var s = audios.GetComponents<SoundSource>().ToList();
        if (s.Count < SoundCount)
            throw new InvalidOperationException($"\"{audios.Name}\" carries {s.Count} sound sources, not {SoundCount}");
        beepSounds = s.GetRange(0, 3);
        brakeS = s[3];
        cheerS = s[4];
        closeSounds = s.GetRange(5, 3);
        endS = s[8];
        engineSounds = s.GetRange(9, 4);
        moneyS = s[13];
        openSounds = s.GetRange(14, 3);
        setS = s[17];
        startS = s[18];
        stopSounds = s.GetRange(19, 4);
        stopS = s[23];
        trainS = s[24];
        wiperSounds = s.GetRange(25, 3);
        wiperS = s[28];
    }

    // ---- each frame ----

    protected override void Update()
    {
        if (Input.BackKey.WasPressed()) Input.BackKey.Apply(screenController);

        if (videoType == VideoType.CompletedChoose)
        {
            videoType = VideoType.None;
            openChoose();
        }

        oncomingTrain();
        trainMove();
        checkStation();
    }

    // ---- start of a run ----

    public void startTrain()
    {
        AnalyticsClient.LogEvent("Start train.Pressed", new Dictionary<string, object>
        {
            ["Train"] = choose,
            ["Money"] = Store.GetInt(StoreKeys.AllMoney),
        });
        Store.SetInt(StoreKeys.Start, 0);

        var gameMenu = screenController.gameMenu;
        var cab = BindCabin(gameMenu);
        currentTrain = cab;

        cab.speedSlider.Value = 0;
        cab.speedArrow.LocalRotation = Quaternion.Identity;
        cab.tahoArrow.LocalRotation = Quaternion.Identity;

        var sprites = allTrainSprites[choose - 1];
        SetImage(cab.display, "ic_passtravel", sprites.ic_passtravel);
        SetImage(cab.display, "ic_passtrain", sprites.ic_passtrain);
        SetImage(cab.display, "ic_km", sprites.ic_km);
        SetImage(cab.display, "ic_wagons", sprites.ic_wagons);
        SetImage(cab.display, "ic_money", sprites.ic_money);
        foreach (var label in new[] { CounterText(countMoney), CounterText(countPassTrain), CounterText(countPassTravel), countAllKm, countWagons })
            if (label != null) label.Color = sprites.textColor;
        trainText = sprites.textColor;

        if (Store.GetString(StoreKeys.TrainPrefs(choose)).Length == 0)
        {
            currentPrefs = CopyPrefs(allPrefs[choose - 1]);
            saveTrainPrefs();
        }
        else getTrainPrefs();

        int wagons = WagonCount(currentPrefs);
        countWagons.Text = Digits(wagons);
        trainConst = LoadTerm(currentPrefs, allEngine);

        cab.displayStop.SetActive(false);
        cab.displayPlace.SetActive(false);
        cab.displayPassed.SetActive(false);
        cab.redDoor.SetActive(false);
        cab.greenDoor.SetActive(true);
        cab.cabin.SetActive(true);

        StopAnimation(cab.wiper1);
        if (choose != 3 && cab.wiper2 != null) StopAnimation(cab.wiper2);

        screenController.showScreen(ScreenState.GameScreen);

        tutorialController.showTutor(1, TutorText(0), CabinName, "doors");
        SetTutorialTap(false);

        missionController.checkMission();

        countKm = Store.GetInt(StoreKeys.CountKm);
        countPassTravel.number = Store.GetInt(StoreKeys.CountPassTravel);
        countAllKm.Text = Digits(countKm) + LanguageController.kmS[Lang];
        countPassTrain.number = countpasstrain;

        buyer.checkPrefs();

        for (int i = 0; i < TrackRules.FirstStretchSteps; i++)
        {
            repeatRails();
            addBlock();
        }

        SetDisplayText(LanguageController.openD[Lang]);
        anothetText = true;
    }

    private Train.Cabin BindCabin(SceneObject gameMenu)
    {
        var cabin = Find(gameMenu, "cabin" + Digits(choose));
        return new Train.Cabin
        {
            cabin = cabin,
            emergencyStop = Find(cabin, "stop_button"),
            beep = Find(cabin, "beep"),
            speedArrow = Find(cabin, "speed_arrow"),
            tahoArrow = Find(cabin, "taho_arrow"),
            doors = Find(cabin, "doors"),
            share = Find(cabin, "share"),
            redDoor = Find(cabin, "red"),
            greenDoor = Find(cabin, "green"),
            displayText = Find(cabin, "display_cabin_text"),
            displayStop = Find(cabin, "display_cabin_light"),
            displayPlace = Find(cabin, "display_cabin_yes_light"),
            displayPassed = Find(cabin, "display_cabin_passed_light"),
            display = Find(gameMenu, "display"),
            wiper = Find(cabin, "wiper"),
            wiper1 = Find(cabin, "wiper1"),
            wiper2 = choose == 3 ? null : Find(cabin, "wiper2"),
            setPrefs = Find(cabin, "setprefs"),
            speedSlider = Find(cabin, "speed_slider").GetComponent<UiSlider>()!,
        };
    }

    // ---- end of a run ----

    public void Reset()
    {
        if (mainCam != null) mainCam.Position = camStartPosition;
        UnshiftLine();
        // The motion step adds the camera's kilometres to the base read at run start and stores the
        // sum. With the camera back at the start that sum would be the base again, and the next frame
        // (the start screen still runs it) would wipe this run's kilometres from the stored total, so
        // the stored total, which already holds them, becomes the base.
        countKm = Store.GetInt(StoreKeys.CountKm);

        waitPassWaitCour?.Stop();
        runSoundWaitCor?.Stop();
        checkPassWaitCor?.Stop();

        currentTrain?.cabin.SetActive(false);

        ClearLine();

        foreach (var s in new[] { setS, stopS, startS }) StopSound(s);
        foreach (var s in engineSounds) StopSound(s);
        foreach (var s in stopSounds) StopSound(s);
        foreach (var s in wiperSounds) StopSound(s);
        StopSound(trainS);
        foreach (var s in beepSounds) StopSound(s);
        foreach (var s in closeSounds) StopSound(s);
        foreach (var s in openSounds) StopSound(s);
        foreach (var s in new[] { cheerS, wiperS, endS, moneyS }) StopSound(s);

        currentPass.wagonReservePass = 0;
        currentPass.wagonCoupePass = 0;
        currentPass.wagonSVPass = 0;

        tutorialController.endTutor = false;
        tutorialController.closeTutor();

        doorState = DoorState.Closed;
        trainState = TrainState.None;
        lastState = TrainState.None;

        startBeep = startGame = firstStation = startRepeatAll = startEmergencyStop = true;
        stationStop = stationDoors = anothetText = false;
        speedCamera = 0;
        countObjects = 0;
        countpasstrain = 0;
        countNotFine = 0;
        passedStationCount = 0;
        currentStationStop = 0;
        countPassTrain.number = 0;

        TutorialController.currentTutorB = false;

        screenController.passedStation.SetActive(false);
        for (int n = 1; n <= 3; n++)
            SFun.getChildSceneObject(screenController.chooseMenu, "choose" + Digits(n) + "_select")?.SetActive(false);
    }

    // ---- app quit ----

    protected override void OnApplicationQuit()
    {
        if (Store.GetInt(StoreKeys.Run) != 1) return;
        Store.SetInt(StoreKeys.Run, 0);
        if (!screenController.chooseMenu.ActiveSelf && Store.GetInt(StoreKeys.Start) == 0)
            AnalyticsClient.LogEvent("End train.Quit", DriveFigures());
        AnalyticsClient.LogEvent("End session");
    }

    /// <summary>The figures of the drive under way, as the end-of-drive events report them.</summary>
    public Dictionary<string, object> DriveFigures() => new()
    {
        ["Money"] = Store.GetInt(StoreKeys.AllMoney),
        ["Km"] = currentKm,
        ["Stop stations"] = currentStationStop,
        ["Passed stations"] = passedStationCount,
    };

    // ---- shared helpers ----

    /// <summary>The wagons of a configuration.</summary>
    public static int WagonCount(Train.Prefs p) => DriveRules.WagonCount(p);

    /// <summary>The load term of a configuration at its engine level.</summary>
    public static float LoadTerm(Train.Prefs prefs, IReadOnlyList<Train.Engine> engines) => DriveRules.LoadTerm(prefs, engines);

    public static Train.Prefs CopyPrefs(Train.Prefs p) => DriveRules.CopyPrefs(p);

    private string CabinName => "cabin" + Digits(choose);

    internal static string Digits(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static SceneObject Find(SceneObject root, string name) =>
        SFun.getChildSceneObject(root, name)
        ?? throw new InvalidOperationException($"the scene has no \"{name}\" under \"{root.Name}\"");

    private static void SetImage(SceneObject root, string name, Sprite? sprite) =>
        Find(root, name).GetComponent<UiImage>()!.Sprite = sprite;

    private static UiText? CounterText(SmoothCounter counter) => counter.Owner.GetComponentInChildren<UiText>();

    private static void StopAnimation(SceneObject blade)
    {
        var anim = blade.GetComponent<Animation>();
        if (anim != null && anim.IsPlaying) anim.Stop();
    }

    private void SetDisplayText(string text)
    {
        if (currentTrain?.displayText.GetComponent<UiText>() is { } label) label.Text = text;
    }

    /// <summary>The tutorial text of step index + 1; empty if the texts are not there (nothing to show).</summary>
    private static string TutorText(int index) =>
        index < TutorialController.tutorText.Count ? TutorialController.tutorText[index] : "";

    /// <summary>Enables or disables the overlay's own tap, which closes the step on display.</summary>
    private void SetTutorialTap(bool on) => tutorialController.overlayTap = on;

    private static void PlayOnce(SoundSource? s)
    {
        if (s != null && !s.IsPlaying) s.Play();
    }

    private static void StopSound(SoundSource? s)
    {
        if (s != null && s.IsPlaying) s.Stop();
    }
}
