/*
 * Plays reports and clicks through a mission controller in a loaded interface scene, then checks
 * the stored records, the labels and icons, the screens shown and the train state. A test puts its
 * records into the store first and then builds a Scene, whose first check picks the current
 * mission from them; records stored later show only after another checkMission. Reports go in
 * through startMission or come from the scene's own frames. The store, the train state, the report
 * counts and the box state are static, so they are shared by whatever runs in the same process.
 */
using Cabline.Game.Drive;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.UI;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Missions;

/// <summary>
/// Tests of one xUnit collection do not run at the same time, which these need because they change
/// static state.
/// </summary>
[Collection("Global state")]
public sealed class MissionControllerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the reset runs before every
    /// one of them.
    /// </summary>
    public MissionControllerTests() => UiTestScene.ResetAll();

    /// <summary>
    /// Looked up at each use, so it follows whichever store is current at that moment.
    /// </summary>
    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>
    /// Expected texts come from the same serializer the records use, so a comparison covers all
    /// three fields at once. A tempvalue of -1 means that no distance baseline has been taken.
    /// </summary>
    private static string Record(bool completed, int value, int tempvalue = -1) =>
        MissionJson.ToJson(new MissionRecord { completed = completed, value = value, tempvalue = tempvalue });

    /// <summary>The interface scene (the game scene: mission controls bound, the list's icons given) after a first check.</summary>
    private sealed class Scene
    {
        public readonly UiTestScene S;
        public readonly MissionController M;

        /// <summary>
        /// The store must hold the test's records before this runs, because checkMission chooses
        /// the current mission and fills the labels from it.
        /// </summary>
        public Scene()
        {
            S = UiTestScene.Load();
            M = S.Controller.GetComponent<MissionController>()!;
            M.checkMission();
        }

        public string Label(SceneObject root, string name) => S.Find(root, name).GetComponentInChildren<UiText>()!.Text;

        public string Current => Label(S.Layers.gameMenu, "mission_text_current");

        public string Count => Label(S.Layers.gameMenu, "mission_text");

        public string Icon(int n) => S.Find(S.Layers.missionMenu, "mission" + n).GetComponent<UiImage>()!.Sprite!.Name;

        /// <summary>A run under way with the train moving.</summary>
        public void Driving()
        {
            // The tutorial is closed before the train state is set, so the state is Move whatever
            // the earlier steps leave.
            S.StartRun(1);
            S.Tutorial.endTutor = false;
            S.Tutorial.closeTutor();
            MainController.trainState = TrainState.Move;
        }
    }

    /// <summary>
    /// Both ends are included. The value 1 is below many targets (mission 2 needs 10), so it is the
    /// completed flag alone that makes the controller pass these missions over.
    /// </summary>
    private static void StoreCompleted(int from, int to)
    {
        for (int n = from; n <= to; n++) Store.SetString(StoreKeys.Mission(n), Record(true, 1));
    }

    [Fact]
    public void A_fresh_store_gets_twenty_open_records_and_mission_one_is_current()
    {
        var s = new Scene();

        Assert.All(Enumerable.Range(1, 20), n => Assert.Equal(Record(false, 0), Store.GetString(StoreKeys.Mission(n))));
        Assert.Equal("", Store.GetString("mission21"));
        Assert.Equal(1, s.M.currentMission);
        Assert.Equal("任务 0/20", s.Count);
        Assert.Equal("当前任务编号： 1: 0/5", s.Current);
        Assert.Equal("任务1\n停5站", s.Label(s.S.Layers.missionNext, "missionnext"));
        Assert.Equal("7.", s.Label(s.S.Layers.missionMenu, "mission_num7"));
        Assert.Equal(("mission_current", "mission_open", "mission_open"), (s.Icon(1), s.Icon(2), s.Icon(20)));
    }

    [Fact]
    public void The_fifth_stop_completes_mission_one_pauses_the_train_and_shows_the_completion_screen()
    {
        var s = new Scene();
        s.Driving();
        // Mission 1 adds each report to its value, so four reports of 1 give 4/5, one short of
        // completion.
        for (int i = 0; i < 4; i++) s.M.startMission(1, 1);
        Assert.Equal("当前任务编号： 1: 4/5", s.Current);
        Assert.False(s.S.Layers.missionComplete.ActiveSelf);
        Assert.Equal(TrainState.Move, MainController.trainState);

        s.M.startMission(1, 1);

        Assert.Equal(Record(true, 5), Store.GetString("mission1"));
        Assert.True(s.S.Layers.missionComplete.ActiveSelf);
        Assert.Equal("任务1\n完成!", s.Label(s.S.Layers.missionComplete, "missionnum"));
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        Assert.True(s.S.Main.endS.IsPlaying);
        // The controller has moved on by itself: the labels and icons already show mission 2 while
        // the completion screen is still open.
        Assert.Equal(2, s.M.currentMission);
        Assert.Equal("任务 1/20", s.Count);
        Assert.Equal("当前任务编号： 2: 0/10", s.Current);
        Assert.Equal(("mission_done", "mission_current"), (s.Icon(1), s.Icon(2)));

        // Close: the next-mission screen, the train still paused; close that: the drive goes on.
        UiTestScene.Click(s.S.Find(s.S.Layers.missionComplete, "missioncomplete_close"));
        Assert.False(s.S.Layers.missionComplete.ActiveSelf);
        Assert.True(s.S.Layers.missionNext.ActiveSelf);
        Assert.Equal("任务2\n行驶10公里", s.Label(s.S.Layers.missionNext, "missionnext"));
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        UiTestScene.Click(s.S.Find(s.S.Layers.missionNext, "missionnext_close"));
        Assert.False(s.S.Layers.missionNext.ActiveSelf);
        // Resumed: a train that was moving brakes (and, standing, comes to rest in the same frame).
        Assert.NotEqual(TrainState.StopAll, MainController.trainState);
    }

    [Fact]
    public void Completing_the_last_mission_plays_the_fanfare_only_and_then_nothing_counts()
    {
        StoreCompleted(1, 19);
        var s = new Scene();
        s.Driving();
        Assert.Equal(20, s.M.currentMission);

        // Mission 20 compares the reported amount with its target instead of adding, so one report
        // of exactly 5,000,000 is enough.
        s.M.startMission(20, 5_000_000);

        Assert.Equal(Record(true, 5_000_000), Store.GetString("mission20"));
        Assert.False(s.S.Layers.missionComplete.ActiveSelf);
        Assert.Equal(TrainState.Move, MainController.trainState);
        Assert.True(s.S.Main.endS.IsPlaying);
        Assert.Equal("任务 20/20", s.Count);
        // With no mission left open the number falls back to 1, although the label goes on showing
        // mission 20.
        Assert.Equal(1, s.M.currentMission);
        var before = Store.Entries();

        // Mission 1 is among these and is the current number again, so the loop also proves that a
        // completed record takes no further reports.
        for (int n = 1; n <= 20; n++) s.M.startMission(n, 10_000_000);

        Assert.Equal(before, Store.Entries());
        Assert.Equal("当前任务编号： 20: 5000000/5000000", s.Current);
    }

    [Fact]
    public void Closing_a_completion_when_the_last_mission_is_done_resumes_the_drive_without_the_next_screen()
    {
        StoreCompleted(1, 18);
        // Mission 20 is stored as done ahead of 19, so finishing 19 shows the completion screen
        // and yet leaves no mission to announce after it.
        Store.SetString("mission20", Record(true, 5_000_000));
        var s = new Scene();
        s.Driving();
        Assert.Equal(19, s.M.currentMission);
        // Each report adds 1, and the last of the 500 reaches the target of mission 19.
        for (int i = 0; i < 500; i++) s.M.startMission(19, 1);
        Assert.True(s.S.Layers.missionComplete.ActiveSelf);

        s.M.missionCompletedHide();

        Assert.False(s.S.Layers.missionComplete.ActiveSelf);
        Assert.False(s.S.Layers.missionNext.ActiveSelf);
        // A train that was moving resumes by braking, hence Stop and not Move.
        Assert.Equal(TrainState.Stop, MainController.trainState);
    }

    [Fact]
    public void Reports_for_another_mission_change_nothing_and_do_not_count_later()
    {
        StoreCompleted(1, 2);
        var s = new Scene();
        var before = Store.Entries();

        // Twenty reports would pass the target of 15 if they counted. Mission 3 is current, so
        // they must not, and 0 and 21 lie outside the mission numbers.
        for (int i = 0; i < 20; i++) s.M.startMission(5, 1);
        s.M.startMission(0, 1);
        s.M.startMission(21, 1);

        Assert.Equal(before, Store.Entries());
        // The counter goes up even for a mission that is not current; only the stored record is
        // left alone.
        Assert.Equal(20, MissionController.reportCounts[5]);
        StoreCompleted(3, 4);
        s.M.checkMission();
        Assert.Equal(5, s.M.currentMission);
        Assert.Equal("当前任务编号： 5: 0/15", s.Current);
    }

    /// <summary>
    /// A report of 5 is shown as 5/6 but the record keeps 0, since a compared value is stored only
    /// once it reaches the target. A report of 6 completes the mission, so the label has already
    /// moved on to mission 16.
    /// </summary>
    [Theory]
    [InlineData(5, "当前任务编号： 15: 5/6", false)]
    [InlineData(6, "当前任务编号： 16: 0/50000", true)]
    public void Mission_fifteen_compares_the_wagons_beyond_four_with_six(int reported, string shown, bool completed)
    {
        StoreCompleted(1, 14);
        var s = new Scene();
        s.Driving();

        s.M.startMission(15, reported);

        Assert.Equal(shown, s.Current);
        Assert.Equal(completed ? Record(true, 6) : Record(false, 0), Store.GetString("mission15"));
        Assert.Equal(completed, s.S.Layers.missionComplete.ActiveSelf);
    }

    [Fact]
    public void In_debug_mode_every_mission_completes_at_its_first_counted_report()
    {
        var s = new Scene();
        s.M.debugMode = true;
        // StartUp has to run again after the flag is set, for it is what brings the targets down
        // to 1.
        s.M.StartUp();
        Assert.All(s.M.missionLimits, t => Assert.Equal(1, t));

        s.M.startMission(1, 1);
        Assert.Equal(Record(true, 1), Store.GetString("mission1"));
        // Mission 2 measures distance: its first report takes the stored total, 0 here, as the
        // baseline, so 4 - 0 = 4 passes the target and the record ends with tempvalue 0 instead of
        // -1.
        s.M.startMission(2, 4);
        Assert.Equal(Record(true, 4, 0), Store.GetString("mission2"));
        s.M.startMission(3, 250);
        Assert.Equal(Record(true, 250), Store.GetString("mission3"));
        Assert.Equal(4, s.M.currentMission);
    }

    [Fact]
    public void The_cab_mission_button_shows_the_current_mission_and_closing_the_box_resumes_the_drive()
    {
        StoreCompleted(1, 11);
        var s = new Scene();
        s.Driving();

        UiTestScene.Click(s.S.Find(s.S.Layers.gameMenu, "mission_button"));

        Assert.Equal(ShowBox.ShowMission, ScreenController.showBoxState);
        Assert.True(s.S.Layers.boxWindow.ActiveSelf);
        Assert.Equal("任务12\n经过5个车站.", ScreenController.windowText!.Text);
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        s.S.Screen.closeBox();
        Assert.Equal(TrainState.Stop, MainController.trainState);
    }

    [Theory]
    [InlineData(1, "任务1\n停5站.")]
    [InlineData(12, "任务12\n经过5个车站.")]
    [InlineData(20, "任务20\n赚 5000000$.")]
    public void A_row_of_the_mission_list_shows_its_mission_in_the_box(int mission, string text)
    {
        var s = new Scene();
        s.S.Screen.showMissions();
        // Cleared after the list opens, so the last assertion speaks for the click alone: a row
        // leaves the state as it is, where the cab button sets ShowMission.
        ScreenController.showBoxState = ShowBox.None;
        var row = s.S.Find(s.S.Layers.missionMenu, "mission" + mission);

        UiTestScene.Click(row);

        Assert.True(s.S.Layers.boxWindow.ActiveSelf);
        Assert.Equal(text, ScreenController.windowText!.Text);
        Assert.Equal(ShowBox.None, ScreenController.showBoxState);
    }

    /// <summary>A plugin with a video ready; the test decides when and how the video ends.</summary>
    private sealed class ReadyVideo : IOmbrix
    {
        public bool Loaded = true;
        /// <summary>
        /// Keeps the callback instead of calling it, so a test can look at the scene between the
        /// start of the video and its end.
        /// </summary>
        public Action<bool>? Pending;
        public bool IsRewardedVideoLoaded() => Loaded;
        public void ShowRewardedVideoAd(Action<bool> callback) => Pending = callback;
        public void ShowInterstitial() { }
    }

    [Theory]
    [InlineData(true, 1000)]
    [InlineData(false, 0)]
    public void The_bonus_video_moves_on_at_once_and_pays_only_when_watched(bool watched, int bonus)
    {
        var plugin = new ReadyVideo();
        // The plugin must be in place before the scene is built, because the first check decides
        // whether the bonus button shows.
        OmbrixLocator.Use(plugin);
        var s = new Scene();
        s.Driving();
        for (int i = 0; i < 5; i++) s.M.startMission(1, 1);
        var video = s.S.Find(s.S.Layers.missionComplete, "mission_video");
        Assert.True(video.ActiveSelf);
        // Read after the mission is completed, so the difference later is the bonus and nothing
        // else.
        int money = Store.GetInt(StoreKeys.AllMoney);

        UiTestScene.Click(video);

        Assert.NotNull(plugin.Pending);
        Assert.False(s.S.Layers.missionComplete.ActiveSelf);
        Assert.True(s.S.Layers.missionNext.ActiveSelf);
        Assert.Equal(money, Store.GetInt(StoreKeys.AllMoney));
        // A copy is needed: the counts are a live static collection, and comparing it with itself
        // would prove nothing.
        var reportsBefore = MissionController.reportCounts.ToArray();

        plugin.Pending!(watched);

        Assert.Equal(money + bonus, Store.GetInt(StoreKeys.AllMoney));
        Assert.Equal(money + bonus, s.S.Main.countMoney.target);
        Assert.Equal("$ " + (money + bonus), s.S.Main.countMoneyChoose.Text);
        // The bonus raises the money without being reported to any mission.
        Assert.Equal(reportsBefore, MissionController.reportCounts);
    }

    [Fact]
    public void The_bonus_button_shows_only_while_a_video_is_loaded()
    {
        var plugin = new ReadyVideo();
        OmbrixLocator.Use(plugin);
        var s = new Scene();
        var video = s.S.Find(s.S.Layers.missionComplete, "mission_video");
        Assert.True(video.ActiveSelf);

        plugin.Loaded = false;
        // The button follows the plugin only when the missions are checked again.
        s.M.checkMission();

        Assert.False(video.ActiveSelf);
    }

    [Fact]
    public void While_a_distance_mission_is_current_standing_frames_write_nothing()
    {
        StoreCompleted(1, 1);
        Store.SetInt(StoreKeys.CountKm, 40);
        var s = new Scene();
        s.S.StartRun(1);
        s.S.Tutorial.endTutor = false;
        s.S.Tutorial.closeTutor();
        // The first frames take the 40 km already stored as the baseline, which is written once
        // with a value of 0.
        UiTestScene.Frames(2);
        Assert.Equal(Record(false, 0, 40), Store.GetString("mission2"));
        long writes = Store.WriteCount;

        UiTestScene.Frames(120);

        // Shows that reports did arrive during the standing frames, so the unchanged write count
        // means equal records were skipped and not that nothing was reported.
        Assert.True(MissionController.reportCounts[2] >= 120);
        Assert.Equal(writes, Store.WriteCount);
    }

    [Fact]
    public void A_damaged_record_found_at_start_is_replaced_and_the_missions_go_on()
    {
        var s = new Scene();
        StoreCompleted(1, 2);
        Store.SetString("mission3", "{not json");

        // The damaged text counts as an open mission after the check, so mission 3 becomes current
        // and starts from 0.
        s.M.checkMission();

        Assert.Equal(3, s.M.currentMission);
        Assert.Equal(Record(false, 0), Store.GetString("mission3"));
        Assert.Equal("{not json", Store.GetString("mission3_damaged"));
        Assert.Equal("当前任务编号： 3: 0/5000", s.Current);
    }
}
