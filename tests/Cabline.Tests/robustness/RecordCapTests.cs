/*
 * Fills each capped in-memory record past its limit and checks what is left, both through the
 * static or device lists and through the script paths that read them. Open turns a name into a
 * Record of delegates, so a single theory body can drive sources with quite different APIs. These
 * records mostly live in static state, so a source is reset or its scene loaded before it is
 * filled, and the automation paths are registered before any is resolved.
 */
using System.Text.Json.Nodes;
using Cabline.Game.Automation;
using Cabline.Game.Services;
using Cabline.Game.Share;
using Cabline.Platform;
using Cabline.Platform.Automation;
using Cabline.Tests.Services;

namespace Cabline.Tests.Robustness;

/// <summary>
/// The records kept in memory for tests and the automation stop at their caps on a long session,
/// keep the newest entries in order, and their script paths still read them.
/// </summary>
[Collection("Global state")]
public sealed class RecordCapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so this runs after every case
    /// and keeps a full record from leaking into the next test of the collection.
    /// </summary>
    public void Dispose() => LaunchReset.Fresh();

    /// <summary>A record: its cap, how one entry tagged "nN" is added, the tags it holds, and a script path to its count and newest tag (none: no path).</summary>
    private sealed record Record(int Kept, Action<int> Add, Func<IEnumerable<string>> Tags, string? CountPath, string? LastPath);

    private static Record Open(string name)
    {
        switch (name)
        {
            case "ad requests":
                LaunchReset.Fresh();
                return new(AdRequestLog.Kept, i => AdRequestLog.Record("test", "rewardedVideo", "n" + i),
                    () => AdRequestLog.Requests.Select(r => r.args[0]), "ads.rewarded.count", "ads.rewarded.last");
            case "analytics events":
                LaunchReset.Fresh();
                AnalyticsClient.LogEnabled = false;
                return new(AnalyticsClient.KeptEvents, i => AnalyticsClient.LogEvent("cap", new Dictionary<string, object> { ["tag"] = "n" + i }),
                    () => AnalyticsClient.Events.Select(e => (string)e.props["tag"]), "events.cap", "events.cap.last.tag");
            case "links":
                LaunchReset.Fresh();
                return new(ExternalLinks.Kept, i => ExternalLinks.Open("n" + i, "test"),
                    () => ExternalLinks.Requests.Select(r => r.link), "sharing.links.count", "sharing.links.last.link");
            case "toasts":
                // showToast is called on an instance and so needs a loaded scene, while the toasts
                // it adds are read from a static list.
                var extras = ServiceScene.Load().Extras;
                return new(AndroidExtras.KeptToasts, i => extras.showToast("n" + i), () => AndroidExtras.Toasts, "toasts.count", "toasts.last");
            case "clips played":
                LaunchReset.Fresh();
                // Both delegates capture this one device, because the plays are kept per device
                // and not in static state.
                var device = new SilentAudioDevice();
                return new(SilentAudioDevice.KeptPlays, i => device.Play(new SoundClip("n" + i, new short[10]), false, 1f),
                    () => device.Played, null, null);
            default:
                throw new ArgumentException(name);
        }
    }

    [Theory]
    [InlineData("ad requests")]
    [InlineData("analytics events")]
    [InlineData("links")]
    [InlineData("toasts")]
    [InlineData("clips played")]
    public void A_record_keeps_its_newest_entries_in_order_and_its_paths_read_them(string name)
    {
        var record = Open(name);
        GameAutomation.Register();
        ShareAutomation.Register();
        const int extra = 7;
        // Adds seven more than fit. With a cap of 50, for example, n0 to n56 go in, n0 to n6 drop
        // out and n7 to n56 stay, oldest first.
        for (int i = 0; i < record.Kept + extra; i++) record.Add(i);

        Assert.Equal(Enumerable.Range(extra, record.Kept).Select(i => "n" + i), record.Tags());
        // Clips played have no script path, so their case ends with the order check.
        if (record.CountPath == null || record.LastPath == null) return;
        Assert.Equal(record.Kept, PathValues.Resolve(record.CountPath, 1)!.GetValue<int>());
        Assert.Equal("n" + (record.Kept + extra - 1), PathValues.Resolve(record.LastPath, 1)!.GetValue<string>());
    }

    [Fact]
    public void Below_the_cap_every_entry_stays_and_the_whole_list_path_gives_them_all()
    {
        LaunchReset.Fresh();
        GameAutomation.Register();
        for (int i = 0; i < 3; i++) AdRequestLog.Record("test", "interstitial", "n" + i);

        var all = PathValues.Resolve("ads", 1)!.AsArray();
        Assert.Equal(new[] { "n0", "n1", "n2" }, all.Select(r => r!["args"]![0]!.GetValue<string>()));
        // The kind in the path selects the count: the three requests were recorded as
        // interstitial, so they are counted here and not under rewarded.
        Assert.Equal(3, PathValues.Resolve("ads.interstitial", 1)!.GetValue<int>());
    }
}
