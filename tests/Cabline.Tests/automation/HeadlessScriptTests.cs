/*
 * Runs the real game headless in a child process and judges it by exit status, printed text and
 * the files it leaves. Most tests hand a script to GameProcess, which waits for the run to end and
 * returns its exit code, standard output and standard error. Runs on one GameProcess share its
 * data folder, which is how the tests look at what survives from one launch to the next. The
 * statuses are 0 when the expectations hold, 1 when one fails and 2 when the script itself is
 * wrong. The kill test starts its own process instead, because it has to act while the game is
 * still running.
 */
using System.Diagnostics;
using Cabline.Platform;

namespace Cabline.Tests.Automation;

/// <summary>The headless runner as a child process: exit statuses, output and what survives between runs.</summary>
public sealed class HeadlessScriptTests
{
    [Fact]
    public void ScriptPairKeepsValuesAcrossAKilledRun()
    {
        // Both scripts must run on this one GameProcess: the second checks values the first left
        // in the shared data folder, so a new instance in between would make it fail.
        using var game = new GameProcess();
        var first = game.RunScriptFile(Path.Combine(GameProcess.RepoRoot, "scripts/persist-1-write.cabline"));
        Assert.True(first.ExitCode == 0, first.ToString());
        var second = game.RunScriptFile(Path.Combine(GameProcess.RepoRoot, "scripts/persist-2-check.cabline"));
        Assert.True(second.ExitCode == 0, second.ToString());
    }

    public static TheoryData<string, string, int, string> Statuses => new()
    {
        { "all hold", "expect frame > 0\nframes 3\nexpect time > 0.04", 0, "" },
        { "a failed expect goes on to the end", "expect frame < 0\necho still running\nexpect store.nothing == 1", 1, "still running" },
        { "unknown command", "frames 1\nfly away", 2, "line 2" },
        { "bad number", "\n\nframes many", 2, "line 3" },
        { "bad operator", "expect frame =~ 3", 2, "line 1" },
        { "unclosed quote", "echo \"oops", 2, "line 1" },
        { "missing object", "frames 1\ntap nowhere/button", 2, "line 2" },
        { "unknown path", "expect nosuch.thing == 1", 2, "line 1" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void ExitStatuses(string what, string script, int status, string mustSay)
    {
        using var game = new GameProcess();
        var r = game.RunScript(script);
        Assert.True(r.ExitCode == status, $"{what}: {r}");
        // Echoed text goes to standard output and script errors to standard error, so the two are
        // joined to let one column serve both kinds of row.
        Assert.Contains(mustSay, r.Stdout + r.Stderr);
    }

    [Fact]
    public void FailedExpectPrintsLinePathExpectedAndActual()
    {
        using var game = new GameProcess();
        var r = game.RunScript("set a 5\nexpect store.a == 6");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("FAIL line 2: expect store.a == 6", r.Stdout);
        Assert.Contains("path store.a: expected == 6, actual 5", r.Stdout);
    }

    [Fact]
    public void PrintsValuesAsJsonAndWaitsInGameTime()
    {
        using var game = new GameProcess();
        // Game time runs at 60 frames a second, so wait 1.5 adds 90 frames. The first until stops
        // at the first frame that meets its condition, so it prints exactly 1000, well inside its
        // 100 seconds (6000 frames). The second has only 60 frames to reach 100000 and fails, yet
        // the script goes on to its echo.
        var r = game.RunScript(
            "sets t \"a \\\"b\\\"\"\nprint store.t\nprint store.absent\n" +
            "print frame\nwait 1.5\nprint frame\nuntil frame >= 1000 max 100\nprint frame\n" +
            "until frame >= 100000 max 1\necho after");
        Assert.Equal(1, r.ExitCode);   // the last until fails after one second of game time
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("\"a \\\"b\\\"\"", lines[0]);
        Assert.Equal("null", lines[1]);
        long f0 = long.Parse(lines[2]);
        Assert.Equal(f0 + 90, long.Parse(lines[3]));
        Assert.Equal(1000, long.Parse(lines[4]));
        Assert.Contains("not within 1 s", r.Stdout);
        Assert.Contains("after", r.Stdout);
    }

    [Fact]
    public void DumpHoldsTheContractsMembers()
    {
        using var game = new GameProcess();
        // The dump is written beside the data folder, under a name taken from it, so the test has
        // to delete it itself. It does so before the member checks, and a missing member then
        // leaves no file behind.
        var file = Path.Combine(game.DataDir, "..", Path.GetFileName(game.DataDir) + "-dump.json");
        var r = game.RunScript($"set money 3000\ndump \"{file}\"");
        Assert.True(r.ExitCode == 0, r.ToString());
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        File.Delete(file);
        foreach (var member in new[] { "frame", "time", "store", "fields", "camera", "events", "ads", "toasts", "files" })
            Assert.True(json.ContainsKey(member), member);
        Assert.Equal(3000, (int)json["store"]!["money"]!);
    }

    [Fact]
    public void StoreValuesSurviveKillMinus9()
    {
        using var game = new GameProcess();
        var psi = GameProcess.StartInfo("--headless", "--data-dir", game.DataDir, "--script", "-");
        using var p = Process.Start(psi)!;
        // The key is written twice so that the later value must be the one found. The echo comes
        // after the writes, so seeing it proves they have run, and the huge frame count keeps the
        // process busy until it is killed.
        p.StandardInput.Write("set survivor 1\nsets survivor.text \"written\"\nset survivor 2\necho ready\nframes 100000000\n");
        p.StandardInput.Close();
        string? line;
        // ReadLine gives null once the process has ended its output, so a game that dies early
        // ends the loop and fails the next assertion instead of hanging the test.
        while ((line = p.StandardOutput.ReadLine()) != null && line != "ready") { }
        Assert.Equal("ready", line);
        p.Kill();                       // SIGKILL on Linux: no chance to flush or close anything
        p.WaitForExit();

        // Opened in the test's own process, and only after WaitForExit, so the killed game no
        // longer holds the file.
        using var store = SettingsStore.Open(Path.Combine(game.DataDir, "store.db"));
        Assert.False(store.Recovered);
        Assert.Equal(2, store.GetInt("survivor"));
        Assert.Equal("written", store.GetString("survivor.text"));
    }

    [Fact]
    public void DamagedStoreIsKeptAsideAndTheGameStarts()
    {
        using var game = new GameProcess();
        var storePath = Path.Combine(game.DataDir, "store.db");
        // The bad file must be in place before the first launch. The script then shows that the
        // game logged the problem, began with its starting money and can still write and read
        // values.
        File.WriteAllText(storePath, "this is not a database");
        var r = game.RunScript("expect log contains \"unreadable\"\nexpect store.allmoney == 3000\nset after 1\nexpect store.after == 1");
        Assert.True(r.ExitCode == 0, r.ToString());
        var damaged = Directory.GetFiles(game.DataDir, "store.db.damaged*");
        Assert.Single(damaged);
        Assert.Equal("this is not a database", File.ReadAllText(damaged[0]));
    }
}
