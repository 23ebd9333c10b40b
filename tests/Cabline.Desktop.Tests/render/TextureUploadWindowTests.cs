using System.Text.RegularExpressions;
using Cabline.Desktop.Tests.Window;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Render;

/// <summary>
/// The real game in a window from the start screen into the first drive: every atlas page goes to
/// the GPU once, in the form it is drawn in (the world's with mipmaps, the interface's without).
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class TextureUploadWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-uploads-" + Guid.NewGuid().ToString("N")[..10]);

    public TextureUploadWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Each_atlas_page_is_uploaded_once_in_its_final_form_through_the_start_screen_and_the_first_drive()
    {
        using var display = XvfbDisplay.Start();
        var log = RunGame(display, "wait 0.5\ntap startScreen/start_button\nwait 0.3\ntap chooseMenu/choose1\nwait 0.5\nlever 100\nwait 3\nquit\n");

        var uploads = Regex.Matches(log, @"Texture (art\d+) (\d+)x(\d+) uploaded( with mipmaps)?")
            .Select(m => (page: m.Groups[1].Value, mipmapped: m.Groups[4].Success)).ToList();
        Assert.True(uploads.Count >= 2, $"no atlas page uploads in the log:\n{log}");
        Assert.All(uploads.GroupBy(u => u.page), g => Assert.True(g.Count() == 1, $"{g.Key} uploaded {g.Count()} times:\n{log}"));
        // One page of the world's pictures, drawn in perspective with mipmaps; the interface's without.
        Assert.Contains(uploads, u => u.mipmapped);
        Assert.Contains(uploads, u => !u.mipmapped);
        // A new player has train 1 only, and reads Chinese: one cab (a page of its own, 1924 x 1084
        // with its padding, two thirds of that in a 1280 x 720 window) and no English pictures go up.
        var cabs = Regex.Matches(log, @"Texture art\d+ \d+x\d+ uploaded[^\n]*, 2/3 of its 1924x1084").Count;
        Assert.True(cabs == 1, $"{cabs} cab pages uploaded:\n{log}");
    }

    [Fact]
    public void Pages_go_up_at_the_size_a_small_window_shows_and_again_at_full_size_when_the_window_grows()
    {
        // A 1280 x 720 window on a 1920 x 1080 screen, then full screen from the settings screen.
        using var display = XvfbDisplay.Start(1920, 1080);
        var log = RunGame(display, "wait 0.5\ntap startScreen/settings_button\nwait 0.2\ntap settingsMenu/settings_fullscreen\nwait 2\nquit\n");

        var uploads = Regex.Matches(log, @"Texture (art\d+) (\d+)x(\d+) uploaded[^\n]*?(?:, (\d+)/(\d+) of its (\d+)x(\d+))?\r?$", RegexOptions.Multiline)
            .Select(m => (page: m.Groups[1].Value, width: int.Parse(m.Groups[2].Value), height: int.Parse(m.Groups[3].Value),
                scaled: m.Groups[4].Success, sourceWidth: m.Groups[6].Success ? int.Parse(m.Groups[6].Value) : 0))
            .ToList();
        var first = uploads.GroupBy(u => u.page).Select(g => g.First()).ToList();
        Assert.True(first.Count >= 2, $"no atlas page uploads in the log:\n{log}");
        Assert.All(first, u =>
        {
            Assert.True(u.scaled, $"{u.page} went up at {u.width} wide in a 1280 x 720 window, not shrunk:\n{log}");
            Assert.Equal((u.sourceWidth * 2 + 1) / 3, u.width);
        });
        Assert.Contains("Large textures go up at full size for a 1920x1080 window", log);
        // Each page then goes up once more, whole, while the smaller copy is still drawn.
        Assert.All(first, u => Assert.Contains(uploads, again => again.page == u.page && !again.scaled && again.width == u.sourceWidth));
    }

    private string RunGame(XvfbDisplay display, string steps)
    {
        var script = Path.Combine(folder, "run.cabline");
        File.WriteAllText(script, string.Join('\n', Enumerable.Range(1, 10).Select(i => $"set tutor{i} 1")) + "\n" + steps);
        var psi = GameProcess.StartInfo("--data-dir", Path.Combine(folder, "data"), "--seed", "1", "--script", script);
        WindowScript.RunToEnd(psi, display, folder);
        return File.ReadAllText(Path.Combine(folder, "data", "cabline.log"));
    }
}
