/*
 * Runs the real game headless against temporary config and data folders, feeding it scripts and
 * then inspecting its output and the files it leaves. Run starts one launch, and launches given
 * the same two folders share their saved state, so a later one can check what an earlier one
 * stored. The tests with inline scripts cover the untouched settings file, the message for a
 * refused key and the backup made by starting over. The script sequences of the settings folder go
 * through ScriptSequences instead.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Cabline.Platform;

namespace Cabline.Tests.E2E;

/// <summary>
/// The settings screen played headless: the scripts in scripts/settings (each sequence a run of
/// launches on one data folder), the player's settings file left byte for byte as it was, and the
/// start-over backup holding the old progress.
/// </summary>
public sealed class SettingsScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder,
    /// created by the constructor and removed by Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-settings-" + Guid.NewGuid().ToString("N")[..12]);

    public SettingsScriptTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    public static TheoryData<string> Sequences() => ScriptSequences.Names("settings");

    [Theory]
    [MemberData(nameof(Sequences))]
    public void SettingsScriptHoldsEveryExpectation(string sequence) => ScriptSequences.Run("settings", sequence, seed: 11);

    /// <summary>
    /// The comments and the trailing comma would be lost if the file were parsed and written back,
    /// and the byte comparison would show it.
    /// </summary>
    private const string CommentedSettings = """
        // My own settings: keep my notes.
        {
          /* a quieter game */
          "volume": 0.8,
          "windowWidth": 1280, // my laptop
          "windowHeight": 720,
          "keys.horn": "H",
        }
        """;

    [Fact]
    public void Every_change_on_the_settings_screen_leaves_the_players_settings_file_byte_for_byte()
    {
        string config = Path.Combine(folder, "config"), data = Path.Combine(folder, "data");
        // Run points XDG_CONFIG_HOME at config, so the game's settings file has to lie under
        // Cabline inside it.
        string settingsFile = Path.Combine(config, "Cabline", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settingsFile)!);
        File.WriteAllText(settingsFile, CommentedSettings);
        byte[] before = File.ReadAllBytes(settingsFile);

        var first = Run(config, data, File.ReadAllText(Path.Combine(ScriptSequences.Folder("settings"), "settings-screen.1.cabline")));
        Assert.True(first.exit == 0, first.output);
        // The settings file still says H and 0.8, so a second launch that sees J and 0.7 must take
        // them from the data folder.
        var second = Run(config, data, "expect settings.keys.horn == \"J\"\nexpect settings.volume == 0.7\n");
        Assert.True(second.exit == 0, second.output);

        Assert.Equal(before, File.ReadAllBytes(settingsFile));
        var state = JsonNode.Parse(File.ReadAllText(Path.Combine(data, PlayerState.FileName)))!.AsObject();
        Assert.Equal("J", (string?)state["keys.horn"]);
        Assert.True((bool?)state["muted"]);
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_rebinding_shows_its_message_among_the_visible_labels()
    {
        var r = Run(Path.Combine(folder, "config"), Path.Combine(folder, "data"), """
            tap startScreen/settings_button
            tap settingsMenu/bind_key_doors
            key H
            print labels
            """);
        Assert.True(r.exit == 0, r.output);
        // Run puts standard output ahead of standard error, so the first line opening with a brace
        // is taken as the printed labels.
        var labels = JsonNode.Parse(r.output.Split('\n').First(l => l.StartsWith('{')))!.AsObject();
        Assert.Contains("已用于", (string?)labels["settings_message"]);
        Assert.Contains("鸣笛", (string?)labels["settings_message"]);
        Assert.Equal("H", (string?)labels["bind_key_horn_label"]);
        Assert.Equal("D", (string?)labels["bind_key_doors_label"]);
    }

    [Fact]
    public void Starting_over_keeps_the_old_progress_beside_the_fresh_store()
    {
        string data = Path.Combine(folder, "data");
        var r = Run(Path.Combine(folder, "config"), data, """
            set allmoney 123456
            tap startScreen/settings_button
            tap settingsMenu/start_over
            tap settingsMenu/start_over_yes
            frames 3
            expect store.allmoney == 3000
            """);
        Assert.True(r.exit == 0, r.output);
        // The pattern also matches the -wal and -shm files that SQLite may keep beside a database,
        // so they are left out before counting.
        var backup = Assert.Single(Directory.GetFiles(data, "store.db.before-start-over-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Matches(@"store\.db\.before-start-over-\d{8}-\d{6}$", backup);
        using var old = SettingsStore.Open(backup);
        Assert.Equal(123456, old.GetInt("allmoney"));
    }

    private static (int exit, string output) Run(string config, string data, string script)
    {
        var psi = GameProcess.StartInfo("--headless", "--data-dir", data, "--script", "-");
        psi.Environment["XDG_CONFIG_HOME"] = config;
        using var p = Process.Start(psi)!;
        p.StandardInput.Write(script);
        p.StandardInput.Close();
        // Standard error is drained in the background while standard output is read to its end;
        // reading one after the other could leave the game blocked on a full pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(180_000), "the game did not end within 3 minutes");
        return (p.ExitCode, stdout + "\nstderr:\n" + stderr.Result);
    }
}
