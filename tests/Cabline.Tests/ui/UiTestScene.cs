using Cabline.Game;
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Kit.Art;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Tests.UI;

/// <summary>
/// A game scene with the real interface layers (built from the art kit), the controller object
/// with its controllers under the camera, the line's templates and 29 silent sounds. Only the
/// handlers the tests need are bound here: the overlay's tap, which the game binds to closeTutor.
/// </summary>
internal sealed class UiTestScene : ISceneDefinition
{
    public const string SceneName = "uitest";

    private static readonly Lazy<ArtKit> art = new(ArtKit.GenerateAll);

    public static ArtKit Art => art.Value;

    public string Name => SceneName;

    public SceneObject Camera = null!;
    public SceneObject Controller = null!;
    public InterfaceLayers Layers = null!;
    public MainController Main = null!;
    public ScreenController Screen = null!;
    public TutorialController Tutorial = null!;

    /// <summary>The resets every test of this folder starts with.</summary>
    public static void ResetAll()
    {
        // The launch reset covers the run controller, the shop and the screen controller too.
        LaunchReset.Fresh();
    }

    /// <summary>Builds the scene, makes it live and runs the frames of the start-up (the start screen shows).</summary>
    public static UiTestScene Load()
    {
        var def = new UiTestScene();
        SceneManager.Register(def);
        SceneManager.Load(SceneName);
        Frames(3);
        return def;
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    public static void Seconds(float s) => Frames((int)MathF.Ceiling(s * FrameClock.FramesPerSecond));

    public SceneObject Find(SceneObject root, string name) =>
        SFun.getChildSceneObject(root, name) ?? throw new InvalidOperationException($"no \"{name}\" under \"{root.Name}\"");

    public SceneObject Cabin(int n) => Find(Layers.gameMenu, "cabin" + n);

    /// <summary>From the start screen into a run with <paramref name="train"/>, as the choice screen does.</summary>
    public void StartRun(int train = 1)
    {
        Screen.StartGame();
        MainController.choose = train;
        Main.startTrain();
    }

    /// <summary>A click on <paramref name="target"/>, delivered in the next frame.</summary>
    public static void Click(SceneObject target)
    {
        Pointer.QueueDownOn(target);
        Pointer.QueueUpOn(target);
        Engine.RunFrame();
    }

    public IEnumerable<float> Build(Scene scene)
    {
        Camera = new SceneObject("Main Camera", scene) { LocalPosition = WorldPieces.CameraStart };
        Camera.AddComponent<Camera>();
        var world = new SceneObject("world", scene);
        var templates = new SceneObject("templates", scene);
        templates.SetActive(false);

        var canvas = new SceneObject("Canvas", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        Layers = InterfaceBuilder.Build(canvas, Art);

        var audios = new SceneObject("audios", scene);
        foreach (var name in Cabline.Kit.Sound.SoundKit.Names)
            audios.AddComponent<SoundSource>().Clip = new SoundClip(name, new short[100], 1000, false);

        Controller = new SceneObject("controller", Camera);
        Main = Controller.AddComponent<MainController>();
        Screen = Controller.AddComponent<ScreenController>();
        Tutorial = Controller.AddComponent<TutorialController>();
        Controller.AddComponent<MissionController>();
        Controller.AddComponent<Buyer>();
        Controller.AddComponent<LanguageController>();

        Layers.AssignTo(Screen);
        Layers.AssignTo(Tutorial);
        Screen.gameScreen = world;
        Layers.tutorBack.GetComponent<UiButton>()!.OnTap += Tutorial.closeTutor;

        Main.ApplyConfig(GameDataFile.Load());
        var pieces = WorldPieces.Build(Art, templates, world);
        Main.roadList = pieces.roadList;
        Main.objectsList = pieces.objectsList;
        Main.startList = pieces.startList;
        Main.audios = audios;
        for (int n = 1; n <= 3; n++)
            Main.allTrainSprites.Add(new Train.Sprites
            {
                chooseLocked = Art.Get(n == 2 ? "choose2_lock" : "choose3_locked"),
                chooseOpen = Art.Get("choose" + n + "_open"),
                ic_passtravel = Art.Get("ic_passtravel" + n),
                ic_passtrain = Art.Get("ic_passtrain" + n),
                ic_km = Art.Get("ic_km" + n),
                ic_wagons = Art.Get("ic_wagons" + n),
                ic_money = Art.Get("ic_money" + n),
                textColor = new Color(0.9f, 0.9f, 0.2f + 0.1f * n),
            });
        yield return 1f;
    }
}
