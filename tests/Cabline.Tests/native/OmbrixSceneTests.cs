using Cabline.Game;
using Cabline.Game.Services;
using Cabline.Game.Services.Native;
using Cabline.Platform;

namespace Cabline.Tests.Native;

/// <summary>The SDK's test scenes with the desktop stand-in of the SDK, frame by frame.</summary>
[Collection("Global state")]
public sealed class OmbrixSceneTests : IDisposable
{
    public OmbrixSceneTests()
    {
        Engine.Reset();
        GameSetup.ResetGameState();
        // Settings live in memory, so a test neither reads nor changes stored ones.
        SettingsStore.SetCurrent(SettingsStore.OpenInMemory());
        // The scenes must be registered before LoadTestScene can load them by name.
        OmbrixAdsTestScene.Register();
    }

    public void Dispose()
    {
        Engine.Reset();
        GameSetup.ResetGameState();
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    private static OmbrixAdsController LoadTestScene()
    {
        SceneManager.Load(OmbrixAdsController.FirstScene);
        // A frame runs between the load and the lookup, since the canvas is expected only once the
        // engine has stepped.
        Frames(1);
        return SceneManager.Find("Canvas")!.GetComponent<OmbrixAdsController>()!;
    }

    /// <summary>
    /// Gives one string per recorded request, its arguments joined by commas, so the array's length
    /// is also the number of calls.
    /// </summary>
    private static string[] Ops(string op) =>
        AdRequestLog.Requests.Where(r => r.service == OmbrixSdkStandIn.ServiceName && r.op == op).Select(r => string.Join(",", r.args)).ToArray();

    [Fact]
    public void The_button_ad_answers_a_few_frames_after_it_was_asked_for_on_the_plugin_object()
    {
        var plugin = OmbrixMediation.Instance.GetGameObject();
        Assert.Equal(OmbrixAds.GAME_OBJECT_NAME, plugin.Name);
        var ads = plugin.GetComponent<OmbrixAds>()!;
        ads.Init("");
        OmbrixButton? received = null;
        ads.LoadButton(b => received = b);

        // Checks both sides of the limit: nothing after one frame less than the delay, the button
        // on the very next.
        Frames(OmbrixSdkStandIn.ButtonDelayFrames - 1);
        Assert.Null(received);
        Frames(1);
        Assert.NotNull(received);
        Assert.Equal(OmbrixSdkStandIn.ButtonLabel, received!.Text);
        Assert.Equal((128, 128), (received.Texture!.Width, received.Texture.Height));
        Assert.True(received.Texture.GetPixel(64, 10).A > 200, "the badge covers the picture's middle");
    }

    [Fact]
    public void The_plugin_object_is_made_once_and_survives_a_change_of_scene()
    {
        var controller = LoadTestScene();
        var plugin = SceneManager.Find(OmbrixAds.GAME_OBJECT_NAME);
        Assert.NotNull(plugin);
        controller.LoadScene();
        Frames(3);
        Assert.Equal(OmbrixAdsController.SecondScene, SceneManager.ActiveScene.Name);
        // Same object, not just same name: a plugin object made anew would have lost its stored
        // callback and event subscribers.
        Assert.Same(plugin, SceneManager.Find(OmbrixAds.GAME_OBJECT_NAME));
        Assert.Same(plugin, OmbrixMediation.Instance.GetGameObject());

        Keyboard.ReportDown(Key.Back);
        // The key stays down for a whole frame so that the scene can see the press before it is
        // released.
        Frames(1);
        Keyboard.ReportUp(Key.Back);
        Frames(3);
        Assert.Equal(OmbrixAdsController.FirstScene, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Load_button_shows_the_delivered_picture_and_label_and_keeps_its_action()
    {
        var controller = LoadTestScene();
        // The wait comes first because the scene asks for a button by itself; LoadButton then
        // shows the one that has arrived.
        Frames(OmbrixSdkStandIn.ButtonDelayFrames + 1);

        controller.LoadButton();

        Assert.NotNull(controller.nativeAction);
        Assert.Contains("Loaded native!", Log.Lines);
        Assert.Equal("ombrix_button", controller.image!.Sprite?.Name);
        Assert.Equal(OmbrixSdkStandIn.ButtonLabel, controller.buttonText!.Text);

        controller.RunButtonAction();
        Assert.Single(Ops("RunButtonAction"));
        // The picture itself is clickable too.
        Pointer.QueueDownOn(controller.image.Owner);
        // Press and release are queued together and handled in one frame as a click. The count
        // below is two: one from the controller's method, one from this click.
        Pointer.QueueUpOn(controller.image.Owner);
        Frames(1);
        Assert.Equal(2, Ops("RunButtonAction").Length);
    }

    [Fact]
    public void Load_button_before_any_button_arrived_says_so_and_shows_the_button_when_it_comes()
    {
        var controller = LoadTestScene();
        controller.LoadButton();
        Assert.Null(controller.nativeAction);
        Assert.Contains("No native :(", Log.Lines);
        // With no action stored yet this must do nothing, and no request may be recorded.
        controller.RunButtonAction();
        Assert.Empty(Ops("RunButtonAction"));

        // The button is shown on arrival, without a second call to LoadButton.
        Frames(OmbrixSdkStandIn.ButtonDelayFrames + 1);
        Assert.Equal(OmbrixSdkStandIn.ButtonLabel, controller.buttonText!.Text);
    }

    [Fact]
    public void The_test_buttons_report_in_the_text_field()
    {
        var controller = LoadTestScene();
        // The first toggle reports False because the banner starts enabled.
        controller.ToggleBanned();
        Assert.Equal("Banner: False", controller.textField!.Text);
        controller.ToggleBanned();
        Assert.Equal("Banner: True", controller.textField.Text);

        controller.ShowRewarded();
        Assert.Equal("Rewarded: False", controller.textField.Text);
        Assert.Contains("Rewarded ads rewarded result: False", Log.Lines);

        controller.SendEvent();
        Assert.Equal("Events sent", controller.textField.Text);
        // One request per overload, with one to five arguments in order.
        Assert.Equal(new[] { "test1", "test1,test2", "test1,test2,test3", "test1,test2,test3,test4", "test1,test2,test3,test4,test5" }, Ops("SendEvent"));
    }

    [Fact]
    public void A_shown_interstitial_reports_its_closing_through_the_plugin_object()
    {
        var controller = LoadTestScene();
        var ads = SceneManager.Find(OmbrixAds.GAME_OBJECT_NAME)!.GetComponent<OmbrixAds>()!;
        int closed = 0;
        ads.OnAdClosed += () => closed++;
        controller.ShowAd();
        Assert.Single(Ops("ShowAd"));
        // Closing is not reported inside ShowAd itself; the event follows within two frames.
        Assert.Equal(0, closed);
        Frames(2);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_native_message_for_a_missing_object_or_operation_is_logged_and_dropped()
    {
        Assert.False(NativeMessages.Deliver("nobody", "MessageHandler", "ad_closed"));
        var o = new SceneObject(OmbrixAds.GAME_OBJECT_NAME);
        o.AddComponent<OmbrixAds>();
        Assert.False(NativeMessages.Deliver(OmbrixAds.GAME_OBJECT_NAME, "NoSuchOperation", "x"));
        // True means that the object and the operation were found, not that the text was
        // understood: "boom" is delivered and then logged as unhandled.
        Assert.True(NativeMessages.Deliver(OmbrixAds.GAME_OBJECT_NAME, "MessageHandler", "boom"));
        Assert.Contains("Unhandled message : boom", Log.Lines);
        // One line for each of the two failed deliveries; the successful one adds none.
        Assert.Equal(2, Log.Lines.Count(l => l.StartsWith("Native message", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_test_suite_is_the_one_in_the_scene_or_a_new_one_kept_across_scenes()
    {
        // No scene holds a suite here, so Instance makes one in the persistent scene and returns
        // the same one afterwards.
        var made = OmbrixTestSuite.Instance;
        Assert.Same(SceneManager.PersistentScene, made.Owner.Scene);
        Assert.Same(made, OmbrixTestSuite.Instance);
        // Adding a button must not run its action; if it did, the exception would fail the test.
        made.AddButton("nothing", () => throw new InvalidOperationException("never called"));
    }
}
