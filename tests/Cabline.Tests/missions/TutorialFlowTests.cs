/*
 * Runs one tutorial step against a loaded UI scene: a run starts with steps 1 to 5 stored as seen,
 * step 6 moves the cabin's speed lever into the tutorial menu, and Back must undo that and return
 * to the start screen. The constructor resets state that other tests touch too, and the "Global
 * state" collection keeps its classes from running in parallel.
 */
using System.Numerics;
using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.UI;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Missions;

/// <summary>The tutorial as the run's end meets it.</summary>
[Collection("Global state")]
public sealed class TutorialFlowTests
{
    public TutorialFlowTests() => UiTestScene.ResetAll();

    [Fact]
    public void Back_during_the_approach_step_puts_the_lever_back_exactly_and_leaves_the_step_pending()
    {
        var s = UiTestScene.Load();
        for (int step = 1; step <= 5; step++) SettingsStore.Current.SetInt(StoreKeys.Tutor(step), 1);
        s.StartRun(1);
        var lever = s.Find(s.Cabin(1), "speed_slider");
        var rect = lever.GetComponent<UiRect>()!;
        // Taken before showTutor reparents the lever; read afterwards, these would describe its
        // place in the tutorial menu and the comparisons below would prove nothing.
        var (parent, index, screen, anchorMin, anchorMax) = (lever.Parent, lever.GetSiblingIndex(), rect.ScreenRect, rect.AnchorMin, rect.AnchorMax);
        MainController.trainState = TrainState.Move;
        // What the station watch does on the approach.
        s.Main.stopTrainMotion();
        s.Tutorial.showTutor(6, TutorialController.tutorText[5], "cabin1", "speed_slider");
        Assert.Same(s.Layers.tutorialMenu, lever.Parent);

        s.Screen.Back();

        Assert.Same(parent, lever.Parent);
        Assert.Equal(index, lever.GetSiblingIndex());
        Assert.Equal(Vector3.One, lever.LocalScale);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
        Assert.Equal((anchorMin, anchorMax), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal(screen, rect.ScreenRect);
        Assert.Empty(s.Tutorial.addObj);
        Assert.False(s.Layers.tutorialMenu.ActiveSelf);
        // Steps 1 to 5 were stored as 1; a 0 here means leaving by Back did not count step 6 as
        // seen.
        Assert.Equal(0, SettingsStore.Current.GetInt(StoreKeys.Tutor(6)));
        Assert.Equal(TrainState.None, MainController.trainState);
        Assert.True(s.Layers.startScreen.ActiveSelf);
    }
}
