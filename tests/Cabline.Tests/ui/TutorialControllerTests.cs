/*
 * Tests the tutorial, which lifts a control out of its parent onto an overlay, may draw a
 * highlight frame behind it, and puts it back when the step closes. showTutor opens a step and
 * closeTutor ends it, storing the step as done if endTutor is true and, after some steps, starting
 * the next one following a pause. During that pause the static currentTutorB locks input. Most
 * tests start a run, which opens step 1, and close that step uncompleted before showing the one
 * they are about.
 */
using System.Numerics;
using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.UI;

[Collection("Global state")]
public sealed class TutorialControllerTests
{
    public TutorialControllerTests() => UiTestScene.ResetAll();

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>
    /// A control's position before it is lifted. It has to be taken before showTutor, because
    /// lifting changes both parent and sibling index.
    /// </summary>
    private sealed record Place(SceneObject control, SceneObject parent, int index, RectF rect, UiRect ui);

    private static Place PlaceOf(SceneObject control)
    {
        var ui = control.GetComponent<UiRect>()!;
        return new Place(control, control.Parent!, control.GetSiblingIndex(), ui.ScreenRect, ui);
    }

    /// <summary>
    /// Compares with the recorded parent, index and screen rectangle, but demands scale one and
    /// zero offsets outright. It therefore suits only controls that have those values at home.
    /// </summary>
    private static void AssertHome(Place p)
    {
        Assert.Same(p.parent, p.control.Parent);
        Assert.Equal(p.index, p.control.GetSiblingIndex());
        Assert.Equal(Vector3.One, p.control.LocalScale);
        Assert.Equal(Vector2.Zero, p.ui.OffsetMin);
        Assert.Equal(Vector2.Zero, p.ui.OffsetMax);
        Assert.Equal(p.rect, p.ui.ScreenRect);
    }

    /// <summary>A scene on the start screen with every step pending (a fresh install).</summary>
    private static UiTestScene Fresh() => UiTestScene.Load();

    [Theory]
    [InlineData(10, TutorialController.RootGame, "mission_text", TutorialController.RootGame, "mission_text_current")]
    [InlineData(2, "cabin1", "display_c", TutorialController.RootGame, "display")]
    [InlineData(9, "cabin1", "setprefs", "cabin1", "share")]
    public void Lifted_controls_go_back_to_their_exact_parent_and_sibling_index(int step, string parent1, string target1, string parent2, string target2)
    {
        var s = Fresh();
        s.StartRun(1);
        // With endTutor false, closeTutor puts the step away without storing it, so step 1 stays
        // pending.
        s.Tutorial.endTutor = false;
        s.Tutorial.closeTutor();   // step 1 out of the way, not completed
        var root1 = parent1 == TutorialController.RootGame ? s.Layers.gameMenu : s.Cabin(1);
        var root2 = parent2 == TutorialController.RootGame ? s.Layers.gameMenu : s.Cabin(1);
        // Both places are recorded before either control is lifted. If the two share a parent,
        // lifting the first can shift the index of the second, and closing still has to restore
        // both original indices.
        var first = PlaceOf(s.Find(root1, target1));
        var second = PlaceOf(s.Find(root2, target2));

        s.Tutorial.showTutor(step, "a", parent1, target1);
        s.Tutorial.showTutor(step, "a", parent2, target2);

        Assert.True(s.Layers.tutorialMenu.ActiveSelf);
        Assert.Same(s.Layers.tutorialMenu, first.control.Parent);
        Assert.Same(s.Layers.tutorialMenu, second.control.Parent);
        // The last child is drawn on top, so a newly lifted control has to end up behind nothing
        // else on the overlay.
        Assert.Equal(s.Layers.tutorialMenu.Children.Count - 1, second.control.GetSiblingIndex());
        // On the overlay the controls stay where they are on the screen.
        Assert.Equal(first.rect, first.ui.ScreenRect);
        Assert.Equal(second.rect, second.ui.ScreenRect);

        s.Tutorial.closeTutor();

        AssertHome(first);
        AssertHome(second);
        Assert.False(s.Layers.tutorialMenu.ActiveSelf);
        Assert.Empty(s.Tutorial.rectObjects);
        Assert.Empty(s.Tutorial.addObj);
        Assert.Equal(1, Store.GetInt(StoreKeys.Tutor(step)));
    }

    /// <summary>
    /// The factors apply to the control's full size, split over both sides: at 1.4 a control 100
    /// wide gets a frame 140 wide, 20 beyond each edge. Sizes and centres are compared to two
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(1, "doors", 1.4f, 1.4f)]
    [InlineData(4, "beep", 1.4f, 1.4f)]
    [InlineData(7, "stop_button", 1.3f, 1.3f)]
    [InlineData(9, "setprefs", 1.3f, 1.3f)]
    public void The_highlight_frame_is_sized_from_the_control_for_each_step(int step, string target, float wide, float tall)
    {
        var (s, control, frame) = ShowFramed(step, target);
        var size = SFun.getSizeSceneObject(control);
        var centre = control.GetComponent<UiRect>()!.ScreenCenter;

        Assert.Same(frame, s.Tutorial.addedObject);
        var r = frame.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(size.X * wide, r.Width, 2);
        Assert.Equal(size.Y * tall, r.Height, 2);
        Assert.Equal(centre.X, r.Center.X, 2);
        Assert.Equal(centre.Y, r.Center.Y, 2);
        // The control is drawn above its frame and the backdrop.
        Assert.True(frame.GetSiblingIndex() < control.GetSiblingIndex());
        Assert.Equal(s.Layers.tutorialMenu.Children.Count - 1, control.GetSiblingIndex());

        s.Tutorial.closeTutor();
        // Closing must destroy the frame as well as return the control, or frames would pile up on
        // the overlay.
        Assert.True(frame.IsDestroyed);
        Assert.Null(s.Tutorial.addedObject);
    }

    /// <summary>
    /// The control is drawn over its frame, so only the frame's rim outside what the control draws
    /// glows: every framed step leaves a rim on all four sides, the tall speed lever (steps 5 and 6,
    /// whose housing reaches beyond its rectangle) included, with an even rim as wide as the doors' at step 1.
    /// </summary>
    [Theory]
    [InlineData(1, "doors")]
    [InlineData(3, "doors")]
    [InlineData(4, "beep")]
    [InlineData(5, "speed_slider")]
    [InlineData(6, "speed_slider")]
    [InlineData(7, "stop_button")]
    [InlineData(8, "doors")]
    [InlineData(9, "setprefs")]
    public void The_frame_shows_a_rim_around_its_control_on_every_side(int step, string target)
    {
        var (_, control, frame) = ShowFramed(step, target);
        // Measured from what the control draws, not from its rectangle, because the lever's
        // housing reaches past that and would cover a rim computed from the rectangle.
        var c = TutorialController.DrawnBounds(control);
        var f = frame.GetComponent<UiRect>()!.ScreenRect;
        // The lower limit is a tenth of the shorter side. If a control of 100 by 40 draws just its
        // rectangle, factor 1.3 gives rims of 15 and 6 against a limit of 4.
        float least = 0.1f * Math.Min(c.Width, c.Height);
        var rims = new[] { c.X - f.X, f.XMax - c.XMax, c.Y - f.Y, f.YMax - c.YMax };
        Assert.All(rims, rim => Assert.True(rim >= least, $"step {step}: rims {string.Join(", ", rims)} around {c}"));
        // For the lever the rim is a fifth of the drawn width on all four sides. That is the share
        // factor 1.4 leaves beside the doors, (1.4 − 1) / 2 = 0.2.
        if (target == "speed_slider") Assert.All(rims, rim => Assert.Equal(0.2f * c.Width, rim, 2));
    }

    private static (UiTestScene s, SceneObject control, SceneObject frame) ShowFramed(int step, string target)
    {
        var s = Fresh();
        s.StartRun(1);
        s.Tutorial.endTutor = false;
        s.Tutorial.closeTutor();
        // Looked up before showTutor, since the lifted control is no longer under the cabin.
        // Closing step 1 uncompleted first allows a caller to show step 1 again.
        var control = s.Find(s.Cabin(1), target);
        s.Tutorial.showTutor(step, "t", "cabin1", target);
        return (s, control, Assert.Single(s.Tutorial.addObj));
    }

    [Theory]
    [InlineData(10, TutorialController.RootGame, "mission_text")]
    [InlineData(11, TutorialController.RootStart, "free")]
    [InlineData(2, TutorialController.RootGame, "display")]
    public void Some_steps_have_no_frame(int step, string parent, string target)
    {
        var s = Fresh();

        // No run is started, so the overlay is free and nothing has to be closed first.
        s.Tutorial.showTutor(step, "t", parent, target);

        Assert.Empty(s.Tutorial.addObj);
        Assert.Equal(target, s.Layers.tutorialMenu.Children[^1].Name);
    }

    [Fact]
    public void A_completed_step_is_not_shown_again()
    {
        var s = Fresh();
        // Stored before the call, because showTutor must refuse a step already marked as done: no
        // overlay, no lifted control, and endTutor still false as set below.
        Store.SetInt(StoreKeys.Tutor(4), 1);
        s.StartRun(1);
        s.Tutorial.endTutor = false;
        s.Tutorial.closeTutor();
        var beep = PlaceOf(s.Find(s.Cabin(1), "beep"));

        s.Tutorial.showTutor(4, "t", "cabin1", "beep");

        Assert.False(s.Layers.tutorialMenu.ActiveSelf);
        Assert.Same(beep.parent, beep.control.Parent);
        Assert.False(s.Tutorial.endTutor);
    }

    [Fact]
    public void The_first_run_chains_doors_display_doors_horn_lever_with_the_input_lock_between()
    {
        var s = Fresh();
        s.StartRun(1);
        var doors = s.Find(s.Layers.tutorialMenu, "doors");
        Assert.Same(s.Layers.tutorialMenu, doors.Parent);
        Assert.False(s.Tutorial.overlayTap);

        // closeTutor stands in for the player's action. The lock must be on as soon as the step
        // closes, before the next one appears.
        s.Tutorial.closeTutor();   // the doors were opened
        Assert.Equal(1, Store.GetInt(StoreKeys.Tutor(1)));
        Assert.True(TutorialController.currentTutorB);
        Assert.False(s.Layers.tutorialMenu.ActiveSelf);

        // 1.6 seconds outlast the pause, so the chained step is open by now. Step 2 lifts two
        // controls and keeps the lock on, and a tap on the overlay is what ends it.
        UiTestScene.Seconds(1.6f);
        Assert.Equal(2, s.Tutorial.currentTutor);
        Assert.Same(s.Layers.tutorialMenu, s.Find(s.Layers.tutorialMenu, "display_c").Parent);
        Assert.Same(s.Layers.tutorialMenu, s.Find(s.Layers.tutorialMenu, "display").Parent);
        Assert.True(s.Tutorial.overlayTap);
        Assert.True(TutorialController.currentTutorB);

        // Changed while step 2 is open to show that closing it passes the stored money and the
        // passenger count to the counters. target is checked because the displayed text may still
        // be rolling.
        Store.SetInt(StoreKeys.AllMoney, 3456);
        MainController.countpasstrain = 250;
        UiTestScene.Click(s.Layers.tutorBack);
        Assert.Equal(1, Store.GetInt(StoreKeys.Tutor(2)));
        Assert.Equal(3456, s.Main.countMoney.target);
        Assert.Equal(250, s.Main.countPassTrain.target);
        Assert.True(TutorialController.currentTutorB);

        UiTestScene.Seconds(1.6f);
        Assert.Equal(3, s.Tutorial.currentTutor);
        Assert.Same(s.Layers.tutorialMenu, doors.Parent);
        // The lock comes off when step 3 opens, since the player now has to use the doors and a
        // tap on the overlay does not count.
        Assert.False(TutorialController.currentTutorB);
        Assert.False(s.Tutorial.overlayTap);

        s.Tutorial.closeTutor();   // the doors were closed
        UiTestScene.Seconds(1.6f);
        Assert.Equal(4, s.Tutorial.currentTutor);
        s.Tutorial.closeTutor();   // the horn
        UiTestScene.Seconds(1.6f);
        Assert.Equal(5, s.Tutorial.currentTutor);
        // Step 2 appears twice because each showTutor call is logged, and it makes one for each of
        // its two controls.
        Assert.Equal(new[] { 1, 2, 2, 3, 4, 5 }, s.Tutorial.shownSteps);
    }

    [Fact]
    public void Ending_the_run_during_the_pause_drops_the_chained_step()
    {
        var s = Fresh();
        s.StartRun(1);
        s.Tutorial.closeTutor();
        Assert.True(TutorialController.currentTutorB);

        // Reset falls inside the pause. The wait of 2 seconds is longer than the 1.6 after which
        // the other tests find the next step open, so a step that had not been dropped would show.
        s.Main.Reset();
        UiTestScene.Seconds(2f);

        Assert.False(s.Layers.tutorialMenu.ActiveSelf);
        Assert.False(TutorialController.currentTutorB);
        Assert.Equal(0, Store.GetInt(StoreKeys.Tutor(2)));
        Assert.Equal(new[] { 1 }, s.Tutorial.shownSteps);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(7, true)]
    [InlineData(6, false)]
    public void Closing_the_station_steps_resumes_the_train_whether_or_not_they_were_completed(int step, bool completed)
    {
        var s = Fresh();
        s.StartRun(1);
        s.Tutorial.endTutor = false;
        s.Tutorial.closeTutor();
        MainController.trainState = TrainState.Move;
        // Gives closeTutor a held train to release. Released means TrainState.Stop, not the
        // earlier Move.
        s.Main.stopTrainMotion();
        s.Tutorial.showTutor(step, "t", "cabin1", step == 6 ? "speed_slider" : "stop_button");
        // Set after showTutor, because the value at the time of closing decides whether the step
        // is stored. The train must be released either way, or an uncompleted step would leave it
        // held.
        s.Tutorial.endTutor = completed;

        s.Tutorial.closeTutor();

        Assert.Equal(TrainState.Stop, MainController.trainState);
        Assert.Equal(completed ? 1 : 0, Store.GetInt(StoreKeys.Tutor(step)));
        Assert.False(TutorialController.currentTutorB);
    }

    [Fact]
    public void Step_eight_is_followed_by_step_nine_on_the_upgrade_button()
    {
        var s = Fresh();
        // Marks steps 1 to 7 as done so that StartRun does not open step 1, leaving the overlay
        // free for step 8.
        for (int i = 1; i <= 7; i++) Store.SetInt(StoreKeys.Tutor(i), 1);
        s.StartRun(3);
        s.Tutorial.showTutor(8, "t", "cabin3", "doors");

        s.Tutorial.closeTutor();
        // The lock covers only the pause here: it is on after step 8 closes and off once step 9 is
        // open, so the upgrade button can be used.
        Assert.True(TutorialController.currentTutorB);
        UiTestScene.Seconds(1.6f);

        Assert.Equal(9, s.Tutorial.currentTutor);
        Assert.Same(s.Layers.tutorialMenu, s.Find(s.Layers.tutorialMenu, "setprefs").Parent);
        Assert.False(TutorialController.currentTutorB);
    }
}
