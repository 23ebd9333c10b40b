/*
 * Exercises the train's motion by setting lever, speed or state on a live scene and then running
 * frames. touchSlider puts the train in Move, detachSlider releases the lever so that it brakes,
 * and a standstill ends in None. Many tests write speedCamera directly to reach the interesting
 * step without a long run-up. Train state is static, so the constructor resets it before a scene
 * is made. Sounds, background tasks, the kilometre counter and the needles are checked as results
 * of the same steps.
 */
using Cabline.Game.Drive;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Platform;
using Xunit.Abstractions;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Drive;

/// <summary>The motion step on a live scene: tuning, top speed, standstill, pause and the lever handlers.</summary>
[Collection("Global state")]
public sealed class MotionTests
{
    private readonly ITestOutputHelper output;

    public MotionTests(ITestOutputHelper output)
    {
        this.output = output;
        DriveScene.ResetAll();
        DriveScene.SkipTutorial();
    }

    [Fact]
    public void Train_1_with_its_defaults_reaches_100_in_8_to_12_seconds_and_stops_within_a_few_hundred_units()
    {
        var s = DriveScene.Run(1);
        s.Main.touchSlider();
        s.Lever.Value = s.Lever.MaxValue;
        int frames = 0;
        // The frame cap ends the loop after 30 seconds at 60 frames a second. A train that never
        // reaches 100 then fails the range check below instead of hanging the test.
        while (s.Main.speedCamera < 100f && frames < 60 * 30)
        {
            Engine.RunFrame();
            frames++;
        }
        float seconds = frames / (float)FrameClock.FramesPerSecond;
        output.WriteLine($"0 to 100 km/h: {seconds:F2} s over {s.CamZ - WorldPieces.CameraStart.Z:F0} units");
        Assert.InRange(seconds, 8f, 12f);

        // Released at 100: the station brake alone brings the train to rest.
        float from = s.CamZ;
        s.Main.detachSlider();
        frames = 0;
        // None marks the standstill. The cap of 3600 frames allows a minute for it.
        while (MainController.trainState != TrainState.None && frames < 60 * 60)
        {
            Engine.RunFrame();
            frames++;
        }
        float distance = s.CamZ - from;
        output.WriteLine($"100 km/h to rest under the station brake: {distance:F0} units in {frames / 60f:F2} s");
        Assert.InRange(distance, 150f, 600f);
        Assert.Equal(0f, s.Main.speedCamera);
    }

    [Fact]
    public void Emergency_brake_stops_much_shorter_than_the_station_brake()
    {
        // Runs a complete drive for one kind of brake and returns the units covered from the
        // release at 100 to rest. The state is reset inside, so the second drive does not start
        // with what the first one left behind.
        float Stop(bool emergency)
        {
            DriveScene.ResetAll();
            DriveScene.SkipTutorial();
            var s = DriveScene.Run(1);
            s.Main.touchSlider();
            s.Lever.Value = s.Lever.MaxValue;
            while (s.Main.speedCamera < 100f) Engine.RunFrame();
            float from = s.CamZ;
            s.Main.detachSlider();
            // The lever is released in both cases, so the emergency brake is the one difference
            // between the two distances.
            if (emergency) s.Main.emergencyStopDown();
            while (MainController.trainState != TrainState.None) Engine.RunFrame();
            return s.CamZ - from;
        }
        float station = Stop(false), emergency = Stop(true);
        output.WriteLine($"from 100 km/h: station brake {station:F0} units, emergency brake {emergency:F0} units");
        Assert.True(emergency < station / 2f, $"emergency {emergency}, station {station}");
    }

    /// <summary>
    /// startOfStep is the speed that the frame's gain is added to. From 130, train 1 is first cut
    /// to 120, while trains 2 and 3 go on from 130.
    /// </summary>
    [Theory]
    [InlineData(1, 120f)]
    [InlineData(2, 130f)]
    [InlineData(3, 130f)]
    public void Only_train_1_is_cut_back_to_120(int train, float startOfStep)
    {
        var s = DriveScene.Run(train);
        s.Main.currentPrefs.currentEngine = 3;   // top speed 200: the engine allows more
        s.Main.touchSlider();
        s.Lever.Value = s.Lever.MaxValue;
        // The speed is written past 120 by hand, so a single frame shows whether the cut applies.
        s.Main.speedCamera = 130f;
        Engine.RunFrame();
        // speedConst is read after the frame, because it then holds the gain which that frame
        // added.
        float gain = s.Main.speedConst;
        Assert.True(gain > 0f);
        Assert.Equal(startOfStep + gain, s.Main.speedCamera, 4);
    }

    [Fact]
    public void Speed_never_passes_the_engine_levels_top()
    {
        var s = DriveScene.Run(2);
        var top = s.Main.CurrentEngine.highSpeedLimit;
        s.Main.touchSlider();
        s.Lever.Value = s.Lever.MaxValue;
        // With 0.01 left to the top, an unclamped step would overshoot. Exact equality after three
        // frames shows that the speed is held at the limit and does not swing around it.
        s.Main.speedCamera = top - 0.01f;
        DriveScene.Frames(3);
        Assert.Equal(top, s.Main.speedCamera);
    }

    [Fact]
    public void Released_lever_brakes_to_a_standstill_and_the_train_goes_idle()
    {
        var s = DriveScene.Run(1);
        s.Main.touchSlider();
        // A speed of 5 is low enough for the brake to finish within the 30 frames run below.
        s.Main.speedCamera = 5f;
        s.Main.detachSlider();
        // Both flags are cleared first, so finding them true afterwards proves that coming to rest
        // set them.
        s.Main.startEmergencyStop = false;
        s.Main.startRepeatAll = false;
        DriveScene.Frames(30);
        Assert.Equal(TrainState.None, MainController.trainState);
        Assert.Equal(0f, s.Main.speedCamera);
        Assert.True(s.Main.startRepeatAll);
        Assert.True(s.Main.startEmergencyStop);
        // While braking the lever follows the speed down.
        Assert.True(s.Lever.Value <= 0.5f);
    }

    [Fact]
    public void Lever_pulled_below_the_speed_at_a_standstill_ends_Move()
    {
        var s = DriveScene.Run(1);
        // The range is widened below zero so that the lever can lie under a speed of 0.
        s.Lever.MinValue = -10f;
        s.Main.touchSlider();
        s.Lever.Value = -10f;
        s.Main.speedCamera = 0f;
        Engine.RunFrame();
        Assert.Equal(TrainState.None, MainController.trainState);
        // The step must end at exactly 0 and not carry the speed below it towards the lever's -10.
        Assert.Equal(0f, s.Main.speedCamera);
    }

    [Fact]
    public void Pause_holds_the_train_and_resume_from_driving_leaves_it_braking()
    {
        var s = DriveScene.Run(1);
        s.Main.touchSlider();
        s.Lever.Value = 80;
        DriveScene.Seconds(2);
        float speed = s.Main.speedCamera, z = s.CamZ;
        s.Main.stopTrainMotion();
        // Frames go on running during the pause, and neither speed nor position may change in
        // them.
        DriveScene.Frames(20);
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        Assert.Equal((speed, z), (s.Main.speedCamera, s.CamZ));
        // A second pause keeps the state from before the first.
        s.Main.stopTrainMotion();
        s.Main.startTrainMotion();
        // The train was in Move before the pause but comes back in Stop, so it brakes until the
        // lever is touched again.
        Assert.Equal(TrainState.Stop, MainController.trainState);
        Assert.True(s.Main.startRepeatAll);
    }

    [Theory]
    [InlineData(TrainState.Station)]
    [InlineData(TrainState.StopAll)]
    public void At_a_station_or_paused_the_lever_is_held_at_0_and_its_release_does_nothing(TrainState state)
    {
        var s = DriveScene.Run(1);
        // The state is written directly, which tests the lever handlers without a station visit or
        // a pause.
        MainController.trainState = state;
        s.Lever.Value = 50;
        s.Main.moveSlider();
        Assert.Equal(0f, s.Lever.Value);
        // Release would normally lead to Stop and touch to Move. Here both calls must leave the
        // state as it was.
        s.Main.detachSlider();
        s.Main.touchSlider();
        Assert.Equal(state, MainController.trainState);
    }

    [Fact]
    public void Touching_the_lever_at_low_speed_plays_the_start_sound_then_the_engine_9_seconds_later()
    {
        var s = DriveScene.Run(1);
        s.Main.touchSlider();
        s.Lever.Value = s.Lever.MaxValue;
        Assert.True(s.Main.startS.IsPlaying);
        var engine = s.Main.engineSounds[s.Main.currentPrefs.currentEngine];
        // A second touch while the start sound plays changes only the state.
        MainController.trainState = TrainState.Stop;
        // The task object is kept for a reference comparison. The same instance after the second
        // touch means that the 9 second wait was not started anew.
        var task = s.Main.runSoundWaitCor;
        s.Main.touchSlider();
        Assert.Equal(TrainState.Move, MainController.trainState);
        Assert.Same(task, s.Main.runSoundWaitCor);
        // Accelerating all the while (no braking step, which would stop the engine sound).
        DriveScene.Seconds(8.9f);
        Assert.False(engine.IsPlaying);
        // 8.9 and 0.2 seconds put the two checks on either side of the 9 second mark.
        DriveScene.Seconds(0.2f);
        Assert.True(engine.IsPlaying);
        Assert.False(s.Main.startS.IsPlaying);
    }

    [Fact]
    public void Cruising_at_the_held_lever_keeps_the_engine_humming_and_pulling_it_back_brakes_with_the_squeal()
    {
        var s = DriveScene.Run(1);
        // The silent device records the names of played clips, so a sound that starts and ends
        // between two checks is still counted.
        var device = (SilentAudioDevice)Audio.Device;
        s.Main.touchSlider();
        s.Lever.Value = 60f;
        DriveScene.Seconds(15f);   // up to 60, the engine takes over from the start sound after 9 s
        var engine = s.Main.engineSounds[s.Main.currentPrefs.currentEngine];
        var brakes = s.Main.stopSounds[s.Main.currentPrefs.currentStop];
        // Squeals are counted after the run-up. An equal count after the 300 frames shows that
        // small corrections around 60 did not sound the brakes.
        int squeals = device.Played.Count(n => n == brakes.Clip?.Name);
        float low = float.MaxValue, high = float.MinValue;
        for (int f = 0; f < 300; f++)
        {
            Engine.RunFrame();
            low = Math.Min(low, s.Main.speedCamera);
            high = Math.Max(high, s.Main.speedCamera);
            Assert.True(engine.IsPlaying, $"the engine went quiet at frame {f}");
        }
        Assert.InRange(low, 59f, 61f);
        Assert.InRange(high, 59f, 61f);
        Assert.Equal(squeals, device.Played.Count(n => n == brakes.Clip?.Name));

        // A notch back is braking: the brakes sound and the engine stops.
        s.Lever.Value = 40f;
        Engine.RunFrame();
        Assert.True(brakes.IsPlaying);
        Assert.False(engine.IsPlaying);
        DriveScene.Seconds(5f);
        Assert.InRange(s.Main.speedCamera, 39f, 41f);
    }

    [Fact]
    public void Stops_and_starts_never_leave_more_than_one_rail_chain_and_one_block_chain_running()
    {
        var s = DriveScene.Run(1);
        // The baseline is taken once the run is up, so tasks that it already had running are not
        // counted against the chains.
        int before = Cabline.Platform.TaskScheduler.RunningCount;
        for (int k = 0; k < 20; k++)
        {
            // Moving, then a standstill shorter than any chain's wait, then moving again.
            s.Main.touchSlider();
            s.Lever.Value = 30f;
            DriveScene.Seconds(2f);
            s.Main.detachSlider();
            // Writing 0.01 brings the train to rest within two frames, before a waiting chain has
            // had time to end by itself.
            s.Main.speedCamera = 0.01f;
            DriveScene.Frames(2);
            Assert.Equal(TrainState.None, MainController.trainState);
        }
        s.Main.touchSlider();
        s.Lever.Value = 30f;
        DriveScene.Seconds(2f);
        // A chain left over from each of the 20 stops would push the difference far beyond 4.
        Assert.InRange(Cabline.Platform.TaskScheduler.RunningCount - before, 0, 2 + 2);   // the two chains, and at most the sound tasks
    }

    [Fact]
    public void Kilometre_counter_shows_the_stored_total_and_is_written_only_when_it_changes()
    {
        SettingsStore.Current.SetInt(StoreKeys.CountKm, 7);
        var s = DriveScene.Run(1);
        Assert.Equal("7 km", s.Main.countAllKm.Text);
        // The write count is compared over ten frames at a standstill, where the total does not
        // change and nothing may be stored.
        long writes = SettingsStore.Current.WriteCount;
        DriveScene.Frames(10);
        Assert.Equal(writes, SettingsStore.Current.WriteCount);
        // A jump to z 2500 adds two whole kilometres to the stored 7, giving 9. The remaining 500
        // units do not count yet.
        s.Camera.Position = s.Camera.Position with { Z = 2500f };
        Engine.RunFrame();
        Assert.Equal(9, SettingsStore.Current.GetInt(StoreKeys.CountKm));
        Assert.Equal("9 km", s.Main.countAllKm.Text);
        Assert.Equal(9, MissionController.lastValues[18]);
    }

    [Fact]
    public void Needles_turn_with_the_speed()
    {
        var s = DriveScene.Run(1);
        s.Main.speedCamera = 80f;
        s.Main.rotateArrows();
        // The needles turn in the negative direction and the angle is read back within a full
        // circle. At speed 80 that gives 260 for the speed needle and 360 - 72.73 = 287.27 for the
        // other.
        Assert.Equal(360f - 100f, s.Cab.speedArrow.LocalEulerAngles.Z, 2);
        Assert.Equal(360f - 80f / 1.1f, s.Cab.tahoArrow.LocalEulerAngles.Z, 2);
    }
}
