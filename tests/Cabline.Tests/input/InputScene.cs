using Cabline.Game.Drive;
using Cabline.Game.Input;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.UI;

namespace Cabline.Tests.Input;

/// <summary>
/// The game's real scene (the UI test scene: every control bound and the cab and menu input
/// components on the controller object, as the game builds it), the tutorial done.
/// </summary>
internal static class InputScene
{
    public static UiTestScene Load()
    {
        UiTestScene.ResetAll();
        var store = SettingsStore.Current;
        store.SetInt(StoreKeys.FirstStarts, 1);
        for (int step = 1; step <= 11; step++) store.SetInt(StoreKeys.Tutor(step), 1);
        var ui = UiTestScene.Load();
        UiTestScene.Frames(1);
        return ui;
    }

    /// <summary>Into a run of train 1, with the doors worked so the train is free to go.</summary>
    public static UiTestScene Departed()
    {
        var ui = Load();
        ui.StartRun(1);
        UiTestScene.Frames(1);
        MainController.trainState = Enums.TrainState.None;
        return ui;
    }

    public static UiSlider Lever(UiTestScene ui) => ui.Main.currentTrain!.speedSlider;

    public static void Press(Key k) => Keyboard.ReportDown(k);

    public static void Release(Key k) => Keyboard.ReportUp(k);

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    public static void Tap(Key k)
    {
        Press(k);
        UiTestScene.Frames(1);
        Release(k);
        UiTestScene.Frames(1);
    }
}
