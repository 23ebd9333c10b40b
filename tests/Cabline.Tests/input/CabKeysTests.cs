/*
 * Plays the cab through simulated keys, pad and mouse and checks the lever, the train state and
 * the cab's buttons. Most tests begin with Departed, which gives a run of train 1 that is free to
 * move, then report input, run frames and read the lever's Value and Holder. Holder tells which
 * device has the lever, and much of the behaviour hangs on it: a hold at zero or above keeps
 * driving, while letting go below zero springs the handle back. Two theories test the notch and
 * zone arithmetic directly, without a scene. The state is static, so the class runs in the shared
 * collection.
 */
using Cabline.Game.Drive;
using Cabline.Game.Input;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Platform;
using Cabline.Tests.UI;
using static Cabline.Game.Model.Enums;
using static Cabline.Tests.Input.InputScene;

namespace Cabline.Tests.Input;

/// <summary>The cab's keys and the pad on the real interface: the lever hands, the notches and what covers the cab.</summary>
[Collection("Global state")]
public sealed class CabKeysTests
{
    /// <summary>
    /// Looks up the current store on each use, so no test holds on to a store from before its scene
    /// was loaded.
    /// </summary>
    private static SettingsStore Store => SettingsStore.Current;

    [Fact]
    public void A_tap_of_up_raises_the_lever_one_notch_and_it_stays_held_so_the_train_cruises()
    {
        var ui = Departed();
        var lever = Lever(ui);
        // One press from rest moves the lever from 0 to 10. The key is already up again when
        // Holder is read, so the keyboard keeps the lever without a key down.
        Tap(Key.Up);
        Assert.Equal(10f, lever.Value);
        Assert.Equal(InputDevice.Keyboard, lever.Holder);
        Assert.Equal(TrainState.Move, MainController.trainState);

        UiTestScene.Seconds(2);
        Assert.Equal(TrainState.Move, MainController.trainState);
        Assert.Equal(10f, lever.Value);
        // With the lever left at 10, the speed should have settled near 10 after two seconds.
        Assert.InRange(ui.Main.speedCamera, 8f, 12f);

        // Held, it keeps rising smoothly after the first notch.
        Press(Key.W);
        // W is the second default key for lever up. The hold starts at 10, and a single notch
        // would reach only 20, so a value of at least 100 proves continuous movement.
        UiTestScene.Seconds(1);
        Release(Key.W);
        UiTestScene.Frames(1);
        Assert.InRange(lever.Value, 100f, 120f);
        Assert.Equal(InputDevice.Keyboard, lever.Holder);
    }

    /// <summary>
    /// The target is the nearest multiple of ten strictly in the given direction. From 57 that is
    /// 60 upwards and 50 downwards, while from 60, already on a notch, it is 70 or 50. Negative
    /// values follow the same rule: -3 goes up to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 10f)]
    [InlineData(57f, 1, 60f)]
    [InlineData(60f, 1, 70f)]
    [InlineData(60f, -1, 50f)]
    [InlineData(57f, -1, 50f)]
    [InlineData(0f, -1, -10f)]
    [InlineData(-3f, 1, 0f)]
    public void A_tap_moves_to_the_next_notch_of_ten_that_way(float from, int direction, float to) =>
        Assert.Equal(to, KeyboardLeverHand.NextNotch(from, direction));

    /// <summary>
    /// Pins the edges of the zones: -5 still counts as power and -5.5 as station brake, while the
    /// emergency zone includes -210 itself.
    /// </summary>
    [Theory]
    [InlineData(240f, LeverZone.Power)]
    [InlineData(0f, LeverZone.Power)]
    [InlineData(-5f, LeverZone.Power)]      // just below 0 still drives, so a moving train can settle
    [InlineData(-5.5f, LeverZone.StationBrake)]
    [InlineData(-60f, LeverZone.StationBrake)]
    [InlineData(-180f, LeverZone.StationBrake)]
    [InlineData(-209f, LeverZone.StationBrake)]
    [InlineData(-210f, LeverZone.Emergency)]
    [InlineData(-240f, LeverZone.Emergency)]
    public void The_notches_below_zero(float value, LeverZone zone) => Assert.Equal(zone, LeverNotches.ZoneOf(value));

    [Fact]
    public void Moving_the_lever_below_zero_with_keys_lets_go_and_the_handle_springs_back()
    {
        var ui = Departed();
        var lever = Lever(ui);
        Tap(Key.Up);
        Tap(Key.Up);
        UiTestScene.Seconds(1);
        Press(Key.Down);
        // The lever starts near 20. Waiting out the repeat delay and 15 frames more gives the
        // smooth movement time to pass zero, which needs more than two notches down.
        UiTestScene.Frames(KeyboardLeverHand.RepeatDelayFrames + 15);
        Assert.True(lever.Value < 0f);
        Assert.Equal(TrainState.Stop, MainController.trainState);
        Assert.Equal(InputDevice.Keyboard, lever.Holder);

        Release(Key.Down);
        UiTestScene.Frames(1);
        Assert.Equal(InputDevice.None, lever.Holder);
        // The spring back is checked one frame after the release, while the train needs the
        // seconds below to come to rest.
        Assert.True(lever.Value >= 0f);
        UiTestScene.Seconds(3);
        Assert.Equal(TrainState.None, MainController.trainState);
    }

    [Fact]
    public void The_mouse_and_the_keys_take_the_lever_over_from_each_other_without_a_jump()
    {
        var ui = Departed();
        var lever = Lever(ui);
        // Six taps of ten each give exactly 60.
        for (int i = 0; i < 6; i++) Tap(Key.Up);
        Assert.Equal(60f, lever.Value);

        // Grabs the handle where it stands, so any large change in value would be a jump. The
        // range of one either way allows for converting value to point and back.
        Pointer.QueueDownOn(lever.Owner, lever.PointOf(lever.Value));
        UiTestScene.Frames(1);
        Assert.Equal(InputDevice.Pointer, lever.Holder);
        Assert.InRange(lever.Value, 59f, 61f);

        Tap(Key.Up);
        Assert.Equal(InputDevice.Keyboard, lever.Holder);
        // The next notch above 60 is 70. Had the mouse left the value slightly under 60, the tap
        // would have stopped at 60, so this also checks that the grab didn't shift it down.
        Assert.Equal(70f, lever.Value);

        // The mouse, still down, no longer moves or releases the lever the keyboard holds.
        Pointer.QueueMove(lever.PointOf(200f));
        Pointer.QueueUp(lever.PointOf(200f));
        UiTestScene.Frames(1);
        Assert.Equal(70f, lever.Value);
        Assert.Equal(InputDevice.Keyboard, lever.Holder);
        Assert.Equal(TrainState.Move, MainController.trainState);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.H)]
    [InlineData(Key.D)]
    [InlineData(Key.R)]
    [InlineData(Key.Up)]
    [InlineData(Key.S)]
    public void Keys_do_nothing_under_the_upgrade_panel(Key key)
    {
        var ui = Departed();
        ui.Main.currentPass = new Train.Pass { wagonReservePass = 100 };
        // A known balance, so that any key which earned or spent money under the panel would show
        // as a difference from 5000.
        Store.SetInt(StoreKeys.AllMoney, 5000);
        UiTestScene.Click(ui.Find(ui.Cabin(1), "setprefs"));
        Assert.True(ui.Layers.prefsMenu.ActiveSelf);
        Assert.Equal(TrainState.StopAll, MainController.trainState);

        // Holding for a second covers the press, the repeat while held and the release, each of
        // which could act on its own.
        Press(key);
        UiTestScene.Seconds(1);
        Release(key);
        UiTestScene.Frames(1);

        Assert.Equal(5000, Store.GetInt(StoreKeys.AllMoney));
        // This counter goes up by one for each horn press on the bare cab, so zero means that the
        // horn stayed silent.
        Assert.Equal(0, MissionController.reportCounts[5]);
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        Assert.Equal(DoorState.Closed, MainController.doorState);
        Assert.Equal(InputDevice.None, Lever(ui).Holder);
        Assert.False(ui.Main.emergencyStop);
        Assert.False(ui.Main.currentTrain!.wiper1.GetComponent<Animation>()!.IsPlaying);
    }

    [Fact]
    public void Keys_reach_the_emergency_stop_horn_doors_and_wipers_on_the_bare_cab_and_a_release_always_lets_go()
    {
        var ui = Departed();
        Press(Key.Space);
        UiTestScene.Frames(1);
        Assert.True(ui.Main.emergencyStop);
        // Covered while held: the release still reaches the button.
        ui.Layers.prefsMenu.SetActive(true);
        Release(Key.Space);
        UiTestScene.Frames(1);
        Assert.False(ui.Main.emergencyStop);
        ui.Layers.prefsMenu.SetActive(false);

        Tap(Key.H);
        Assert.Equal(1, MissionController.reportCounts[5]);
        Tap(Key.R);
        Assert.True(ui.Main.currentTrain!.wiper1.GetComponent<Animation>()!.IsPlaying);
        Tap(Key.D);
        // Pressing the doors key away from the doors' own routine is visible through the train
        // state, which becomes Station.
        Assert.Equal(TrainState.Station, MainController.trainState);
    }

    [Fact]
    public void The_pads_triggers_are_a_hand_on_the_lever()
    {
        var ui = Departed();
        var lever = Lever(ui);
        Gamepad.ReportAxis(PadAxis.RightTrigger, 0.5f);
        UiTestScene.Frames(1);
        Assert.Equal(InputDevice.Pad, lever.Holder);
        // The right trigger scales over the power range: 0.5 of 240 is 120.
        Assert.Equal(120f, lever.Value);
        Assert.Equal(TrainState.Move, MainController.trainState);

        // The left trigger pressed home is EB: the emergency stop is held, the lever let go.
        Gamepad.ReportAxis(PadAxis.RightTrigger, 0f);
        // Both axes change before the next frame, so the pad passes from power to emergency
        // without a frame in which neither trigger is pulled.
        Gamepad.ReportAxis(PadAxis.LeftTrigger, 1f);
        UiTestScene.Frames(1);
        Assert.Equal(InputDevice.Pad, lever.Holder);
        Assert.True(ui.Main.emergencyStop);
        Assert.Equal(TrainState.Stop, MainController.trainState);

        Gamepad.ReportAxis(PadAxis.LeftTrigger, 0f);
        UiTestScene.Frames(1);
        Assert.Equal(InputDevice.None, lever.Holder);
        Assert.False(ui.Main.emergencyStop);
        Assert.True(lever.Value >= 0f);

        Gamepad.ReportDown(PadButton.X);
        UiTestScene.Frames(1);
        Gamepad.ReportUp(PadButton.X);
        // No frame runs after the button goes up, so the count must come from the press.
        Assert.Equal(1, MissionController.reportCounts[5]);
    }

    [Fact]
    public void Keys_do_nothing_while_no_cab_is_on_screen()
    {
        var ui = Load();
        // Only the start screen is up here, with no run begun.
        Press(Key.Up);
        Press(Key.H);
        UiTestScene.Frames(3);
        Release(Key.Up);
        Release(Key.H);
        Assert.Equal(TrainState.None, MainController.trainState);
        Assert.Equal(0, MissionController.reportCounts[5]);
        ui.StartRun(1);
        // Leaving a run is the second way to have no cab on screen; the scene has built a train by
        // then, and Space must still do nothing.
        ui.Screen.Back();
        Tap(Key.Space);
        Assert.False(ui.Main.emergencyStop);
    }
}
