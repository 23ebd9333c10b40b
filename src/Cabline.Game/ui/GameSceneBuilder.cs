using Cabline.Game.Automation;
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Kit;
using Cabline.Kit.Art;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// The pictures and sounds a game scene is made of: the game's own kit, or (in tests) the art kit
/// with cheap silent stand-ins for the sounds.
/// </summary>
public sealed record SceneMedia(ArtKit Art, Func<string, SoundClip> Sound)
{
    /// <summary>The kit the loading scene made (see <see cref="GameKit.Generate"/>).</summary>
    public static SceneMedia FromGameKit() => new(GameKit.Art, GameKit.Sounds.Get);
}

/// <summary>What <see cref="GameSceneBuilder"/> made, for the scene's callers to reach.</summary>
public sealed class GameSceneParts
{
    public SceneObject Camera = null!;
    public SceneObject Controller = null!;
    public SceneObject Audios = null!;
    public SceneObject World = null!;
    public SceneObject Templates = null!;
    public SceneObject Canvas = null!;
    public InterfaceLayers Layers = null!;
    public WorldTemplates Pieces = null!;

    public MainController Main = null!;
    public ScreenController Screen = null!;
    public Buyer Buyer = null!;
    public MissionController Missions = null!;
    public TutorialController Tutorial = null!;
    public LanguageController Language = null!;
    public GetMoney Money = null!;
    public AndroidExtras Extras = null!;
    public Cabline.Game.Input.CabInput Keys = null!;
    public Cabline.Game.Input.MenuInput Menus = null!;
    public FocusPause FocusPause = null!;
}

/// <summary>
/// Builds the game scene: the camera (the train) carrying the controller object with every
/// controller side by side, the sound sources, the world container with the line's templates and
/// starting pieces, and the interface layers with their controls wired to the controllers. The
/// game's tuning is handed to the drive, the shop and the missions here, before anything goes live.
/// The game and every test scene build through this one class.
/// </summary>
public sealed class GameSceneBuilder
{
    private readonly SceneMedia media;
    private readonly GameData data;
    private readonly Action<GameSceneParts>? configure;

    /// <param name="configure">Runs last, before the scene goes live (tests change the tuning here).</param>
    public GameSceneBuilder(SceneMedia media, GameData data, Action<GameSceneParts>? configure = null)
    {
        this.media = media;
        this.data = data;
        this.configure = configure;
    }

    public GameSceneParts Parts { get; } = new();

    /// <summary>
    /// Builds into <paramref name="scene"/> in steps, yielding the loading bar's progress; the kit
    /// is made before, filling the bar to <see cref="KitShare"/>.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        var art = media.Art;
        var p = Parts;

        // The camera is the train: its z is the train's place on the line.
        p.Camera = new SceneObject("Main Camera", scene);
        var cam = p.Camera.AddComponent<Camera>();
        cam.Sky = art.Get("sky");
        cam.FieldOfView = WorldPieces.CameraFieldOfView;
        cam.FarPlane = 3000f;

        p.Controller = new SceneObject("controller", p.Camera);
        p.Main = p.Controller.AddComponent<MainController>();
        p.Screen = p.Controller.AddComponent<ScreenController>();
        p.Buyer = p.Controller.AddComponent<Buyer>();
        p.Missions = p.Controller.AddComponent<MissionController>();
        p.Tutorial = p.Controller.AddComponent<TutorialController>();
        p.Language = p.Controller.AddComponent<LanguageController>();
        p.Money = p.Controller.AddComponent<GetMoney>();
        p.Extras = p.Controller.AddComponent<AndroidExtras>();
        // Ahead of the cab's and the menus' keys: a key taken for a rebinding does nothing else.
        p.Controller.AddComponent<Cabline.Game.Settings.SettingsScreen>();
        p.Keys = p.Controller.AddComponent<Cabline.Game.Input.CabInput>();
        p.Menus = p.Controller.AddComponent<Cabline.Game.Input.MenuInput>();
        p.Audios = BuildAudios(p.Controller);
        p.Main.audios = p.Audios;
        yield return 0.88f;

        p.World = new SceneObject("gameScreen", scene);
        p.Templates = new SceneObject("templates", scene);
        p.Templates.SetActive(false);
        p.Pieces = WorldPieces.Build(art, p.Templates, p.World, data.startConst);
        p.Camera.LocalPosition = p.Pieces.cameraStart;
        p.Screen.gameScreen = p.World;
        yield return 0.92f;

        p.Canvas = new SceneObject("Canvas", scene);
        p.Canvas.AddComponent<UiCanvas>();
        p.Canvas.AddComponent<UiRect>();
        p.Canvas.AddComponent<GameScene>();
        p.Layers = InterfaceBuilder.Build(p.Canvas, art);
        StoreNotice.Build(p.Canvas);
        p.Layers.AssignTo(p.Screen);
        p.Layers.AssignTo(p.Tutorial);
        UiCaptions.Attach(p.Canvas);
        foreach (var root in new[] { p.Canvas, p.Templates, p.World }) UiCaptions.AttachEnglishPictures(root, art);
        PicturesAhead.ForLanguage(art, TextLanguage.Chosen);
        PicturesAhead.FollowLanguage();
        yield return 0.97f;

        p.Main.ApplyConfig(data);
        p.Buyer.ApplyPrices(data.prices);
        p.Missions.ApplyConfig(data);
        p.Missions.iconMission = MissionBindings.IconNames.Select(n => (Sprite?)art.Get(n)).ToList();
        GameScenePictures.GiveTo(p.Main, p.Pieces, art);
        ControlWiring.Wire(p.Controller, p.Layers);
        p.FocusPause = FocusPause.Attach(p.Controller, p.Canvas);
        LeverAutomation.Lever = () => MainController.instance?.currentTrain?.speedSlider;
        configure?.Invoke(p);
        yield return 1f;
    }

    /// <summary>The share of the loading bar that making the kit fills, before the scene is built.</summary>
    public const float KitShare = 0.85f;

    /// <summary>The 29 sound sources on one object, in the order the run controller takes them.</summary>
    private SceneObject BuildAudios(SceneObject parent)
    {
        var audios = new SceneObject("audios", parent);
        foreach (var name in Kit.Sound.SoundKit.Names)
        {
            var clip = media.Sound(name);
            var source = audios.AddComponent<SoundSource>();
            source.Clip = clip;
            source.Loop = clip.Loops;
        }
        return audios;
    }
}
