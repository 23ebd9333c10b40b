/*
 * Tests how the screen controller switches menu layers, keeps its screen history and opens and
 * closes the dialog box. A test loads a scene, drives the controller through calls such as
 * showScreen, Back or closeShop, then compares the layers left active with a list of names. Screen
 * history, dialog state, train state, stored settings and the analytics and ad logs are reached
 * through static members, so the constructor calls ResetAll ahead of each case. Tests that need a
 * run call StartRun first, which also opens the tutorial overlay while step 1 is not stored as
 * done.
 */
using Cabline.Game.Drive;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. These tests need that,
/// because they write static members such as ScreenController.screens and
/// MainController.trainState.
/// </summary>
[Collection("Global state")]
public sealed class ScreenControllerTests
{
    /// <summary>
    /// Order matters: ActiveLayers filters this array, so expected lists have to name layers in the
    /// same sequence, chooseMenu before shopMenu for example. gameMenu is left out and asserted
    /// separately. A layer added here needs a matching arm in Layer.
    /// </summary>
    private static readonly string[] SwitchedLayers =
    {
        "startScreen", "chooseMenu", "shareMenu", "missionMenu", "missionComplete", "shopMenu", "missionNext",
        "boxWindow", "tutorialMenu", "prefsMenu",
    };

    /// <summary>
    /// xUnit builds a new instance for each test case, so the reset also runs between the rows of a
    /// theory.
    /// </summary>
    public ScreenControllerTests() => UiTestScene.ResetAll();

    /// <summary>
    /// A misspelt name throws instead of counting as inactive, so a typing error cannot pass for a
    /// hidden layer.
    /// </summary>
    private static SceneObject Layer(UiTestScene s, string name) => name switch
    {
        "startScreen" => s.Layers.startScreen,
        "chooseMenu" => s.Layers.chooseMenu,
        "shareMenu" => s.Layers.shareMenu,
        "missionMenu" => s.Layers.missionMenu,
        "missionComplete" => s.Layers.missionComplete,
        "shopMenu" => s.Layers.shopMenu,
        "missionNext" => s.Layers.missionNext,
        "boxWindow" => s.Layers.boxWindow,
        "tutorialMenu" => s.Layers.tutorialMenu,
        "prefsMenu" => s.Layers.prefsMenu,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// ToArray fixes the answer at the moment of the call, so later changes to the scene do not
    /// alter it.
    /// </summary>
    private static string[] ActiveLayers(UiTestScene s) => SwitchedLayers.Where(n => Layer(s, n).ActiveSelf).ToArray();

    [Fact]
    public void After_launch_the_start_screen_lies_over_the_choice_and_nothing_else_shows()
    {
        var s = UiTestScene.Load();

        Assert.Equal(new[] { "startScreen", "chooseMenu" }, ActiveLayers(s));
        Assert.True(s.Layers.gameMenu.ActiveSelf);
        Assert.Equal(new[] { ScreenState.StartScreen }, ScreenController.screens);
        // Launch shows the start screen without writing this key, whereas showScreen(StartScreen)
        // stores a 0 in it. countShow is also still 0 here and reaches 1 with the first Back.
        Assert.False(SettingsStore.Current.HasKey(StoreKeys.Start));
        Assert.Equal(0, s.Screen.countShow);
        Assert.False(s.Screen.firstStart);
        for (int n = 1; n <= 3; n++) Assert.False(s.Find(s.Layers.chooseMenu, "choose" + n + "_select").ActiveSelf);
    }

    [Fact]
    public void Static_labels_show_the_language_slot_of_start_up_and_keep_it()
    {
        var s = UiTestScene.Load();
        // The language changes only after loading, and two frames pass so that a label following
        // langNum would have time to change. The labels must still show entry 0 of their string
        // arrays.
        LanguageController.langNum = 1;
        UiTestScene.Frames(2);

        string Text(SceneObject root, string name) => s.Find(root, name).GetComponent<UiText>()!.Text;
        Assert.Equal(LanguageController.advS[0], Text(s.Layers.startScreen, "adv_text"));
        Assert.Equal(LanguageController.socialS[0], Text(s.Layers.startScreen, "social_add"));
        Assert.Equal(LanguageController.brakeS[0], Text(s.Layers.prefsMenu, "category4_text"));
        Assert.Equal(LanguageController.wagonS[0], Text(s.Layers.prefsMenu, "category3_text"));
        Assert.Equal(LanguageController.level4S[0], Text(s.Layers.prefsMenu, "stop4_toptext"));
        Assert.Equal(LanguageController.wagonSvS[0], Text(s.Layers.prefsMenu, "wagon3_toptext"));
        Assert.Equal(LanguageController.packetS[0], Text(s.Layers.shopMenu, "shop_pack"));
        Assert.Equal(LanguageController.passedS[0], Text(s.Layers.passedStation, "text"));
    }

    /// <summary>
    /// Rows start from the launch state, with startScreen and chooseMenu active, so an expected
    /// layer may be one the call left alone. ShareMenu adds its layer to both, ShopMenu takes the
    /// place of startScreen, and GameScreen only switches chooseMenu off. The cast value 9 changes
    /// no layer but is still appended to the history.
    /// </summary>
    [Theory]
    [InlineData(ScreenState.ChooseScreen, new[] { "chooseMenu" })]
    [InlineData(ScreenState.GameScreen, new[] { "startScreen" })]
    [InlineData(ScreenState.ShareMenu, new[] { "startScreen", "chooseMenu", "shareMenu" })]
    [InlineData(ScreenState.Achievements, new[] { "chooseMenu", "missionMenu" })]
    [InlineData(ScreenState.MissionComplete, new[] { "startScreen", "chooseMenu", "missionComplete" })]
    [InlineData(ScreenState.ShopMenu, new[] { "chooseMenu", "shopMenu" })]
    [InlineData(ScreenState.MissionNext, new[] { "startScreen", "chooseMenu", "missionNext" })]
    [InlineData((ScreenState)9, new[] { "startScreen", "chooseMenu" })]
    public void Each_screen_switches_its_own_layers_and_is_appended_to_the_history(ScreenState state, string[] expectedActive)
    {
        var s = UiTestScene.Load();

        s.Screen.showScreen(state);

        Assert.Equal(expectedActive, ActiveLayers(s));
        Assert.Equal(new[] { ScreenState.StartScreen, state }, ScreenController.screens);
        Assert.True(s.Layers.gameMenu.ActiveSelf);
    }

    [Fact]
    public void The_mission_list_opens_scrolled_to_its_top()
    {
        var s = UiTestScene.Load();
        var scroll = s.Find(s.Layers.missionMenu, "scroll").GetComponent<UiScrollView>()!;
        // Starts away from 0, so the assertion proves that showMissions moved the list.
        scroll.NormalizedPosition = new System.Numerics.Vector2(0, 0.7f);

        s.Screen.showMissions();

        Assert.Equal(0f, scroll.NormalizedPosition.Y);
    }

    [Fact]
    public void The_start_screen_resets_every_layer_and_leaves_the_dialog_state()
    {
        var s = UiTestScene.Load();
        // Everything is first put in the opposite of the expected state: switched layers on,
        // tutor_back off, the six layouts on. Anything the start screen leaves out of its reset
        // then fails an assertion.
        foreach (var name in SwitchedLayers) Layer(s, name).SetActive(true);
        var tutorBack = s.Find(s.Layers.tutorialMenu, "tutor_back");
        tutorBack.SetActive(false);
        var layouts = new[] { "category_layout", "engine_layout", "stop_layout", "brake_layout", "wagon_layout", "wagon_layout_scroll" }
            .Select(n => s.Find(s.Layers.prefsMenu, n)).ToArray();
        foreach (var l in layouts) l.SetActive(true);
        ScreenController.showBoxState = ShowBox.BuyEngine;

        s.Screen.showScreen(ScreenState.StartScreen);

        Assert.Equal(new[] { "startScreen", "chooseMenu" }, ActiveLayers(s));
        Assert.True(tutorBack.ActiveSelf);
        Assert.All(layouts, l => Assert.False(l.ActiveSelf));
        // Showing the start screen does not clear the dialog state, so a caller cannot rely on it
        // for that.
        Assert.Equal(ShowBox.BuyEngine, ScreenController.showBoxState);
        // One entry, not two: the start screen leaves the history holding itself alone, where the
        // other screens are appended.
        Assert.Equal(new[] { ScreenState.StartScreen }, ScreenController.screens);
        Assert.Equal(0, SettingsStore.Current.GetInt(StoreKeys.Start));
        // Tells a stored 0 from a key that was not written, which reading the number alone may not
        // show.
        Assert.True(SettingsStore.Current.HasKey(StoreKeys.Start));
    }

    [Fact]
    public void Start_game_resets_the_run_and_shows_the_choice()
    {
        var s = UiTestScene.Load();

        s.Screen.StartGame();

        Assert.Equal(new[] { "chooseMenu" }, ActiveLayers(s));
        Assert.Equal(new[] { ScreenState.StartScreen, ScreenState.ChooseScreen }, ScreenController.screens);
        Assert.Equal(TrainState.None, MainController.trainState);
        Assert.Equal(DoorState.Closed, MainController.doorState);
    }

    [Fact]
    public void Back_during_a_run_reports_the_run_once_then_shows_the_start_screen_and_asks_for_an_interstitial()
    {
        var s = UiTestScene.Load();
        s.StartRun(2);
        // The reported values 3, 1, 4 and 4321 all differ, so a property filled from the wrong
        // counter fails its assertion.
        s.Main.currentStationStop = 3;
        s.Main.passedStationCount = 1;
        s.Main.currentKm = 4;
        SettingsStore.Current.SetInt(StoreKeys.AllMoney, 4321);
        Assert.True(s.Layers.tutorialMenu.ActiveSelf);   // step 1 points at the doors
        // A 7 here makes the 0 expected afterwards proof that Back wrote the key.
        SettingsStore.Current.SetInt(StoreKeys.Start, 7);

        s.Screen.Back();

        // Assert.Single with a predicate fails on no match and on two, so it checks both that the
        // run is reported and that it is reported once.
        var ended = Assert.Single(AnalyticsClient.Events, e => e.name == "End train.Pressed");
        Assert.Equal(4321, ended.props["Money"]);
        Assert.Equal(4, ended.props["Km"]);
        Assert.Equal(3, ended.props["Stop stations"]);
        Assert.Equal(1, ended.props["Passed stations"]);
        Assert.Equal(new[] { "startScreen", "chooseMenu" }, ActiveLayers(s));
        Assert.False(s.Cabin(2).ActiveSelf);
        Assert.Equal(0, SettingsStore.Current.GetInt(StoreKeys.Start));
        Assert.Equal(1, AdRequestLog.Requests.Count(r => r.op == "ShowInterstitial"));
        // The open tutorial step is gone without being completed; its control is home again.
        Assert.Same(s.Cabin(2), s.Find(s.Cabin(2), "doors").Parent);
        Assert.Equal(0, SettingsStore.Current.GetInt(StoreKeys.Tutor(1)));
    }

    [Fact]
    public void Back_from_the_shop_of_the_start_screen_reports_nothing_but_still_asks_for_an_interstitial()
    {
        var s = UiTestScene.Load();
        // With no run started there is nothing to report, yet Back makes the same return as from a
        // run: one history entry left, one interstitial asked for, countShow raised to 1.
        s.Screen.showShop();
        Assert.Equal(new[] { "chooseMenu", "shopMenu" }, ActiveLayers(s));

        s.Screen.Back();

        Assert.DoesNotContain(AnalyticsClient.Events, e => e.name == "End train.Pressed");
        Assert.Equal(new[] { "startScreen", "chooseMenu" }, ActiveLayers(s));
        Assert.Equal(new[] { ScreenState.StartScreen }, ScreenController.screens);
        Assert.Equal(1, AdRequestLog.Requests.Count(r => r.op == "ShowInterstitial"));
        Assert.Equal(1, s.Screen.countShow);
    }

    [Fact]
    public void The_free_money_step_is_offered_on_every_second_return_to_the_start_screen_while_pending()
    {
        var s = UiTestScene.Load();
        var free = s.Find(s.Layers.startScreen, "free");
        var rootstart = s.Find(s.Layers.startScreen, "rootstart");

        var offered = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            s.Screen.Back();
            // Offered means that the overlay is open and that the free control has been moved into
            // it. Returns 2 and 4 offer the step. Return 3 must also put away the overlay that
            // return 2 left open.
            offered.Add(s.Layers.tutorialMenu.ActiveSelf && free.Parent == s.Layers.tutorialMenu);
            if (offered[^1]) Assert.True(s.Tutorial.overlayTap);
        }

        Assert.Equal(new[] { false, true, false, true }, offered);
        Assert.Equal(11, s.Tutorial.currentTutor);
        // Return 3 closed the first offer without completing it. The step therefore stayed
        // pending, and return 4 could offer it again.
        Assert.Equal(0, SettingsStore.Current.GetInt(StoreKeys.Tutor(11)));

        // Tapping the overlay completes it; the sixth return offers nothing any more.
        UiTestScene.Click(s.Layers.tutorBack);
        Assert.Equal(1, SettingsStore.Current.GetInt(StoreKeys.Tutor(11)));
        Assert.Same(rootstart, free.Parent);
        // Two returns are needed: the fifth would offer nothing even with the step pending, and
        // the sixth is the turn on which it would be due.
        s.Screen.Back();
        s.Screen.Back();
        Assert.False(s.Layers.tutorialMenu.ActiveSelf);
        Assert.Same(rootstart, free.Parent);
    }

    /// <summary>
    /// The digits at the end of the name choose the mission, and 1 to 20 are accepted. A 0 in the
    /// second column means that no box opens: no digits, number 0 or 21, another prefix, or a
    /// number too large for an int. mission_num3 shows that text may stand between the prefix and
    /// the digits.
    /// </summary>
    [Theory]
    [InlineData("mission12", 12)]
    [InlineData("mission1", 1)]
    [InlineData("mission20", 20)]
    [InlineData("mission_num3", 3)]
    [InlineData("mission", 0)]
    [InlineData("mission0", 0)]
    [InlineData("mission21", 0)]
    [InlineData("engine3", 0)]
    [InlineData("mission99999999999", 0)]
    public void The_mission_buttons_show_the_mission_named_by_their_number(string buttonName, int mission)
    {
        var s = UiTestScene.Load();
        // Set before the tap to check that showMission opens the box without touching the dialog
        // state.
        ScreenController.showBoxState = ShowBox.SellWagon;
        // showMission takes the mission from the name of the tapped button, so the test builds a
        // button with that name and taps it. The fixed rectangle of 100 by 100 gives the tap an
        // area to land on.
        var probe = new SceneObject(buttonName, s.Layers.startScreen);
        probe.AddComponent<UiRect>().SetFixed(new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(100, 100));
        probe.AddComponent<UiButton>().OnTap += s.Screen.showMission;

        UiTestScene.Click(probe);

        var text = s.Find(s.Layers.boxWindow, "windowtext").GetComponent<UiText>()!.Text;
        if (mission == 0)
        {
            Assert.False(s.Layers.boxWindow.ActiveSelf);
            return;
        }
        Assert.True(s.Layers.boxWindow.ActiveSelf);
        // Mission numbers start at 1 and the arrays at 0, so mission12 reads index 11 of both. The
        // two texts are joined by a newline and closed with a full stop.
        Assert.Equal(LanguageController.createMissionNum()[mission - 1] + "\n" + LanguageController.createMissions()[mission - 1] + ".", text);
        Assert.False(s.Find(s.Layers.boxWindow, "yes").ActiveSelf);
        Assert.False(s.Find(s.Layers.boxWindow, "adv").ActiveSelf);
        Assert.True(s.Find(s.Layers.boxWindow, "no").ActiveSelf);
        Assert.Equal(ShowBox.SellWagon, ScreenController.showBoxState);
    }

    [Theory]
    [InlineData(ScreenState.StartScreen, new[] { "startScreen", "chooseMenu" })]
    [InlineData(ScreenState.ChooseScreen, new[] { "chooseMenu" })]
    [InlineData(ScreenState.GameScreen, new string[0])]
    public void Closing_the_shop_returns_to_the_screen_it_was_opened_from(ScreenState from, string[] expectedActive)
    {
        var s = UiTestScene.Load();
        // The StartScreen row needs no step of its own, since loading already ends on that screen.
        if (from == ScreenState.ChooseScreen) s.Screen.showScreen(ScreenState.ChooseScreen);
        if (from == ScreenState.GameScreen)
        {
            // Stored before StartRun so that step 1 counts as done. Otherwise the run would open
            // the tutorial, and tutorialMenu would turn up among the active layers.
            SettingsStore.Current.SetInt(StoreKeys.Tutor(1), 1);
            s.StartRun(1);
        }
        s.Screen.showShop();

        s.Screen.closeShop();

        Assert.Equal(expectedActive, ActiveLayers(s));
        Assert.Equal(from, ScreenController.screens[^1]);
    }

    /// <summary>
    /// The shop's close goes to the screen the shop was opened over: mission screens that came and
    /// went over the shop meanwhile leave the history, and a game screen whose run has ended is no
    /// screen to return to.
    /// </summary>
    [Theory]
    [InlineData(ScreenState.StartScreen, true, new[] { "startScreen", "chooseMenu" })]
    [InlineData(ScreenState.ChooseScreen, true, new[] { "chooseMenu" })]
    [InlineData(ScreenState.GameScreen, true, new string[0])]
    [InlineData(ScreenState.StartScreen, false, new[] { "startScreen", "chooseMenu" })]
    public void Closing_the_shop_after_mission_screens_over_it_returns_where_it_was_opened(ScreenState from, bool missionScreensClosed, string[] expectedActive)
    {
        var s = UiTestScene.Load();
        if (from == ScreenState.ChooseScreen) s.Screen.showScreen(ScreenState.ChooseScreen);
        if (from == ScreenState.GameScreen)
        {
            SettingsStore.Current.SetInt(StoreKeys.Tutor(1), 1);
            s.StartRun(1);
        }
        // In the ChooseScreen row the history grows to StartScreen, ChooseScreen, ShopMenu,
        // MissionComplete, MissionNext. Once the last two are forgotten, the shop is on top again
        // with ChooseScreen beneath it. In the row that leaves them open, closeShop must still
        // reach the start screen and clear both mission layers.
        s.Screen.showShop();
        s.Screen.showScreen(ScreenState.MissionComplete);
        s.Screen.showScreen(ScreenState.MissionNext);
        if (missionScreensClosed)
        {
            // ForgetScreen takes the entry out of the history, and the test switches the layers
            // off itself, so both halves of closing a mission screen are played.
            ScreenController.ForgetScreen(ScreenState.MissionComplete);
            ScreenController.ForgetScreen(ScreenState.MissionNext);
            s.Layers.missionComplete.SetActive(false);
            s.Layers.missionNext.SetActive(false);
        }

        s.Screen.closeShop();

        Assert.Equal(expectedActive, ActiveLayers(s));
        Assert.Equal(from, ScreenController.screens[^1]);
    }

    [Theory]
    [InlineData(false, "button_green")]
    [InlineData(true, "button_blue")]
    public void The_dialog_shows_no_on_every_box_and_the_shop_picture_with_the_video_button(bool adv, string yesPicture)
    {
        var s = UiTestScene.Load();
        var yes = s.Find(s.Layers.boxWindow, "yes");

        // noButton is false, yet the no button is expected: the argument does not hide it.
        // advButton decides two things, whether adv shows and which picture yes carries.
        s.Screen.showBox("question", yesButton: true, noButton: false, closeButton: false, advButton: adv);

        Assert.True(s.Layers.boxWindow.ActiveSelf);
        Assert.True(yes.ActiveSelf);
        Assert.True(s.Find(s.Layers.boxWindow, "no").ActiveSelf);
        Assert.Equal(adv, s.Find(s.Layers.boxWindow, "adv").ActiveSelf);
        Assert.Equal(yesPicture, yes.GetComponent<UiImage>()!.Sprite!.Name);
        Assert.Equal("question", ScreenController.windowText!.Text);
    }

    /// <summary>
    /// Every box holds the train while it is open; closing it resumes the train only when nothing
    /// else holds it: the mission box of a run resumes, a box over the upgrade panel leaves the train
    /// paused until the panel closes.
    /// </summary>
    [Theory]
    [InlineData(ShowBox.ShowMission, false, true)]
    [InlineData(ShowBox.ShowMission, true, false)]
    [InlineData(ShowBox.BuyEngine, true, false)]
    [InlineData(ShowBox.None, true, false)]
    public void Closing_a_box_resumes_the_train_only_when_nothing_else_holds_it(ShowBox state, bool overThePanel, bool resumes)
    {
        var s = UiTestScene.Load();
        SettingsStore.Current.SetInt(StoreKeys.Tutor(1), 1);
        s.StartRun();
        // Move makes the hold visible, because showBox turns it into StopAll. A resumed train is
        // expected in TrainState.Stop, not back in Move.
        MainController.trainState = TrainState.Move;
        // With the panel open there are two holds. Closing the box releases one and leaves
        // StopAll; showCategory(0) at the end releases the other. The rows differ in showBoxState
        // to check that the kind of box makes no difference.
        if (overThePanel) s.Screen.showCategory(1);
        ScreenController.showBoxState = state;
        s.Screen.showBox("m", false, false, true, false);
        Assert.Equal(TrainState.StopAll, MainController.trainState);

        s.Screen.closeBoxOk();

        Assert.False(s.Layers.boxWindow.ActiveSelf);
        Assert.Equal(ShowBox.None, ScreenController.showBoxState);
        Assert.Equal(resumes ? TrainState.Stop : TrainState.StopAll, MainController.trainState);
        if (!overThePanel) return;
        s.Screen.showCategory(0);
        Assert.Equal(TrainState.Stop, MainController.trainState);
    }
}
