/*
 * Starts the game as a separate headless process, feeds it a script through standard input and
 * checks the files and streams it leaves behind. Run puts a settings file into a private config
 * directory, points the process there through XDG_CONFIG_HOME and returns the exit code with both
 * streams. The tests add their own last commands to the shared Drive script, ending in quit, and
 * then look in game.DataDir for analytics.jsonl and cabline.log.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Cabline.Tests.Services;

/// <summary>The analytics file of a real headless launch, the key kept out of every output, and the switch that turns the file off.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    private const string Key = "SECRET-KEY-4711-cabline";
    private readonly GameProcess game = new();
    private readonly string config = Path.Combine(Path.GetTempPath(), "cabline-svc-config-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        game.Dispose();
        // If no settings file was written the directory is missing; that exception is an
        // IOException too, so Dispose stays quiet.
        try { Directory.Delete(config, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Runs <paramref name="script"/> with a settings file of our own holding <paramref name="settingsJson"/>.</summary>
    private GameProcess.Result Run(string settingsJson, string script)
    {
        Directory.CreateDirectory(Path.Combine(config, "Cabline"));
        File.WriteAllText(Path.Combine(config, "Cabline", "settings.json"), settingsJson);
        var psi = GameProcess.StartInfo("--headless", "--data-dir", game.DataDir, "--script", "-", "--seed", "2");
        psi.Environment["XDG_CONFIG_HOME"] = config;
        using var p = Process.Start(psi)!;
        // Both reads begin before the script is written. A process that filled one of its output
        // pipes would otherwise stall while this side waits for it to exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write(script);
        // Closing the input marks the end of the script, so a reader that runs past the last line
        // gets end of file and does not wait.
        p.StandardInput.Close();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish");
        }
        var r = new GameProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
        Assert.True(r.ExitCode == 0, r.ToString());
        return r;
    }

    /// <summary>
    /// Starts a train twice: the first run is left by the back button, the second is still open at
    /// the end. The quit added by a test therefore ends the second run.
    /// </summary>
    private const string Drive =
        "set tutor1 1\nset tutor2 1\nset tutor3 1\nset tutor4 1\nset tutor5 1\nset tutor6 1\nset tutor7 1\nset tutor8 1\nset tutor9 1\nset tutor10 1\n" +
        "tap startScreen/start_button\ntap chooseMenu/choose1\nwait 1\ntap gameMenu/back_button\n" +
        "tap startScreen/start_button\ntap chooseMenu/choose1\n";

    [Fact]
    public void Each_event_is_one_json_line_with_its_properties_in_order_and_the_key_is_written_nowhere()
    {
        var r = Run($"{{ \"analyticsKey\": \"{Key}\", \"analyticsEnabled\": true }}", Drive + "dump\nprint AnalyticsClient.IsInitialized\nquit\n");

        var lines = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl")).Select(l => JsonNode.Parse(l)!).ToList();
        // Back closes the first run as "End train.Pressed", quit closes the second as "End
        // train.Quit" and then the session, which gives six lines, indexes 0 to 5.
        Assert.Equal(new[] { "Start session", "Start train.Pressed", "End train.Pressed", "Start train.Pressed", "End train.Quit", "End session" },
            lines.Select(l => (string)l["name"]!));
        Assert.Equal(new[] { "Money", "Km", "Stop stations", "Passed stations" },
            lines[2]["props"]!.AsObject().Select(p => p.Key));
        Assert.Equal(new[] { "Train", "Money" }, lines[1]["props"]!.AsObject().Select(p => p.Key));
        Assert.Equal(1, (int)lines[0]["props"]!["Session"]!);
        Assert.Empty(lines[5]["props"]!.AsObject());

        string log = File.ReadAllText(Path.Combine(game.DataDir, "cabline.log"));
        Assert.Contains("Analytics client initialised", log);
        // Only quit follows the print command, so its answer is looked for in the last line that
        // is not blank.
        Assert.Contains("true", r.Stdout.Split('\n').Last(l => l.Trim().Length > 0));
        foreach (var text in new[] { log, File.ReadAllText(Path.Combine(game.DataDir, "analytics.jsonl")), r.Stdout, r.Stderr })
            Assert.DoesNotContain(Key, text);
    }

    [Fact]
    public void With_analytics_switched_off_no_file_is_written_and_the_events_are_still_handed_over()
    {
        // The count of 2 comes from the two train starts in Drive, and the game itself evaluates
        // it, so events are still counted without a file.
        Run($"{{ \"analyticsKey\": \"{Key}\", \"analyticsEnabled\": false }}",
            Drive + "expect events.\"Start train.Pressed\" == 2\nexpect AnalyticsClient.IsInitialized == false\nquit\n");
        Assert.False(File.Exists(Path.Combine(game.DataDir, "analytics.jsonl")));
        string log = File.ReadAllText(Path.Combine(game.DataDir, "cabline.log"));
        Assert.Contains("Ombrix: analytics is switched off", log);
        Assert.DoesNotContain(Key, log);
    }
}
