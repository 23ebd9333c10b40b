/*
 * Assembles the playable scene as an iterator that yields a rising progress fraction between
 * stages. Art and sounds are generated first, because every later stage looks them up. Then come
 * the camera with its controllers, the world pieces and the interface layers. Only when all of
 * these exist are data, templates and sprites copied into the run controller and the controls
 * bound, since those steps need both the controllers and the layers.
 */
using System.Numerics;
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Game.Kit;
using Cabline.Game.Kit.Art;
using Cabline.Game.Kit.Sound;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// The game scene "mainscene": the camera (the train) carrying the controller object with every
/// controller side by side, the sound sources, the world container with the line's templates and
/// starting pieces, and the interface layers with their controls bound to the controllers.
/// The pictures and sounds are made first, while the loading bar fills.
/// </summary>
public sealed class MainSceneDefinition : ISceneDefinition
{
    /// <summary>
    /// SceneLoading asks for this same constant by default, so the two must keep matching.
    /// </summary>
    public string Name => GameSetup.GameSceneName;

    public IEnumerable<float> Build(Scene scene)
    {
        // Generation takes the first 85% of the bar: a step of 0.5 is reported as 0.425. The later
        // yields continue from 0.88, so the bar does not run backwards.
        foreach (var p in GameKit.Generate()) yield return 0.85f * p;
        var art = GameKit.Art;
        var data = GameDataFile.Load();

        // The camera is the train: its z is the train's place on the line.
        var camera = new SceneObject("Main Camera", scene);
        var cam = camera.AddComponent<Camera>();
        cam.Sky = art.Get("sky");
        cam.FieldOfView = 55f;
        cam.FarPlane = 3000f;

        // The controllers share one object because they find each other with GetComponent;
        // ScreenController looks up Buyer, MissionController and TutorialController this way, and
        // does without them if they are elsewhere.
        var controllerObject = new SceneObject("controller", camera);
        var main = controllerObject.AddComponent<MainController>();
        var screen = controllerObject.AddComponent<ScreenController>();
        controllerObject.AddComponent<Buyer>();
        controllerObject.AddComponent<MissionController>();
        var tutorial = controllerObject.AddComponent<TutorialController>();
        controllerObject.AddComponent<LanguageController>();
        controllerObject.AddComponent<GetMoney>();
        controllerObject.AddComponent<AndroidExtras>();
        controllerObject.AddComponent<CabKeyboard>();
        main.audios = BuildAudios(controllerObject, GameKit.Sounds);
        yield return 0.88f;

        var world = new SceneObject("gameScreen", scene);
        var templates = new SceneObject("templates", scene);
        // The templates' parent is switched off so that the models under it do not show as part of
        // the line.
        templates.SetActive(false);
        var pieces = WorldPieces.Build(art, templates, world);
        // The camera carries the train's position, so this places the train at the start of the
        // line.
        camera.LocalPosition = pieces.cameraStart;
        screen.gameScreen = world;
        yield return 0.92f;

        var canvas = new SceneObject("Canvas", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        // When first enabled, this component hides the compliance layer's loading panel.
        canvas.AddComponent<GameScene>();
        var layers = InterfaceBuilder.Build(canvas, art);
        // ScreenController.FindParts, run from Awake, searches boxWindow and prefsMenu for their
        // controls. The layers must be assigned before that, or the lookups are skipped and the
        // dialog's buttons and text stay null.
        layers.AssignTo(screen);
        layers.AssignTo(tutorial);
        yield return 0.97f;

        Configure(main, data, pieces, art);
        ControlBindings.Bind(controllerObject, layers);
        // Ads, rewards and free money: their components and controls (services/AdSceneHooks.cs).
        AdSceneHooks.Attach(controllerObject, layers);
        FocusPause.Attach(controllerObject, canvas);
        // The lookup runs at each call rather than once here, so it follows a change of train and
        // gives null while there is no controller or no current train.
        LeverAutomation.Lever = () => MainController.instance?.currentTrain?.speedSlider;
        yield return 1f;
    }

    /// <summary>The 29 sound sources on one object, in the order the run controller takes them.</summary>
    private static SceneObject BuildAudios(SceneObject parent, SoundKit sounds)
    {
        var audios = new SceneObject("audios", parent);
        // Each name adds one more SoundSource to the same object, so the order of SoundKit.Names
        // becomes the component order. Reordering the names would shift which sound each position
        // holds.
        foreach (var name in SoundKit.Names)
        {
            var clip = sounds.Get(name);
            var source = audios.AddComponent<SoundSource>();
            source.Clip = clip;
            source.Loop = clip.Loops;
        }
        return audios;
    }

    private static void Configure(MainController main, GameData data, WorldTemplates pieces, ArtKit art)
    {
        main.ApplyConfig(data);
        main.roadList = pieces.roadList;
        main.objectsList = pieces.objectsList;
        main.startList = pieces.startList;

        main.allTrainSprites = new List<Train.Sprites>();
        // Trains are numbered from 1 in the picture names but from 0 in the lists: train 2 takes
        // "choose2_open", "ic_km2" and TrainTextColours[1], and lands at index 1. A fourth train
        // would need a fourth colour, or the index would run out of range.
        for (int n = 1; n <= 3; n++)
        {
            // The locked pictures do not share one naming pattern, hence the switch: train 1 uses
            // its open picture in both states, train 2 ends in "_lock" and train 3 in "_locked".
            main.allTrainSprites.Add(new Train.Sprites
            {
                chooseLocked = art.Get(n switch { 1 => "choose1_open", 2 => "choose2_lock", _ => "choose3_locked" }),
                chooseOpen = art.Get($"choose{n}_open"),
                display = art.Get("counter_panel"),
                ic_passtravel = art.Get($"ic_passtravel{n}"),
                ic_passtrain = art.Get($"ic_passtrain{n}"),
                ic_km = art.Get($"ic_km{n}"),
                ic_wagons = art.Get($"ic_wagons{n}"),
                ic_money = art.Get($"ic_money{n}"),
                textColor = TrainTextColours[n - 1],
            });
        }
        // One set of wagon and lock pictures serves all three trains, unlike the per-train sets
        // above.
        main.wagonSprites = new Train.WagonSprite
        {
            wagonReserve = art.Get("wagon_reserve"),
            wagonCoupe = art.Get("wagon_coupe"),
            wagonSV = art.Get("wagon_sv"),
        };
        main.lockedSprites = new Train.LockedSprite
        {
            engineLocked = art.Get("engine_lock"), engineOpen = art.Get("engine_open"),
            stopLocked = art.Get("stop_lock"), stopOpen = art.Get("stop_open"),
            wagonLocked = art.Get("wagon_lock"), wagonOpen = art.Get("wagon_open"),
            brakeLocked = art.Get("brake_lock"), brakeOpen = art.Get("brake_open"),
        };
        // Range(0, 4) gives 0 to 3, so the list index equals the number in the picture name: index
        // 2 holds "engine_lvl2". The stop and brake lists follow the same rule.
        main.engineSprites = Enumerable.Range(0, 4).Select(i => (Sprite?)art.Get($"engine_lvl{i}")).ToList();
        main.stopSprites = Enumerable.Range(0, 4).Select(i => (Sprite?)art.Get($"stop_lvl{i}")).ToList();
        main.brakeSprites = Enumerable.Range(0, 4).Select(i => (Sprite?)art.Get($"brake_lvl{i}")).ToList();
    }

    /// <summary>Counter text colours per train, readable on the counter panel.</summary>
    private static readonly Color[] TrainTextColours =
    {
        new(0.86f, 0.93f, 1f),
        new(1f, 0.95f, 0.78f),
        new(1f, 0.9f, 0.9f),
    };
}
