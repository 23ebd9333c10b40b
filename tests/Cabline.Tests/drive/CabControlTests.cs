/*
 * Runs the cab's buttons in a full game scene: each test starts a run through DriveScene.Run,
 * calls the MainController method behind a button and checks the wallet, the mission counts, the
 * sounds or the animations. Train state, mission counts and the settings store are static, so the
 * constructor resets them before each test and the class stays in the global state collection.
 * Game time moves only when a test runs frames, so checks straight after a press see what the
 * press itself did.
 */
using Cabline.Game.Drive;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Drive;

/// <summary>Emergency stop and its fines, horn, wipers and the ad buttons (the cab's keys: tests/Cabline.Tests/input).</summary>
[Collection("Global state")]
public sealed class CabControlTests
{
    public CabControlTests()
    {
        DriveScene.ResetAll();
        // Follows the reset because it writes to the current store, and precedes any Run so that
        // no tutorial step pauses the train.
        DriveScene.SkipTutorial();
    }

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>
    /// Indexed by the mission number itself. The tests compare absolute counts, so they rely on
    /// starting from zero.
    /// </summary>
    private static int Reports(int mission) => MissionController.reportCounts[mission];

    /// <summary>
    /// The fares are 100 × 5 + 10 × 15 + 2 × 40 = 730. Levels 0 to 3 cost 0.8, 0.5, 0.3 and 0.1 of
    /// that, so level 0 pays 584 and level 3 pays 73.
    /// </summary>
    [Theory]
    // brake level, state at the press, speed, fine on fares of 730
    [InlineData(0, TrainState.Stop, 60f, 584)]
    [InlineData(1, TrainState.Stop, 60f, 365)]
    [InlineData(2, TrainState.Move, 60f, 219)]
    [InlineData(3, TrainState.Stop, 60f, 73)]
    [InlineData(0, TrainState.None, 0f, 584)]   // at a standstill the press is charged all the same
    [InlineData(3, TrainState.None, 0f, 73)]
    [InlineData(4, TrainState.Stop, 60f, 0)]    // above level 3 an emergency stop costs nothing
    [InlineData(6, TrainState.None, 0f, 0)]
    public void Emergency_stop_fine_by_brake_level(int level, TrainState state, float speed, int fine)
    {
        var s = DriveScene.Run(1);
        Store.SetInt(StoreKeys.AllMoney, 50000);
        s.Main.currentPass = new Train.Pass { wagonReservePass = 100, wagonCoupePass = 10, wagonSVPass = 2 };
        s.Main.currentPrefs.currentBrake = level;
        MainController.trainState = state;
        s.Main.speedCamera = speed;
        // Starts above zero so that the clearing shows; a stop that costs nothing clears it too.
        s.Main.countNotFine = 4;
        s.Main.emergencyStopDown();
        Assert.Equal(50000 - fine, Store.GetInt(StoreKeys.AllMoney));
        Assert.Equal("$ " + (50000 - fine), s.Main.countMoneyChoose.Text);
        Assert.Equal(0, s.Main.countNotFine);
        Assert.True(s.Main.emergencyStop);
        Assert.True(s.Main.brakeS.IsPlaying);
        s.Main.emergencyStopUp();
        Assert.False(s.Main.emergencyStop);
    }

    [Fact]
    public void The_emergency_fine_is_the_share_the_configuration_gives_the_brake_level()
    {
        var s = DriveScene.Run(1);
        Store.SetInt(StoreKeys.AllMoney, 50000);
        s.Main.currentPass = new Train.Pass { wagonReservePass = 100, wagonCoupePass = 10, wagonSVPass = 2 };
        s.Main.currentPrefs.currentBrake = 1;
        // Differs from the shipped 0.5, which would cost 365, so the result proves the share is
        // read from the configuration: 730 × 0.25 = 182.5, charged as 182.
        s.Main.allBrake[1].emergencyStopCost = 0.25f;
        s.Main.emergencyStopDown();
        Assert.Equal(50000 - 182, Store.GetInt(StoreKeys.AllMoney));   // a quarter of 730, truncated
    }

    [Fact]
    public void A_fine_never_takes_the_wallet_below_zero()
    {
        var s = DriveScene.Run(1);
        Store.SetInt(StoreKeys.AllMoney, 100);
        // At 5 a passenger the fares are 5000, so the fine is far more than the 100 in the wallet.
        s.Main.currentPass = new Train.Pass { wagonReservePass = 1000 };
        s.Main.getFine(true);
        Assert.Equal(0, Store.GetInt(StoreKeys.AllMoney));
    }

    [Fact]
    public void Emergency_stops_count_for_mission_7_once_per_standstill_and_brake_only_with_the_lever_released()
    {
        var s = DriveScene.Run(1);
        s.Main.touchSlider();
        s.Lever.Value = 160;
        s.Main.emergencyStopDown();
        // A second press in the same standstill adds nothing to the count.
        s.Main.emergencyStopDown();
        Assert.Equal(1, Reports(7));
        s.Main.speedCamera = 50f;
        Engine.RunFrame();
        Assert.True(s.Main.speedCamera > 50f);     // in Move the button does not brake

        // With the lever let go, the next frame takes the emergency loss less the load
        // (trainConst) as its speed step.
        s.Main.detachSlider();
        Engine.RunFrame();
        Assert.Equal(s.Main.CurrentBrake.emergencyStop - s.Main.trainConst, s.Main.speedConst, 5);
        DriveScene.Seconds(2f);
        Assert.Equal(TrainState.None, MainController.trainState);
        // The train has moved and come to rest again, so this press counts anew.
        s.Main.emergencyStopDown();
        Assert.Equal(2, Reports(7));
    }

    [Fact]
    public void Horn_sounds_once_per_two_seconds_and_counts_for_mission_5_each_time()
    {
        var s = DriveScene.Run(2);
        s.Main.beepButton();
        Assert.True(s.Main.beepSounds[1].IsPlaying);
        s.Main.beepButton();
        Assert.Equal(1, Reports(5));
        DriveScene.Seconds(1.9f);
        s.Main.beepButton();
        Assert.Equal(1, Reports(5));
        // Now 2.1 seconds after the first horn. The refused press at 1.9 seconds did not restart
        // the wait, or this one would be refused too.
        DriveScene.Seconds(0.2f);
        s.Main.beepButton();
        Assert.Equal(2, Reports(5));
    }

    [Fact]
    public void Horn_is_ignored_while_a_tutorial_step_is_in_progress_but_the_wipers_work()
    {
        var s = DriveScene.Run(1);
        // Set by hand, since the constructor marked the tutorial steps done.
        TutorialController.currentTutorB = true;
        s.Main.beepButton();
        Assert.Equal(0, Reports(5));
        s.Main.wiperButton();
        Assert.True(s.Cab.wiper1.GetComponent<Animation>()!.IsPlaying);
    }

    [Fact]
    public void Wiper_button_starts_both_blades_looping_with_the_motion_sound_and_a_second_press_lets_them_run_out()
    {
        var s = DriveScene.Run(1);
        var first = s.Cab.wiper1.GetComponent<Animation>()!;
        var second = s.Cab.wiper2!.GetComponent<Animation>()!;
        s.Main.wiperButton();
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.Equal((WrapMode.Loop, WrapMode.Loop), (first.WrapMode, second.WrapMode));
        Assert.True(s.Main.wiperSounds[0].IsPlaying);
        Assert.True(s.Main.wiperS.IsPlaying);
        DriveScene.Seconds(2.5f);
        Assert.True(first.IsPlaying);

        // Switching off only ends the looping, so the blades finish their sweep while the motion
        // sound stops at once.
        s.Main.wiperButton();
        Assert.Equal((WrapMode.Default, WrapMode.Default), (first.WrapMode, second.WrapMode));
        Assert.False(s.Main.wiperSounds[0].IsPlaying);
        // Within one sweep the blades are back at rest.
        DriveScene.Seconds(WiperSweep.CycleSeconds + 0.1f);
        Assert.False(first.IsPlaying || second.IsPlaying);

        // The next run starts with the blades at rest.
        s.Main.wiperButton();
        // Leaves the run with the wipers still on: going back must silence them, and the next
        // start must put the blades at rest.
        s.Screen.Back();
        Assert.False(s.Main.wiperSounds[0].IsPlaying);
        s.StartRun(1);
        Assert.False(first.IsPlaying);
    }

    [Fact]
    public void Every_third_press_of_the_ad_button_asks_for_an_interstitial_and_enabling_starts_the_count_again()
    {
        var s = DriveScene.Run(1);
        int Ads() => AdRequestLog.Requests.Count(r => r.op == "interstitial");
        // Presses 3 and 6 ask for an ad; press 7 leaves one counted towards the next.
        for (int press = 1; press <= 7; press++) s.Main.OnClickIndex();
        Assert.Equal(2, Ads());
        s.Main.Enabled = false;
        s.Main.Enabled = true;
        // Had the count of one survived the disabling, the second of these presses would be the
        // third and ask for an ad.
        s.Main.OnClickIndex();
        s.Main.OnClickIndex();
        Assert.Equal(2, Ads());
        s.Main.OnClickIndex();
        Assert.Equal(3, Ads());
        // This button asks at once, whatever the press count.
        s.Main.OnClickAd();
        Assert.Equal(4, Ads());
    }
}
