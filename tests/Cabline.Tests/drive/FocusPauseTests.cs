using Cabline.Game.Drive;
using Cabline.Game.I18n;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Drive;

/// <summary>Away from the window the run waits: the pause on a lost focus, its card, its resume and its setting.</summary>
[Collection("Global state")]
public sealed class FocusPauseTests
{
    public FocusPauseTests()
    {
        DriveScene.ResetAll();
        DriveScene.SkipTutorial();
    }

    private static (DriveScene scene, FocusPause pause) DrivingAtFullLever()
    {
        var s = DriveScene.Load();
        var pause = s.Controller.GetComponent<FocusPause>()!;
        s.StartRun(1);
        // The first station's doors open and close, then the lever stays held at full.
        s.Main.closeDoors();
        DriveScene.Seconds(3.2f);
        s.Main.closeDoors();
        DriveScene.Seconds(1.6f);
        s.Main.touchSlider();
        s.Lever.Value = s.Lever.MaxValue;
        DriveScene.Seconds(4f);
        Assert.Equal(TrainState.Move, MainController.trainState);
        Assert.True(s.Main.speedCamera > 10f);
        return (s, pause);
    }

    [Fact]
    public void A_held_lever_does_not_drive_on_while_the_player_is_in_another_window()
    {
        var (s, pause) = DrivingAtFullLever();
        Application.SetFocus(false);
        DriveScene.Frames(1);
        float z = s.CamZ;
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        Assert.True(pause.card.ActiveInHierarchy);
        Assert.Equal(LanguageController.focusPausedS[LanguageController.langNum], pause.message.Text);
        Assert.True(Audio.FadedOut);

        // Two minutes away with the lever still held: before the pause this ran past two stations.
        DriveScene.Seconds(120f);
        Assert.Equal(z, s.CamZ);
        Assert.Equal(0, s.Main.passedStationCount);

        // Coming back is not enough: the player has not looked yet.
        Application.SetFocus(true);
        DriveScene.Seconds(1f);
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        Assert.True(pause.card.ActiveInHierarchy);

        // A click on the card resumes as the upgrade panel does: a moving train comes back braking.
        pause.card.GetComponent<UiButton>()!.Tap();
        Assert.Equal(TrainState.Stop, MainController.trainState);
        Assert.False(pause.card.ActiveInHierarchy);
        Assert.False(Audio.FadedOut);
    }

    [Fact]
    public void Any_key_resumes_and_a_loss_and_return_within_one_frame_still_pauses()
    {
        var (_, pause) = DrivingAtFullLever();
        Application.SetFocus(false);
        Application.SetFocus(true);
        DriveScene.Frames(1);
        Assert.True(pause.paused);

        Keyboard.ReportDown(Key.H);
        DriveScene.Frames(1);
        Keyboard.ReportUp(Key.H);
        Assert.False(pause.paused);
        Assert.Equal(TrainState.Stop, MainController.trainState);
    }

    [Theory]
    // setting, where the focus is lost, paused?
    [InlineData(true, "run", true)]
    [InlineData(false, "run", false)]
    [InlineData(true, "start screen", false)]
    public void Only_a_run_pauses_and_only_while_the_setting_is_on(bool setting, string where, bool pauses)
    {
        var s = DriveScene.Load();
        var pause = s.Controller.GetComponent<FocusPause>()!;
        AppSettings.Current.Set(FocusPause.SettingName, setting);
        if (where == "run") s.StartRun(1);
        DriveScene.Frames(2);
        var before = MainController.trainState;

        Application.SetFocus(false);
        DriveScene.Frames(2);
        Assert.Equal(pauses, pause.paused);
        Assert.Equal(pauses, pause.card.ActiveInHierarchy);
        Assert.Equal(pauses ? TrainState.StopAll : before, MainController.trainState);
        Assert.Equal(pauses, Audio.FadedOut);
    }

    [Fact]
    public void A_train_already_paused_by_the_upgrade_panel_stays_paused_after_the_card()
    {
        var (s, pause) = DrivingAtFullLever();
        s.Main.Pause.Hold(PauseReason.PanelView);     // the upgrade panel is open
        Application.SetFocus(false);
        DriveScene.Frames(1);
        Assert.True(pause.paused);
        Assert.True(s.Main.Pause.IsHeldBy(PauseReason.WindowFocus));

        pause.Resume();
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        s.Main.Pause.Release(PauseReason.PanelView);  // the panel closes
        Assert.Equal(TrainState.Stop, MainController.trainState);
    }

    [Fact]
    public void A_panel_opened_under_the_card_keeps_the_train_paused_after_the_card_goes()
    {
        var (s, pause) = DrivingAtFullLever();
        Application.SetFocus(false);
        DriveScene.Frames(1);
        s.Main.Pause.Hold(PauseReason.PanelView);     // a key opened the panel behind the card

        pause.Resume();
        DriveScene.Frames(2);
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        s.Main.Pause.Release(PauseReason.PanelView);
        Assert.Equal(TrainState.Stop, MainController.trainState);
    }

    [Fact]
    public void A_run_that_ends_under_the_card_takes_the_card_and_the_fade_away()
    {
        var (s, pause) = DrivingAtFullLever();
        Application.SetFocus(false);
        DriveScene.Frames(1);
        s.Screen.Back();
        DriveScene.Frames(1);
        Assert.False(pause.paused);
        Assert.False(pause.card.ActiveInHierarchy);
        Assert.False(Audio.FadedOut);
        Assert.Equal(TrainState.None, MainController.trainState);
    }
}
