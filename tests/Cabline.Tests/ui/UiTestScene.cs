using Cabline.Game.Drive;
using Cabline.Kit.Art;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Tests.UI;

/// <summary>
/// The game scene for the interface tests, built as the game builds it (every control wired),
/// with lookups of its parts.
/// </summary>
internal sealed class UiTestScene
{
    public const string SceneName = "uitest";

    public static ArtKit Art => TestGameScene.Art;

    public readonly GameSceneParts Parts;

    private UiTestScene(GameSceneParts parts) => Parts = parts;

    public SceneObject Camera => Parts.Camera;
    public SceneObject Controller => Parts.Controller;
    public InterfaceLayers Layers => Parts.Layers;
    public MainController Main => Parts.Main;
    public ScreenController Screen => Parts.Screen;
    public TutorialController Tutorial => Parts.Tutorial;

    /// <summary>The resets every test of this folder starts with.</summary>
    public static void ResetAll()
    {
        // The launch reset covers the run controller, the shop and the screen controller too.
        LaunchReset.Fresh();
    }

    /// <summary>Builds the scene, makes it live and runs the frames of the start-up (the start screen shows).</summary>
    public static UiTestScene Load() => new(TestGameScene.Load(SceneName, frames: 3));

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
}
