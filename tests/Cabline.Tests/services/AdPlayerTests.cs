/*
 * Drives ads through their entry points (the ad layer, the plugin, the money box, the mission
 * screen and the notices) and checks the pause, the payment and the counters. With a window, an ad
 * takes up game time under an overlay, so the tests step Frames and Seconds to reach its end.
 * Headless runs show no overlay, and AdAnswers.Current decides the result, which arrives a frame
 * later. Each test loads a ServiceScene first, since the player, log, money and train state are
 * static.
 */
using System.Numerics;
using Cabline.Game.Automation;
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Services;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Services;

/// <summary>Ads as a window run plays them: an overlay above the game for its seconds, and the answers of headless runs.</summary>
[Collection("Global state")]
public sealed class AdPlayerTests
{
    /// <summary>
    /// Looked up afresh on each use, and found even while inactive, which the checks after an ad
    /// has ended depend on.
    /// </summary>
    private static SceneObject Overlay => SceneManager.PersistentScene.Find(AdOverlayView.RootName)!;

    /// <summary>A run of train 1 with the train moving.</summary>
    private static ServiceScene Driving(bool window)
    {
        // The scene has to load first, because MainController.instance is used below. The train is
        // set moving by hand so that a later StopAll can only come from the ad or a panel.
        var s = ServiceScene.Load(window);
        s.Garage.InRun();
        MainController.trainState = TrainState.Move;
        MainController.instance!.speedCamera = 20f;
        return s;
    }

    [Fact]
    public void A_rewarded_video_in_the_window_covers_the_game_for_its_seconds_pauses_the_train_and_then_pays()
    {
        Driving(window: true);
        GetMoney.confirmMoneyVideo();
        ServiceScene.Frames(2);

        Assert.True(AdPlayer.Showing);
        Assert.True(Overlay.ActiveSelf);
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        // The overlay is what a click anywhere lands on.
        var hit = Pointer.HitTest(new Vector2(960, 540));
        Assert.Same(Overlay, hit?.Root);
        Assert.Equal("5", SceneManager.PersistentScene.Find("ad_countdown")!.GetComponent<UiText>()!.Text);

        // The video lasts 5 s: at about 4.5 s nothing is paid yet, and the further 0.6 s carries
        // it past the end.
        ServiceScene.Seconds(4.5f);
        Assert.Equal(0, GetMoney.countShow);
        ServiceScene.Seconds(0.6f);
        Assert.False(AdPlayer.Showing);
        Assert.False(Overlay.ActiveSelf);
        Assert.Equal(1, GetMoney.countShow);
        // The reward's box holds the train in its turn; closing it lets the train brake on.
        var screens = MainController.instance!.screenController;
        Assert.True(screens.boxWindow.ActiveSelf);
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        screens.closeBox();
        // The train comes back in Stop and not in Move, so it brakes after the pause instead of
        // picking up its old motion.
        Assert.Equal(TrainState.Stop, MainController.trainState);
    }

    [Fact]
    public void Closing_the_video_early_grants_nothing_and_the_drive_goes_on()
    {
        Driving(window: true);
        AdService.rewardedVideo("Money50K");
        // Lets the video run for a while but stops well before its end, so the click is what
        // closes it.
        ServiceScene.Frames(30);
        var close = SceneManager.PersistentScene.Find("ad_close")!;
        Cabline.Tests.UI.UiTestScene.Click(close);
        ServiceScene.Frames(3);

        Assert.False(AdPlayer.Showing);
        Assert.Equal(1, AdPlayer.rewardedClosed);
        // 3000 is the money a loaded scene starts with; a paid Money50K would have made it 53000.
        Assert.Equal(3000, ServiceScene.Money_);
        Assert.Equal(TrainState.Stop, MainController.trainState);
    }

    [Fact]
    public void An_ad_over_an_open_panel_leaves_the_pause_to_the_panel()
    {
        var s = Driving(window: true);
        // The panel pauses the train before the ad starts, so the ad finds StopAll already set and
        // must not lift it when it ends.
        s.Garage.Ui.Screen.showCategory(1);
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        // Chosen before the video is asked for, as the engine reward takes its number from here;
        // currentEngine is 1 once it has paid.
        Buyer.buyedNum = 1;
        AdService.rewardedVideo("engine");
        ServiceScene.Seconds(6f);
        Assert.False(AdPlayer.Showing);
        Assert.Equal(TrainState.StopAll, MainController.trainState);
        Assert.Equal(1, MainController.instance!.currentPrefs.currentEngine);
    }

    [Fact]
    public void Two_videos_asked_in_a_row_play_one_after_the_other_and_both_pay()
    {
        ServiceScene.Load(window: true);
        AdService.rewardedVideo("Money50K");
        AdService.rewardedVideo("Money50K");
        // At 5.2 s the first video has ended and paid (3000 + 50000) and the second is already up.
        // Another 5.2 s ends that one too, giving 103000.
        ServiceScene.Seconds(5.2f);
        Assert.True(AdPlayer.Showing);
        Assert.Equal(53000, ServiceScene.Money_);
        ServiceScene.Seconds(5.2f);
        Assert.False(AdPlayer.Showing);
        Assert.Equal(103000, ServiceScene.Money_);
    }

    [Fact]
    public void An_interstitial_in_the_window_shows_for_its_seconds_and_one_asked_meanwhile_is_dropped()
    {
        ServiceScene.Load(window: true);
        AdService.interstitial();
        ServiceScene.Frames(1);
        Assert.Equal("Interstitial", AdPlayer.ShowingKind);
        AdService.interstitialVideo();
        ServiceScene.Seconds(2.1f);
        Assert.False(AdPlayer.Showing);
        // The request made during the ad is logged but neither shown nor queued, hence one shown
        // against two requested. A rewarded video asked for in the same situation waits its turn
        // instead.
        Assert.Equal(1, AdPlayer.interstitialsShown);
        Assert.Equal(2, AdRequestLog.InterstitialCount);
    }

    [Theory]
    [InlineData(AdAnswer.Watch, true, 1)]
    [InlineData(AdAnswer.Close, false, 1)]
    [InlineData(AdAnswer.None, false, 1)]
    public void The_plugins_video_answers_once_in_the_next_frame_of_a_headless_run(AdAnswer answer, bool watched, int calls)
    {
        ServiceScene.Load();
        AdAnswers.Current = answer;
        var plugin = OmbrixLocator.getPlugin();
        // None means no video is loaded, yet the show call below still answers, with false, so a
        // caller is not left waiting.
        Assert.Equal(answer != AdAnswer.None, plugin.IsRewardedVideoLoaded());
        var got = new List<bool>();
        plugin.ShowRewardedVideoAd(got.Add);
        // The callback must not run inside the call itself; it comes with the next frame. The five
        // extra frames further down would expose a second answer.
        Assert.Empty(got);
        ServiceScene.Frames(1);
        Assert.Equal(Enumerable.Repeat(watched, calls), got);
        ServiceScene.Frames(5);
        Assert.Equal(calls, got.Count);
    }

    /// <summary>
    /// Two interstitials asked for through any two paths: the second shows only once the least gap
    /// (30 s of game time) has passed since the first one shown, whoever asked.
    /// </summary>
    [Theory]
    [InlineData("plugin", "plugin")]
    [InlineData("plugin", "ad layer")]
    [InlineData("ad layer", "plugin")]
    [InlineData("ad layer", "ad layer")]
    [InlineData("ad layer", "ad layer video")]
    public void One_least_gap_holds_between_any_two_interstitials_whichever_path_asks(string first, string second)
    {
        ServiceScene.Load();
        void Ask(string path)
        {
            switch (path)
            {
                case "plugin": OmbrixLocator.getPlugin().ShowInterstitial(); break;
                case "ad layer": AdService.interstitial(); break;
                default: AdService.interstitialVideo(); break;
            }
        }
        Ask(first);
        Assert.Equal(1, AdPlayer.interstitialsShown);
        ServiceScene.Seconds(3f);
        Ask(second);
        Assert.Equal(1, AdPlayer.interstitialsShown);
        Assert.Contains(Log.Lines, l => l.Contains("declined", StringComparison.Ordinal));
        // Brings the time since the first ad to 3 + 27.1 = 30.1 s, just over the gap. Only 27.1 s
        // have passed since the declined request, so this also proves that a refusal does not
        // restart the gap.
        ServiceScene.Seconds(27.1f);
        Ask(second);
        Assert.Equal(2, AdPlayer.interstitialsShown);
        // Declined requests are logged too: three asked, two shown.
        Assert.Equal(3, AdRequestLog.InterstitialCount);
    }

    [Fact]
    public void The_mission_bonus_video_pays_1000_when_watched_and_the_completion_screen_is_gone_at_once()
    {
        var s = ServiceScene.Load();
        var missions = s.Garage.Ui.Controller.GetComponent<Cabline.Game.Missions.MissionController>()!;
        s.Garage.InRun();
        s.Garage.Ui.Screen.showScreen(ScreenState.MissionComplete);
        missions.OnVideoBonusClick();
        // The screen closes within the click, while the 1000 arrives with the headless answer a
        // frame later, so the money is still 3000 at this point.
        Assert.False(s.Garage.Layers.missionComplete.ActiveSelf);
        Assert.Equal(3000, ServiceScene.Money_);
        ServiceScene.Frames(1);
        Assert.Equal(4000, ServiceScene.Money_);
        Assert.Equal("$ 4000", MainController.instance!.countMoneyChoose.Text);

        // The first click relied on the answer left by loading, which pays. With Close the same
        // click must leave the 4000 alone.
        AdAnswers.Current = AdAnswer.Close;
        missions.OnVideoBonusClick();
        ServiceScene.Frames(2);
        Assert.Equal(4000, ServiceScene.Money_);
    }

    [Fact]
    public void The_screens_ask_for_an_interstitial_each_time_they_show_the_notice_once_it_has_been_read()
    {
        var s = ServiceScene.Load();
        var layers = s.Garage.Layers;
        for (int i = 0; i < 2; i++)
        {
            layers.passedStation.SetActive(true);
            // The notice has to stay up for its full reading time before it is hidden, otherwise
            // its request is not due.
            ServiceScene.Seconds(MainController.PassedNoticeSeconds);
            layers.passedStation.SetActive(false);
            layers.missionComplete.SetActive(true);
            layers.missionComplete.SetActive(false);
        }
        // Reads the request log and not the shown count, because the least gap can decline an ad
        // but its request is still recorded. Two rounds give the same pair twice, in order.
        Assert.Equal(new[] { "interstitial", "interstitialVideo", "interstitial", "interstitialVideo" },
            AdRequestLog.Requests.Where(r => r.service == AdService.Name && r.op.StartsWith("interstitial")).Select(r => r.op));
    }
}
