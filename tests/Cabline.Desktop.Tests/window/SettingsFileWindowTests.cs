using System.Diagnostics;
using System.Text.Json.Nodes;
using Cabline.Platform;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// The player's settings file is theirs: M, resizing the window and every change on the settings
/// screen leave it byte for byte as the player wrote it, comments and all; the game keeps what it
/// changed in its own state file, and the window follows a full screen asked for on that screen.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class SettingsFileWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-settingsfile-" + Guid.NewGuid().ToString("N")[..12]);

    public SettingsFileWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private const string PlayersFile = """
        // My settings. The game must keep these comments.
        {
          /* quiet evenings */
          "volume": 0.8,
          "windowWidth": 1280, // the laptop
          "windowHeight": 720,
        }

        """;

    [Fact]
    public void M_a_resize_and_the_settings_screen_leave_the_players_file_as_it_was()
    {
        using var display = XvfbDisplay.Start();
        string shot = Path.Combine(folder, "settings.png");
        string script = "echo UP\nwait 5\necho CHANGED\n" +
            "tap startScreen/settings_button\ntap settingsMenu/volume_master_down\nslider settingsMenu/volume_effects 0.4\n" +
            "tap settingsMenu/language_en\ntap settingsMenu/bind_key_horn\nkey J\ntap settingsMenu/bind_key_doors\nkey J\n" +
            $"wait 0.5\nscreenshot \"{shot}\"\ntap settingsMenu/settings_fullscreen\nwait 2\necho FULL\nwait 1\n";
        using var game = new WindowGame(display, folder, script, PlayersFile);
        using var x = new XSession(display.Name);
        game.WaitFor("UP");
        ulong window = x.FindWindow("Cabline");
        x.Focus(window);
        x.Key("m");
        Resize(display.Name, window, 1000, 600);
        game.WaitFor("CHANGED");
        game.WaitFor("FULL");
        Assert.Equal((0, 0, 1280, 720), x.Geometry(window));   // full screen asked on the settings screen
        int exit = game.WaitForExit(120);
        Assert.True(exit == 0, $"exit {exit}\n{game.Output}");

        Assert.Equal(PlayersFile, File.ReadAllText(game.SettingsPath));
        var state = JsonNode.Parse(File.ReadAllText(Path.Combine(game.DataDir, PlayerState.FileName)))!.AsObject();
        Assert.True((bool?)state["muted"], game.Output);
        Assert.Equal((1000, 600), ((int?)state["windowWidth"], (int?)state["windowHeight"]));
        Assert.Equal(0.7, (double?)state["volume"]);
        Assert.Equal(0.4, (double?)state["effectsVolume"]);
        Assert.Equal("en", (string?)state["textLanguage"]);
        Assert.Equal("J", (string?)state["keys.horn"]);
        Assert.Null(state["keys.doors"]);                 // refused: J is the horn's
        Assert.True((bool?)state["fullscreen"]);
        Assert.True(File.Exists(shot), game.Output);
    }

    /// <summary>Resizes the window through the X server, as a player dragging its edge would.</summary>
    private static void Resize(string displayName, ulong window, int width, int height)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "windowsize", window.ToString(System.Globalization.CultureInfo.InvariantCulture), width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = displayName;
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(10_000), "xdotool did not answer");
        Assert.True(p.ExitCode == 0, "xdotool windowsize failed: " + p.StandardError.ReadToEnd());
    }
}
