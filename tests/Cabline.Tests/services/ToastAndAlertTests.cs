/*
 * Tests toasts, alert dialogs and the rewarded video that the alert's positive button starts.
 * Requests go through the Extras component to ToastAlertPlugin, which draws them in the persistent
 * scene, and a button press comes back to Extras through its subscriptions. A positive press leads
 * on to the video path, where MainController.videoType says which flow gets the reward and
 * AdAnswers.Current decides how the video ends. The last tests call WatchVideo directly and so
 * leave out the alert.
 */
using Cabline.Game.Automation;
using Cabline.Game.Drive;
using Cabline.Game.Services;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Services;

/// <summary>Toasts in turn, the alert's buttons and their subscriptions, and the video path behind the alert.</summary>
[Collection("Global state")]
public sealed class ToastAndAlertTests
{
    [Fact]
    public void Toasts_asked_together_show_one_after_the_other_for_three_and_a_half_seconds_each()
    {
        var s = ServiceScene.Load();
        var plugin = ToastAlertPlugin.Instance;
        s.Extras.showToast("first");
        s.Extras.showToast("second");
        // The list records toasts when they are asked for, so the second is in it before it has
        // been shown.
        Assert.Equal(new[] { "first", "second" }, AndroidExtras.Toasts);
        Assert.Equal("first", plugin.ShownToast);
        Assert.Equal(1, plugin.Waiting);

        // 3.4 seconds falls just short of the 3.5 a toast lasts; the 0.2 after it crosses the
        // limit and brings up the second.
        ServiceScene.Seconds(3.4f);
        Assert.Equal("first", plugin.ShownToast);
        ServiceScene.Seconds(0.2f);
        Assert.Equal("second", plugin.ShownToast);
        Assert.Equal("second", SceneManager.PersistentScene.Find("toast_text")!.GetComponent<UiText>()!.Text);
        // In all 7.1 seconds have now passed, a little more than the 7 that two toasts take.
        ServiceScene.Seconds(3.5f);
        Assert.Equal("", plugin.ShownToast);
        Assert.False(SceneManager.PersistentScene.Find(ToastAlertPlugin.ToastRootName)!.ActiveSelf);
    }

    [Fact]
    public void The_alerts_positive_button_starts_the_video_of_the_run_controllers_ads_object()
    {
        var s = ServiceScene.Load();
        // The pending flow must be set before the press, because it decides what the watched video
        // pays for.
        MainController.videoType = VideoType.Choose;
        s.Extras.showAlertDialog("Open?", "Yes", "No");
        Assert.True(SceneManager.PersistentScene.Find("alert_cancel")!.ActiveSelf);
        Cabline.Tests.UI.UiTestScene.Click(SceneManager.PersistentScene.Find("alert_ok")!);
        ServiceScene.Frames(2);
        // No ad answer is set here, so this result relies on the default answer being a watched
        // video.
        Assert.Equal(1, ServiceScene.Store.GetInt("choose2"));
        Assert.True(ServiceScene.LogHas("positive clicked"));
        Assert.Equal("", ToastAlertPlugin.Instance.ShownAlert);
    }

    [Fact]
    public void A_one_button_alert_has_no_negative_button_and_the_negative_one_starts_nothing()
    {
        var s = ServiceScene.Load();
        s.Extras.showAlertDialog("Saved", "OK");
        Assert.False(SceneManager.PersistentScene.Find("alert_cancel")!.ActiveSelf);
        Assert.Equal("Saved", ToastAlertPlugin.Instance.ShownAlert);

        // The first alert is still open, so this also shows that a new alert takes over the dialog
        // and brings the negative button back.
        s.Extras.showAlertDialog("Open?", "Yes", "No");
        Cabline.Tests.UI.UiTestScene.Click(SceneManager.PersistentScene.Find("alert_cancel")!);
        ServiceScene.Frames(2);
        Assert.Equal(0, AdRequestLog.Requests.Count(r => r.op == "ShowRewardedVideoAd"));
        Assert.True(ServiceScene.LogHas("negative clicked"));
    }

    [Fact]
    public void A_positive_press_while_the_component_is_disabled_reaches_no_handler_and_enabling_it_again_subscribes_once()
    {
        var s = ServiceScene.Load();
        // Disabling the component drops its subscriptions, while the dialog itself can still be
        // shown and pressed.
        s.Extras.Enabled = false;
        s.Extras.showAlertDialog("Open?", "Yes", "No");
        Cabline.Tests.UI.UiTestScene.Click(SceneManager.PersistentScene.Find("alert_ok")!);
        ServiceScene.Frames(2);
        Assert.False(ServiceScene.LogHas("positive clicked"));
        Assert.Equal(0, AdRequestLog.Requests.Count(r => r.op == "ShowRewardedVideoAd"));

        s.Extras.Enabled = true;
        s.Extras.showAlertDialog("Open?", "Yes", "No");
        Cabline.Tests.UI.UiTestScene.Click(SceneManager.PersistentScene.Find("alert_ok")!);
        // Exactly one line shows two things: the earlier press was not kept for later, and
        // enabling did not subscribe a second time, which would give 2.
        Assert.Equal(1, Log.Lines.Count(l => l == "positive clicked"));
        Assert.Equal(1, AdRequestLog.Requests.Count(r => r.op == "ShowRewardedVideoAd"));
    }

    [Theory]
    [InlineData(VideoType.ShowMoney)]
    [InlineData(VideoType.Choose)]
    public void With_no_video_loaded_the_video_path_shows_the_toast_and_leaves_the_pending_flow(VideoType flow)
    {
        ServiceScene.Load();
        AdAnswers.Current = AdAnswer.None;
        MainController.videoType = flow;
        MainController.instance!.ads!.GetComponent<ShowVideoAd>()!.WatchVideo();
        ServiceScene.Frames(2);
        Assert.Equal(new[] { "无法加载视频。检查您的互联网连接" }, AndroidExtras.Toasts);
        // The flow stays pending when no video could be loaded, so a later attempt can still pay
        // for it.
        Assert.Equal(flow, MainController.videoType);
        Assert.Equal(0, GetMoneyCount());
    }

    /// <summary>
    /// A watched video pays the pending flow alone: ShowMoney raises the video count, Choose stores
    /// choose2. Closing it early, or having no flow pending, pays nothing.
    /// </summary>
    [Theory]
    [InlineData(AdAnswer.Watch, VideoType.ShowMoney, 1, 0)]
    [InlineData(AdAnswer.Watch, VideoType.Choose, 0, 1)]
    [InlineData(AdAnswer.Close, VideoType.ShowMoney, 0, 0)]
    [InlineData(AdAnswer.Watch, VideoType.None, 0, 0)]
    public void The_video_path_rewards_the_pending_flow_only_when_watched(AdAnswer answer, VideoType flow, int moneyVideos, int choose2)
    {
        ServiceScene.Load();
        AdAnswers.Current = answer;
        MainController.videoType = flow;
        MainController.instance!.ads!.GetComponent<ShowVideoAd>()!.WatchVideo();
        ServiceScene.Frames(1);
        Assert.Equal(moneyVideos, GetMoneyCount());
        Assert.Equal(choose2, ServiceScene.Store.GetInt("choose2"));
        // A video closed early is not a loading failure, so it brings no toast either.
        Assert.Empty(AndroidExtras.Toasts);
    }

    /// <summary>
    /// The counter is static, so the expected counts hold only if loading the scene starts it at
    /// zero.
    /// </summary>
    private static int GetMoneyCount() => Cabline.Game.Garage.GetMoney.countShow;
}
