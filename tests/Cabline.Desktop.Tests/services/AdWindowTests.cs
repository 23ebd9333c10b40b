using System.Diagnostics;
using Cabline.Desktop.Tests.Window;

namespace Cabline.Desktop.Tests.Services;

/// <summary>Ads in the real window, on a private X server: they take their time and keep the game's controls out of reach.</summary>
[Collection(XvfbCollection.Name)]
public sealed class AdWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-adwin-" + Guid.NewGuid().ToString("N")[..10]);

    public AdWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private string RunInWindow(string script)
    {
        var run = WindowScript.Start(folder, script);
        return File.ReadAllText(Path.Combine(run.DataDir, "cabline.log"));
    }

    [SkippableFact]
    public void A_rewarded_video_covers_the_game_for_its_seconds_and_a_click_meanwhile_lands_on_the_ad()
    {
        string log = RunInWindow(
            "tap startScreen/free\ntap boxWindow/yes\nframes 2\n" +
            "expect AdPlayer.Showing == true\nexpect active.adOverlay == true\n" +
            "tap startScreen/start_button\nexpect active.startScreen == true\n" +
            "wait 4\nexpect GetMoney.countShow == 0\n" +
            "wait 1.2\nexpect AdPlayer.Showing == false\nexpect GetMoney.countShow == 1\nexpect active.adOverlay == false\n" +
            "tap boxWindow/close\n" +
            // Closed by the player: nothing.
            "tap startScreen/free\ntap boxWindow/yes\nframes 2\ntap adOverlay/ad_close\nframes 2\n" +
            "expect AdPlayer.Showing == false\nexpect GetMoney.countShow == 1\nexpect AdPlayer.rewardedClosed == 1\n" +
            // "ads close": the video closes itself before its end.
            "ads close\ntap startScreen/free\ntap boxWindow/yes\nwait 3\nexpect AdPlayer.Showing == false\nexpect GetMoney.countShow == 1\n" +
            // "adtime instant": in the window too, a video ends in the next frame.
            "ads watch\nadtime instant\ntap startScreen/free\ntap boxWindow/yes\nframes 1\nexpect GetMoney.countShow == 2\nexpect active.adOverlay == false\n");
        Assert.Contains("tap startScreen/start_button: received by ad_", log);
        Assert.Contains("rewarded video on screen for 5 s", log);
    }
}
