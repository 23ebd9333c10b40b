using Cabline.Desktop.Backend;
using Cabline.Platform;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// The window's own keys on a bare X server (no window manager), pressed as real keys: full screen
/// covers the whole screen and the picture is the window's size; M puts the mute mark on screen.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class WindowKeysTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-keys-" + Guid.NewGuid().ToString("N")[..12]);

    public WindowKeysTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Full_screen_without_a_window_manager_covers_the_screen_and_the_picture_matches_the_window()
    {
        using var display = XvfbDisplay.Start(1280, 800);
        string script = $"echo UP\nwait 6\nscreenshot \"{Shot("full")}\"\necho FULL\nwait 6\nscreenshot \"{Shot("windowed")}\"\necho WINDOWED\nwait 1\n";
        using var game = new WindowGame(display, folder, script, "{\"fullscreen\": true}");
        using var x = new XSession(display.Name);
        game.WaitFor("UP");
        ulong window = x.FindWindow("Cabline");
        Assert.NotEqual(0UL, window);
        Assert.Equal((0, 0, 1280, 800), x.Geometry(window));
        game.WaitFor("FULL");

        x.Focus(window);
        x.Key("F11");
        game.WaitFor("WINDOWED");
        Assert.Equal((1280, 720), (x.Geometry(window).Width, x.Geometry(window).Height));
        int exit = game.WaitForExit();
        Assert.True(exit == 0, $"exit {exit}\n{game.Output}");

        // Each screenshot is the picture drawn in the window at that moment: the window's size.
        Assert.Equal((1280, 800), Size(Shot("full"), game));
        Assert.Equal((1280, 720), Size(Shot("windowed"), game));
        // Remembered in the game's own state, the player's settings file left as it was.
        Assert.Contains("\"fullscreen\": false", File.ReadAllText(Path.Combine(game.DataDir, PlayerState.FileName)));
        Assert.Equal("{\"fullscreen\": true}", File.ReadAllText(game.SettingsPath));
    }

    [Fact]
    public void M_puts_the_mute_mark_on_screen_and_takes_it_away_again()
    {
        using var display = XvfbDisplay.Start();
        string script = $"echo UP\nwait 3\nscreenshot \"{Shot("muted")}\"\necho MUTED\nwait 3\nscreenshot \"{Shot("unmuted")}\"\necho UNMUTED\n";
        using var game = new WindowGame(display, folder, script);
        using var x = new XSession(display.Name);
        game.WaitFor("UP");
        ulong window = x.FindWindow("Cabline");
        x.Focus(window);
        x.Key("m");
        game.WaitFor("MUTED");
        x.Key("m");
        game.WaitFor("UNMUTED");
        int exit = game.WaitForExit();
        Assert.True(exit == 0, $"exit {exit}\n{game.Output}");

        var mark = MuteMark.Bounds(1280, 720);
        Assert.True(RedPixels(Load(Shot("muted")), mark) > 20, "no red cross where the mute mark belongs");
        Assert.Equal(0, RedPixels(Load(Shot("unmuted")), mark));
    }

    private string Shot(string name) => Path.Combine(folder, name + ".png");

    private static (int, int) Size(string path, WindowGame game)
    {
        Assert.True(File.Exists(path), $"no screenshot {path}\n{game.Output}");
        var t = Load(path);
        return (t.Width, t.Height);
    }

    private static Texture Load(string path) => SkiaImages.DecodePng(File.ReadAllBytes(path), Path.GetFileName(path));

    /// <summary>Strongly red pixels inside <paramref name="r"/> (the cross of the mark).</summary>
    private static int RedPixels(Texture img, RectF r)
    {
        int n = 0;
        var px = img.Pixels;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
        for (int x = (int)r.X; x < (int)r.XMax; x++)
        {
            var p = px[y * img.Width + x];
            if (p.R > 200 && p.G < 110 && p.B < 110) n++;
        }
        return n;
    }
}
