/*
 * Checks the link opener, the information pages of the start screen and the analytics client
 * inside the test process. The opener is tested with its Launcher replaced by a recorder, the
 * pages by clicking their buttons and reading the persistent scene and the ad request log. The
 * analytics tests follow set-up through AnalyticsLoader into AnalyticsClient and check the JSON
 * text built for an event. All of this is static state, so the tests reset what they depend on
 * before they start.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Cabline.Game.Services;
using Cabline.Platform;

namespace Cabline.Tests.Services;

/// <summary>The information pages, the link opener and the analytics client's set-up and file.</summary>
[Collection("Global state")]
public sealed class PagesAndAnalyticsTests
{
    /// <summary>
    /// The refused rows are an address with a space, two other schemes, a leading hyphen, a missing
    /// scheme and an empty text.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/search?q=Cabline", true)]
    [InlineData("http://example.com/a b", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_are_handed_to_the_opener_as_its_one_argument(string link, bool opened)
    {
        Engine.Reset();
        // In headless mode nothing is opened, so the row that expects true could not pass.
        ServiceMode.Headless = false;
        var started = new List<ProcessStartInfo>();
        // Stands in for the real start: it keeps the start information and reports success, so no
        // browser appears.
        LinkOpener.Launcher = psi => { started.Add(psi); return true; };
        try
        {
            Assert.Equal(opened, LinkOpener.Open(link, "test page"));
        }
        finally
        {
            // Done in finally because Launcher is static; after a failed assertion the recorder
            // would otherwise stay in place for later tests.
            LinkOpener.Launcher = null;
            ServiceMode.Reset();
        }
        Assert.Equal(opened ? 1 : 0, started.Count);
        // A refused link leaves the list empty, and reading its first element would throw.
        if (!opened) return;
        var psi = started[0];
        Assert.False(psi.UseShellExecute);
        Assert.Equal(LinkOpener.Program, psi.FileName);
        // The link is a single element of ArgumentList, so its query string needs no quoting and
        // cannot be split into several arguments.
        Assert.Equal(new[] { link }, psi.ArgumentList);
    }

    [Fact]
    public void A_headless_run_opens_no_browser_and_says_so()
    {
        Engine.Reset();
        // The test relies on Reset leaving headless mode on.
        ServiceMode.Reset();
        Assert.False(LinkOpener.Open("https://example.com/", "more-games page"));
        Assert.Contains("The more-games page https://example.com/ is not opened in a headless run", Log.Lines);
    }

    [Fact]
    public void The_privacy_and_service_pages_are_panels_of_their_own_that_the_close_button_hides()
    {
        var s = ServiceScene.Load();
        var column = s.Garage.Ui.Find(s.Garage.Layers.startScreen, AdSceneHooks.InfoButtonsName);
        Cabline.Tests.UI.UiTestScene.Click(s.Garage.Ui.Find(column, "info_privacy"));
        Assert.Equal("PrivacyPolicy", InfoPages.Shown);
        // The panel is looked up in the persistent scene, while the buttons that open it belong to
        // the garage scene.
        Assert.Equal("隐私政策", SceneManager.PersistentScene.Find("info_title")!.GetComponent<UiText>()!.Text);
        Cabline.Tests.UI.UiTestScene.Click(SceneManager.PersistentScene.Find("info_close")!);
        Assert.Equal("", InfoPages.Shown);

        Cabline.Tests.UI.UiTestScene.Click(s.Garage.Ui.Find(column, "info_service"));
        Assert.Equal("CustomerService", InfoPages.Shown);
        Cabline.Tests.UI.UiTestScene.Click(SceneManager.PersistentScene.Find("info_close")!);
        Cabline.Tests.UI.UiTestScene.Click(s.Garage.Ui.Find(column, "info_more_games"));
        // The more-games button is checked by its request alone. The filter on "Page" leaves out
        // other ad requests logged by the scene.
        Assert.Equal(new[] { "privacyPolicyPage", "customerServicePage", "moreGamesPage" },
            AdRequestLog.Requests.Where(r => r.op.EndsWith("Page")).Select(r => r.op));
    }

    [Fact]
    public void The_analytics_client_is_initialised_once_per_key_and_turns_its_own_logging_off()
    {
        Engine.Reset();
        AnalyticsClient.Reset();
        // Before set-up the client's own logging is on, so the event appears in the log as well as
        // in Events.
        AnalyticsClient.LogEvent("before");
        Assert.Contains("Analytics: before", Log.Lines);

        AnalyticsLoader.InitAnalytics("key-one");
        AnalyticsLoader.InitAnalytics("key-one");
        // The repeated key is not counted; a different key below raises the count to 2.
        Assert.Equal(1, AnalyticsLoader.initCount);
        Assert.True(AnalyticsClient.IsInitialized);
        Assert.False(AnalyticsClient.LogEnabled);
        AnalyticsLoader.InitAnalytics("key-two");
        Assert.Equal(2, AnalyticsLoader.initCount);

        AnalyticsClient.LogEvent("after");
        Assert.DoesNotContain("Analytics: after", Log.Lines);
        // Turning logging off affects the log alone: both events are still recorded, in order.
        Assert.Equal(new[] { "before", "after" }, AnalyticsClient.Events.Select(e => e.name));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("key-", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_line_keeps_the_properties_in_the_order_they_were_added_with_their_kinds()
    {
        var e = new AnalyticsEvent("End train.Quit", new Dictionary<string, object>
        {
            ["Money"] = 12, ["Km"] = 3, ["Stop stations"] = 2, ["Passed stations"] = 0,
        });
        var line = AnalyticsClient.ToJsonLine(e, 12.5);
        // The whole string is compared, so another property order or a number written as text
        // fails the test.
        Assert.Equal("{\"time\":12.5,\"name\":\"End train.Quit\",\"props\":{\"Money\":12,\"Km\":3,\"Stop stations\":2,\"Passed stations\":0}}", line);
        var spent = JsonNode.Parse(AnalyticsClient.ToJsonLine(new AnalyticsEvent("Tutorial completed",
            new Dictionary<string, object> { ["TimeSpent"] = 1.5f, ["Target"] = "BuyTrain" }), 0))!;
        // 1.5 is exact in binary, so the float comes back as the same double and no tolerance is
        // needed.
        Assert.Equal(1.5, (double)spent["props"]!["TimeSpent"]!);
        Assert.Equal("BuyTrain", (string)spent["props"]!["Target"]!);
    }
}
