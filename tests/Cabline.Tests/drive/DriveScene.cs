using Cabline.Game.Drive;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Tests.Drive;

/// <summary>
/// The game scene for the drive tests, built as the game builds it, with the three cabs at hand.
/// </summary>
internal sealed class DriveScene
{
    public const string SceneName = "drivetest";

    private readonly GameSceneParts parts;

    private DriveScene(GameSceneParts parts)
    {
        this.parts = parts;
        for (int n = 1; n <= 3; n++)
            Cabins[n] = SFun.getChildSceneObject(parts.Layers.gameMenu, "cabin" + n)
                ?? throw new InvalidOperationException($"the game menu has no cabin{n}");
    }

    public SceneObject Camera => parts.Camera;
    public SceneObject Controller => parts.Controller;
    public SceneObject World => parts.World;
    public MainController Main => parts.Main;
    public ScreenController Screen => parts.Screen;
    public TutorialController Tutorial => parts.Tutorial;
    public Cabline.Game.Input.CabInput Keys => parts.Keys;
    public readonly Dictionary<int, SceneObject> Cabins = new();

    /// <summary>Builds the scene, makes it live and runs the first two frames (start-up settles).</summary>
    public static DriveScene Load(Action<MainController>? configure = null)
    {
        var scene = new DriveScene(TestGameScene.Load(SceneName, frames: 0, configure == null ? null : p => configure(p.Main)));
        // The drive's texts are checked in the English slot; the language controller picks the
        // Chinese one as the scene goes live, before the first frame fills any label.
        LanguageController.langNum = 1;
        Frames(2);
        return scene;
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
}
