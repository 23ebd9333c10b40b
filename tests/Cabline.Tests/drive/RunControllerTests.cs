/*
 * Follows the game from launch to quit: loading the scene, choosing a train, starting a run,
 * leaving it and closing the app. Results are read from the settings store, the analytics events,
 * the screens and the controller's fields. The store carries state from one launch to the next,
 * while class-wide state must be reset separately to imitate a relaunch. Values that loading reads
 * are therefore stored before Load, and values that a run reads before StartRun. The constructor
 * resets everything, and tests that are not about the tutorial skip it before loading.
 */
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Drive;

/// <summary>Creation, first frame, run start and end, the back key, app quit and the choice screen.</summary>
[Collection("Global state")]
public sealed class RunControllerTests
{
    public RunControllerTests() => DriveScene.ResetAll();

    /// <summary>
    /// Looked up on each use and not kept in a field, so the tests read whichever store is current
    /// after a reset.
    /// </summary>
    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>
    /// Counts the recorded analytics events with exactly this name since the log was last cleared.
    /// </summary>
    private static int Events(string name) => AnalyticsClient.Events.Count(e => e.name == name);

    [Fact]
    public void First_start_grants_3000_resets_the_tutorial_and_counts_the_launch_and_a_second_start_changes_nothing()
    {
        // Steps 3 and 11 are marked as done beforehand, so that the reset of steps 1 to 10 and the
        // survival of step 11 are both visible.
        Store.SetInt(StoreKeys.Tutor(3), 1);
        Store.SetInt(StoreKeys.Tutor(11), 1);
        var s = DriveScene.Load();
        Assert.Equal(3000, Store.GetInt(StoreKeys.AllMoney));
        Assert.Equal("$ 3000", s.Main.countMoneyChoose.Text);
        for (int step = 1; step <= 10; step++) Assert.Equal(0, Store.GetInt(StoreKeys.Tutor(step)));
        Assert.Equal(1, Store.GetInt(StoreKeys.Tutor(11)));   // step 11 is not reset
        Assert.Equal((1, 1, 1, 1), (Store.GetInt(StoreKeys.Run), Store.GetInt(StoreKeys.Session), Store.GetInt(StoreKeys.FirstStarts), Store.GetInt(StoreKeys.FirstMoney)));
        var start = Assert.Single(AnalyticsClient.Events, e => e.name == "Start session");
        Assert.Equal(1, start.props["Session"]);
        Assert.Equal(TrainState.None, MainController.trainState);

        // Killed without the quit notice ("run" stays 1): the next start neither counts nor grants.
        Store.SetInt(StoreKeys.AllMoney, 120);
        // Step 3 is marked again and the money is 120, so a repeated reset or grant would show up
        // in the values read after the relaunch.
        Store.SetInt(StoreKeys.Tutor(3), 1);
        Relaunch();
        DriveScene.Load();
        Assert.Equal((120, 1, 1), (Store.GetInt(StoreKeys.AllMoney), Store.GetInt(StoreKeys.Session), Store.GetInt(StoreKeys.Tutor(3))));
        Assert.Equal(1, Events("Start session"));

        // After a quit ("run" 0) the launch counts again; deleting "firstmoney" grants 3000 again.
        Store.SetInt(StoreKeys.Run, 0);
        Store.DeleteKey(StoreKeys.FirstMoney);
        Relaunch();
        DriveScene.Load();
        // The two stored keys act separately: "run" at 0 lets the session count rise to 2, and the
        // missing "firstmoney" brings the 3000 back.
        Assert.Equal((3000, 2), (Store.GetInt(StoreKeys.AllMoney), Store.GetInt(StoreKeys.Session)));
        Assert.Equal(2, AnalyticsClient.Events.Where(e => e.name == "Start session").Last().props["Session"]);
    }

    /// <summary>Class-wide state back to an app start, keeping the store (a relaunch; loading the scene again replaces the old one).</summary>
    private static void Relaunch()
    {
        MainController.ResetStatics();
        Buyer.Reset();
        ScreenController.ResetStatics();
        TutorialController.Reset();
    }

    [Fact]
    public void Back_on_the_start_screen_quits_and_anywhere_else_leaves_the_run()
    {
        DriveScene.SkipTutorial();
        var s = DriveScene.Load();
        Assert.True(s.Screen.startScreen.ActiveSelf);

        s.StartRun(1);
        Assert.False(s.Screen.startScreen.ActiveSelf);
        // Press and release are both reported before the frame, so one frame has to handle the
        // whole key stroke.
        Keyboard.ReportDown(Key.Back);
        Keyboard.ReportUp(Key.Back);
        Engine.RunFrame();
        Assert.Contains("Escape", Log.Lines);
        Assert.False(Application.QuitRequested);
        Assert.True(s.Screen.startScreen.ActiveSelf);
        Assert.Empty(s.Main.stationArray);
        // Leaving by the back key ends the run, which removes its stations and reports the end
        // once.
        Assert.Equal(1, Events("End train.Pressed"));

        // The first press led back to the start screen, so the same key now quits.
        Keyboard.ReportDown(Key.Back);
        Keyboard.ReportUp(Key.Back);
        Engine.RunFrame();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Kilometres_driven_in_a_run_stay_in_the_total_after_back_and_count_on_in_the_next_run()
    {
        DriveScene.SkipTutorial();
        Store.SetInt(StoreKeys.CountKm, 7);
        var s = DriveScene.Load();
        s.StartRun(1);
        // closeDoors works both ways: the first call opens the doors and the second closes them.
        // The waits let the passengers change and the departure finish before the cab is moved.
        s.Main.closeDoors();
        DriveScene.Seconds(3f);
        s.Main.closeDoors();
        DriveScene.Seconds(1.6f);
        s.Camera.Position = s.Camera.Position with { Z = 3500f };
        // Stop is the state of a released lever, so the next frame runs as part of a drive. At z
        // 3500 it adds 3 to the stored 7.
        MainController.trainState = TrainState.Stop;
        Engine.RunFrame();
        Assert.Equal(10, Store.GetInt(StoreKeys.CountKm));

        // Back to the start screen; its frames go on running the motion step.
        Keyboard.ReportDown(Key.Back);
        Keyboard.ReportUp(Key.Back);
        DriveScene.Seconds(1f);
        Assert.True(s.Screen.startScreen.ActiveSelf);
        // The total must stay at 10 while the start screen's frames run, neither losing the run's
        // 3 km nor adding them again.
        Assert.Equal(10, Store.GetInt(StoreKeys.CountKm));

        s.StartRun(1);
        Assert.StartsWith("10", s.Main.countAllKm.Text);
        s.Main.closeDoors();
        DriveScene.Seconds(3f);
        s.Main.closeDoors();
        DriveScene.Seconds(1.6f);
        s.Camera.Position = s.Camera.Position with { Z = 2100f };
        MainController.trainState = TrainState.Stop;
        Engine.RunFrame();
        // The second run counts from its own start: 10 stored plus 2 whole kilometres at z 2100.
        Assert.Equal(12, Store.GetInt(StoreKeys.CountKm));
    }

    [Fact]
    public void Run_start_binds_the_cab_saves_a_new_trains_defaults_and_reads_them_back_next_time()
    {
        DriveScene.SkipTutorial();
        Store.SetInt(StoreKeys.CountKm, 12);
        Store.SetInt(StoreKeys.CountPassTravel, 345);
        var s = DriveScene.Load();
        s.StartRun(2);
        // Cabins are indexed by train number, whereas allPrefs and allTrainSprites start at 0, so
        // train 2 uses index 1 there.
        Assert.Same(s.Cabins[2], s.Cab.cabin);
        Assert.True(s.Cabins[2].ActiveSelf);
        Assert.NotNull(s.Cab.wiper2);
        Assert.Equal(0f, s.Lever.Value);
        Assert.True(s.Cab.greenDoor.ActiveSelf);
        Assert.False(s.Cab.redDoor.ActiveSelf || s.Cab.displayStop.ActiveSelf || s.Cab.displayPlace.ActiveSelf || s.Cab.displayPassed.ActiveSelf);
        Assert.False(s.Screen.chooseMenu.ActiveSelf);

        var defaults = s.Main.allPrefs[1];
        // The store had no record for this train, so starting the run has to write the defaults
        // there.
        Assert.Equal(PrefsJson.ToJson(defaults), Store.GetString(StoreKeys.TrainPrefs(2)));
        Assert.Equal(MainController.WagonCount(defaults).ToString(), s.Main.countWagons.Text);
        // The expected load is computed with the same function that the shop refresh test uses,
        // which ties both paths to one formula.
        Assert.Equal(MainController.LoadTerm(defaults, s.Main.allEngine), s.Main.trainConst);
        Assert.Equal(s.Main.allTrainSprites[1].textColor, MainController.trainText);
        Assert.Equal(s.Main.allTrainSprites[1].textColor, s.Main.countWagons.Color);
        Assert.Same(s.Main.allTrainSprites[1].ic_km, SFun.getChildSceneObject(s.Screen.gameMenu, "ic_km")!.GetComponent<UiImage>()!.Sprite);
        Assert.Equal("12" + LanguageController.kmS[LanguageController.langNum], s.Main.countAllKm.Text);
        Assert.Equal(12, s.Main.countKm);
        var start = Assert.Single(AnalyticsClient.Events, e => e.name == "Start train.Pressed");
        Assert.Equal((2, 3000), ((int)start.props["Train"], (int)start.props["Money"]));
        Assert.Equal(0, Store.GetInt(StoreKeys.Start));

        // A stored record wins over the defaults, and the load follows it.
        s.Screen.Back();
        // The record is replaced after the run has ended, and the next StartRun has to read it
        // from the store. Its 6 and 4 wagons make the label 10 and the load 10 * 0.03 = 0.3.
        Store.SetString(StoreKeys.TrainPrefs(2), "{\"wagonReserve\":6,\"wagonCoupe\":4,\"wagonSV\":0,\"currentEngine\":1,\"currentStop\":2,\"currentBrake\":3}");
        s.StartRun(2);
        Assert.Equal((6, 4, 2, 3), (s.Main.currentPrefs.wagonReserve, s.Main.currentPrefs.wagonCoupe, s.Main.currentPrefs.currentStop, s.Main.currentPrefs.currentBrake));
        Assert.Equal(0.3f, s.Main.trainConst, 5);
        Assert.Equal("10", s.Main.countWagons.Text);
    }

    [Fact]
    public void Train_3_has_a_single_wiper_blade()
    {
        DriveScene.SkipTutorial();
        var s = DriveScene.Load();
        Store.SetInt(StoreKeys.Choose3, 1);
        s.StartRun(3);
        // Code that moves the wipers has to accept a missing second blade. The button is pressed
        // next to show that the first still runs.
        Assert.Null(s.Cab.wiper2);
        s.Main.wiperButton();
        Assert.True(s.Cab.wiper1.GetComponent<Animation>()!.IsPlaying);
        Assert.True(s.Main.wiperSounds[2].IsPlaying);
    }

    [Fact]
    public void Tutorial_step_1_points_at_the_doors_at_run_start_and_opening_them_completes_it()
    {
        // The tutorial is not skipped here, so step 1 is still open when the run starts.
        var s = DriveScene.Load();
        s.StartRun(1);
        Assert.Equal(1, s.Tutorial.currentTutor);
        Assert.Contains(1, s.Tutorial.shownSteps);
        Assert.False(s.Tutorial.overlayTap);
        // At this point the doors are shut, so the call opens them. That stores step 1 as done and
        // puts the train in Station.
        s.Main.closeDoors();
        Assert.Equal(1, Store.GetInt(StoreKeys.Tutor(1)));
        Assert.Equal(TrainState.Station, MainController.trainState);
        // The chained step 2 locks the cab's controls.
        Assert.True(TutorialController.currentTutorB);
        s.Main.beepButton();
        // startBeep is still true after the press, as the locked controls leave it.
        Assert.True(s.Main.startBeep);
        // Leaving the run has to release the lock as well, or the controls would stay dead in the
        // next one.
        s.Screen.Back();
        Assert.False(TutorialController.currentTutorB);
        Assert.False(s.Tutorial.endTutor);
    }

    [Fact]
    public void Quitting_during_a_drive_reports_it_and_quitting_from_the_choice_screen_reports_only_the_session()
    {
        DriveScene.SkipTutorial();
        var s = DriveScene.Load();
        s.StartRun(1);
        // The kilometres are written directly so that the quit report has a value other than 0 to
        // carry.
        s.Main.currentKm = 3;
        Engine.QuitNow();
        var quit = Assert.Single(AnalyticsClient.Events, e => e.name == "End train.Quit");
        Assert.Equal((3000, 3, 0, 0), ((int)quit.props["Money"], (int)quit.props["Km"], (int)quit.props["Stop stations"], (int)quit.props["Passed stations"]));
        // The session's end must be the last event, after the report of the run that was cut off.
        Assert.Equal("End session", AnalyticsClient.Events[^1].name);
        // Quitting sets "run" back to 0, which is what lets the next launch be counted.
        Assert.Equal(0, Store.GetInt(StoreKeys.Run));

        DriveScene.ResetAll();
        // The second half quits without having started a run, so the session's end is reported and
        // no train's end.
        Store.SetInt(StoreKeys.Start, 0);
        DriveScene.Load();
        Engine.QuitNow();
        Assert.Equal(0, Events("End train.Quit"));
        Assert.Equal(1, Events("End session"));
    }

    [Fact]
    public void Quitting_after_a_launch_that_was_not_counted_sends_nothing()
    {
        var s = DriveScene.Load();
        // "run" at 0 stands for a launch that was not counted. Quitting then has no session to
        // close.
        Store.SetInt(StoreKeys.Run, 0);
        Engine.QuitNow();
        Assert.Equal(0, Events("End session"));
        Assert.NotNull(s);
    }

    [Fact]
    public void Choice_screen_shows_locked_trains_and_opens_train_2_the_frame_after_its_video()
    {
        var s = DriveScene.Load();
        // Looks the picture up anew on each call, so the checks after the frame see the refreshed
        // sprite.
        Sprite? Picture(int n) => SFun.getChildSceneObject(s.Screen.chooseMenu, "choose" + n)!.GetComponent<UiImage>()!.Sprite;
        Assert.Same(s.Main.allTrainSprites[1].chooseLocked, Picture(2));
        Assert.Same(s.Main.allTrainSprites[2].chooseLocked, Picture(3));

        Store.SetInt(StoreKeys.Choose2, 1);
        // The video's end is signalled through this static field. The next frame refreshes the
        // pictures from the store and sets the field back to None, so the signal is used once.
        MainController.videoType = VideoType.CompletedChoose;
        Engine.RunFrame();
        Assert.Equal(VideoType.None, MainController.videoType);
        Assert.Same(s.Main.allTrainSprites[1].chooseOpen, Picture(2));
        Assert.Same(s.Main.allTrainSprites[2].chooseLocked, Picture(3));
    }

    [Fact]
    public void Tapping_a_locked_train_asks_first_and_an_open_one_starts_its_run()
    {
        DriveScene.SkipTutorial();
        var s = DriveScene.Load();
        s.Screen.StartGame();
        SceneObject Mark(int n) => SFun.getChildSceneObject(s.Screen.chooseMenu, "choose" + n + "_select")!;

        s.Main.setTrain(3);
        Assert.Equal(ShowBox.BuyTrain, ScreenController.showBoxState);
        // A locked train must not be bound while the question is open, so currentTrain stays null.
        Assert.Null(s.Main.currentTrain);
        // Cleared by hand, so that the Choose found below can come from nothing but the tap on
        // train 2.
        MainController.videoType = VideoType.None;
        s.Main.setTrain(2);
        Assert.Equal(ShowBox.ChooseTrain, ScreenController.showBoxState);
        Assert.Equal(VideoType.Choose, MainController.videoType);
        Assert.Null(s.Main.currentTrain);
        // Confirming asks for the rewarded video under the name "choose2", which ties the reward
        // to the tapped train.
        s.Main.confirmTrainVideo();
        Assert.Equal("choose2", AdRequestLog.Requests.Single(r => r.op == "rewardedVideo").args[0]);

        Store.SetInt(StoreKeys.Choose2, 1);
        // Train 1's mark is switched on first, so that the choice of train 2 has a mark to clear.
        Mark(1).SetActive(true);
        s.Main.setTrain(2);
        Assert.Equal(2, MainController.choose);
        Assert.Same(s.Cabins[2], s.Cab.cabin);
        Assert.True(Mark(2).ActiveSelf);
        Assert.False(Mark(1).ActiveSelf || Mark(3).ActiveSelf);
    }

    [Fact]
    public void Choice_rows_show_each_trains_stored_levels_or_its_defaults()
    {
        // Both records are stored before Load, because the rows are filled while the scene loads.
        Store.SetString(StoreKeys.TrainPrefs(3), "{\"wagonReserve\":2,\"wagonCoupe\":1,\"wagonSV\":4,\"currentEngine\":3,\"currentStop\":0,\"currentBrake\":2}");
        Store.SetString(StoreKeys.TrainPrefs(2), "not json");
        var s = DriveScene.Load();
        string Row(string name) => SFun.getChildSceneObject(s.Screen.chooseMenu, name)!.GetComponent<UiText>()!.Text;
        int lang = LanguageController.langNum;
        var defaults1 = s.Main.allPrefs[0];
        Assert.Equal((defaults1.currentEngine + 1).ToString(), Row("choose1_engine_value"));
        Assert.Equal(LanguageController.engineS[lang], Row("choose1_engine"));
        Assert.Equal(LanguageController.brakeS2[lang], Row("choose3_brake"));
        // Levels are stored from 0 and shown from 1: engine 3 reads "4", stop 0 reads "1" and
        // brake 2 reads "3". Wagon counts are shown as stored.
        Assert.Equal(("4", "1", "3"), (Row("choose3_engine_value"), Row("choose3_stop_value"), Row("choose3_brake_value")));
        Assert.Equal($"{LanguageController.wagonReserveS[lang]} 2 {LanguageController.wagonCoupeS[lang]} 1 {LanguageController.wagonSvS[lang]} 4", Row("choose3_wagons_value"));
        // A damaged record shows the defaults and says so in the log.
        Assert.Equal((s.Main.allPrefs[1].currentEngine + 1).ToString(), Row("choose2_engine_value"));
        Assert.Contains(Log.Lines, l => l.Contains("trainprefs2", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_copies_the_factory_configurations_so_later_changes_leave_them_alone()
    {
        DriveScene.SkipTutorial();
        var s = DriveScene.Load();
        s.StartRun(1);
        // The change goes into the run's own configuration. If it shared an object with allPrefs
        // or startPrefs, the 9 would turn up there too.
        s.Main.currentPrefs.wagonReserve = 9;
        s.Main.saveTrainPrefs();
        Assert.Equal(s.Main.allPrefs[0].wagonReserve, s.Main.startPrefs[0].wagonReserve);
        Assert.NotEqual(9, s.Main.allPrefs[0].wagonReserve);
        Assert.NotSame(s.Main.allPrefs[0], s.Main.startPrefs[0]);
        s.Main.getTrainPrefs();
        // Reading the preferences again returns the saved 9, so the change lives in the store and
        // not in the defaults.
        Assert.Equal(9, s.Main.currentPrefs.wagonReserve);
    }

    [Fact]
    public void The_shop_refresh_recomputes_the_load_as_run_start_does()
    {
        DriveScene.SkipTutorial();
        var s = DriveScene.Load();
        s.StartRun(1);
        // The wagon count is changed without the shop, so trainConst is out of date until
        // checkPrefs recomputes it. With 3 reserve and 5 coupe wagons it becomes 8 * 0.03 = 0.24.
        s.Main.currentPrefs.wagonCoupe = 5;
        s.Controller.GetComponent<Buyer>()!.checkPrefs();
        Assert.Equal(MainController.LoadTerm(s.Main.currentPrefs, s.Main.allEngine), s.Main.trainConst);
        Assert.Equal((3 + 5) * 0.03f, s.Main.trainConst, 5);
    }
}
