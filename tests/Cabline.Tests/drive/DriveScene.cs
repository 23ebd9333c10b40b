using System.Numerics;
using Cabline.Game;
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Tests.Drive;

/// <summary>
/// A small game scene for the drive: the camera with the controller object (run, screen, tutorial,
/// mission and shop controllers and the cab keys) as its child, the world container, the line's
/// templates built by <see cref="WorldPieces"/> from plain pictures of the kit's sizes, three cabs with
/// every named control, the counters, the choice screen, the tutorial overlay and 29 sounds.
/// </summary>
internal sealed class DriveScene : ISceneDefinition
{
    public const string SceneName = "drivetest";

    /// <summary>World sizes (units) of the pictures the line uses, as the art kit draws them.</summary>
    private static readonly Dictionary<string, (float w, float h)> sizes = new()
    {
        ["rail"] = (6, 10), ["rope"] = (50, 2), ["pillar"] = (2, 14), ["traffic_light"] = (1.5f, 8),
        ["light_red"] = (0.8f, 0.8f), ["light_green"] = (0.8f, 0.8f), ["oncoming1"] = (5, 6), ["oncoming2"] = (5, 6),
        ["station1"] = (60, 16), ["station2"] = (60, 16), ["station3"] = (60, 16),
        ["station_opposite"] = (20, 8), ["station_before"] = (4, 6), ["grass"] = (100, 100),
    };

    private const float PixelsPerUnit = 10f;

    private readonly Action<MainController>? configure;

    public DriveScene(Action<MainController>? configure) => this.configure = configure;

    public string Name => SceneName;

    public SceneObject Camera = null!;
    public SceneObject Controller = null!;
    public SceneObject World = null!;
    public MainController Main = null!;
    public ScreenController Screen = null!;
    public TutorialController Tutorial = null!;
    public Cabline.Game.Input.CabInput Keys = null!;
    public readonly Dictionary<int, SceneObject> Cabins = new();

    /// <summary>Builds the scene, makes it live and runs the first two frames (start-up settles).</summary>
    public static DriveScene Load(Action<MainController>? configure = null)
    {
        var def = new DriveScene(configure);
        SceneManager.Register(def);
        SceneManager.Load(SceneName);
        Engine.RunFrame();
        Engine.RunFrame();
        return def;
    }

    /// <summary>The resets every drive test starts with.</summary>
    public static void ResetAll()
    {
        // The launch reset covers the run controller, the shop and the screen controller too.
        LaunchReset.Fresh();
    }

    /// <summary>Marks every tutorial step done, so no step pauses the train (the keys survive the first-start reset).</summary>
    public static void SkipTutorial()
    {
        var store = SettingsStore.Current;
        store.SetInt(StoreKeys.FirstStarts, 1);
        for (int step = 1; step <= 11; step++) store.SetInt(StoreKeys.Tutor(step), 1);
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    public static void Seconds(float s) => Frames((int)MathF.Ceiling(s * FrameClock.FramesPerSecond));

    /// <summary>A loaded scene with a run of <paramref name="train"/> started.</summary>
    public static DriveScene Run(int train = 1)
    {
        var scene = Load();
        scene.StartRun(train);
        return scene;
    }

    /// <summary>Goes from the start screen to a run with <paramref name="train"/>, as the choice screen does.</summary>
    public void StartRun(int train = 1)
    {
        Screen.StartGame();
        MainController.choose = train;
        Main.startTrain();
    }

    public float CamZ => Camera.Position.Z;

    public Train.Cabin Cab => Main.currentTrain!;

    public UiSlider Lever => Cab.speedSlider;

    public static Sprite FakeSprite(string name)
    {
        var (w, h) = sizes.TryGetValue(name, out var s) ? s : (4f, 4f);
        var texture = new Texture((int)MathF.Round(w * PixelsPerUnit), (int)MathF.Round(h * PixelsPerUnit), name);
        return Sprite.Whole(name, texture, PixelsPerUnit);
    }

    public IEnumerable<float> Build(Scene scene)
    {
        Camera = new SceneObject("Main Camera", scene) { LocalPosition = WorldPieces.CameraStart };
        Camera.AddComponent<Camera>();
        World = new SceneObject("world", scene);
        var templates = new SceneObject("templates", scene);
        templates.SetActive(false);

        var canvas = new SceneObject("Canvas", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();

        var gameMenu = Ui(canvas, "gameMenu");
        foreach (var name in new[] { "countmoney", "countpasstrain", "countpasstravel" })
        {
            var counter = Ui(gameMenu, name);
            counter.AddComponent<UiText>();
            counter.AddComponent<SmoothCounter>();
        }
        Ui(gameMenu, "countkm").AddComponent<UiText>();
        Ui(gameMenu, "countwagons").AddComponent<UiText>();
        var display = Ui(gameMenu, "display");
        foreach (var name in new[] { "ic_passtravel", "ic_passtrain", "ic_km", "ic_wagons", "ic_money" })
            Ui(display, name).AddComponent<UiImage>();
        for (int n = 1; n <= 3; n++) Cabins[n] = BuildCab(gameMenu, n);

        var chooseMenu = Ui(canvas, "chooseMenu");
        Ui(chooseMenu, "countmoney_choose").AddComponent<UiText>();
        for (int n = 1; n <= 3; n++)
        {
            Ui(chooseMenu, "choose" + n).AddComponent<UiImage>();
            Ui(chooseMenu, "choose" + n + "_select");
            foreach (var part in new[] { "_engine", "_stop", "_brake", "_wagons", "_engine_value", "_stop_value", "_brake_value", "_wagons_value" })
                Ui(chooseMenu, "choose" + n + part).AddComponent<UiText>();
        }

        var startScreen = Ui(canvas, "startScreen");
        Ui(startScreen, "free");
        var tutorialMenu = Ui(canvas, "tutorialMenu");
        Ui(tutorialMenu, "tutor_text").AddComponent<UiText>();
        Ui(tutorialMenu, "tutor_back").AddComponent<UiButton>();
        var shine = Ui(tutorialMenu, "shine");
        shine.SetActive(false);
        tutorialMenu.SetActive(false);
        var passed = Ui(canvas, "passedStation");
        Ui(passed, "text").AddComponent<UiText>();
        passed.SetActive(false);

        var audios = new SceneObject("audios", scene);
        foreach (var name in Cabline.Game.Kit.Sound.SoundKit.Names)
        {
            var source = audios.AddComponent<SoundSource>();
            bool loop = name.StartsWith("engine", StringComparison.Ordinal) || name.StartsWith("stop", StringComparison.Ordinal) && name != "stopsound" || name.StartsWith("wiper", StringComparison.Ordinal) && name != "wiperswitch";
            float length = name == "start" ? 10f : 1f;
            source.Clip = new SoundClip(name, new short[(int)(length * 1000)], 1000, loop);
            source.Loop = loop;
        }

        Controller = new SceneObject("controller", Camera);
        Main = Controller.AddComponent<MainController>();
        Screen = Controller.AddComponent<ScreenController>();
        Tutorial = Controller.AddComponent<TutorialController>();
        Controller.AddComponent<MissionController>();
        Controller.AddComponent<Buyer>();
        Keys = Controller.AddComponent<Cabline.Game.Input.CabInput>();

        Screen.startScreen = startScreen;
        Screen.chooseMenu = chooseMenu;
        Screen.gameMenu = gameMenu;
        Screen.gameScreen = World;
        Screen.tutorialMenu = tutorialMenu;
        Screen.passedStation = passed;
        Tutorial.shine = shine;

        Main.ApplyConfig(GameDataFile.Load());
        var pieces = WorldPieces.Build(FakeSprite, templates, World);
        Main.roadList = pieces.roadList;
        Main.objectsList = pieces.objectsList;
        Main.startList = pieces.startList;
        Main.audios = audios;
        for (int n = 1; n <= 3; n++)
            Main.allTrainSprites.Add(new Train.Sprites
            {
                chooseLocked = FakeSprite("locked" + n),
                chooseOpen = FakeSprite("open" + n),
                ic_km = FakeSprite("km" + n),
                textColor = new Color(0.1f * n, 0.2f, 0.3f),
            });
        configure?.Invoke(Main);
        yield return 1f;
    }

    private static SceneObject Ui(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>();
        return o;
    }

    private static SceneObject BuildCab(SceneObject gameMenu, int n)
    {
        var cabin = Ui(gameMenu, "cabin" + n);
        foreach (var name in new[]
                 {
                     "stop_button", "beep", "speed_arrow", "taho_arrow", "doors", "share", "red", "green",
                     "display_cabin_light", "display_cabin_yes_light", "display_cabin_passed_light", "wiper", "setprefs", "display_c",
                 })
            Ui(cabin, name);
        Ui(cabin, "display_cabin_text").AddComponent<UiText>();
        var blades = n == 3 ? new[] { "wiper1" } : new[] { "wiper1", "wiper2" };
        foreach (var blade in blades)
        {
            var anim = Ui(cabin, blade).AddComponent<Animation>();
            anim.Clip = new AnimationClip("sweep", 1f, (_, _) => { });
        }
        var lever = Ui(cabin, "speed_slider").AddComponent<UiSlider>();
        lever.MinValue = 0;
        lever.MaxValue = 160;
        cabin.SetActive(false);
        return cabin;
    }
}
