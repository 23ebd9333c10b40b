using Cabline.Platform;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// A start in a window does not ask the X server whether a window manager runs (a window is placed
/// the same way either way, and the question costs the window's thread time before its device):
/// the first switch to full screen asks, and on a bare X server still lays the window over the screen.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class WindowManagerAskTests : IDisposable
{
    private const string Asked = "No window manager: full screen is a borderless window laid over the screen";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-wm-" + Guid.NewGuid().ToString("N")[..12]);

    public WindowManagerAskTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_windowed_start_asks_only_when_full_screen_is_first_wanted()
    {
        using var display = XvfbDisplay.Start(1280, 800);
        string script = "echo UP\nwait 2\necho WINDOWED\ntap startScreen/settings_button\ntap settingsMenu/settings_fullscreen\nwait 2\necho FULL\nwait 1\n";
        using var game = new WindowGame(display, folder, script);
        using var x = new XSession(display.Name);
        game.WaitFor("WINDOWED");
        var log = Path.Combine(game.DataDir, "cabline.log");
        Assert.DoesNotContain(Asked, File.ReadAllText(log));
        game.WaitFor("FULL");
        Assert.Equal((0, 0, 1280, 800), x.Geometry(x.FindWindow("Cabline")));
        int exit = game.WaitForExit();
        Assert.True(exit == 0, $"exit {exit}\n{game.Output}");
        var lines = File.ReadAllLines(log);
        int asked = Array.FindIndex(lines, l => l.Contains(Asked, StringComparison.Ordinal));
        int full = Array.FindIndex(lines, l => l.EndsWith("Full screen", StringComparison.Ordinal));
        Assert.True(asked >= 0 && full > asked, string.Join('\n', lines));
    }
}
