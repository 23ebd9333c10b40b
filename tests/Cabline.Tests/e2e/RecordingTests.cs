/*
 * Plays a scripted session in one game process while it records, replays the recorded commands in
 * a second process with its own data folder, and compares the JSON state each dumps at its end.
 * Equal frames, store, camera, controller fields and ads show that the recording is enough to
 * reach the same state. The other test records nothing: it prints the language and the visible
 * labels at tagged points of a script and checks which texts each screen shows.
 */
using System.Text.Json.Nodes;

namespace Cabline.Tests.E2E;

/// <summary>A session recorded with --record replays to the same end with --script; the text paths on the real screens.</summary>
public sealed class RecordingTests
{
    // Taps, held presses, the lever, keys, pad buttons and a trigger, an ad answer and store writes.
    private const string Session = """
        set tutor1 1
        set tutor2 1
        set tutor3 1
        set tutor4 1
        set tutor5 1
        set tutor6 1
        set tutor7 1
        set tutor8 1
        set tutor9 1
        set tutor10 1
        tap startScreen/start_button
        tap chooseMenu/choose1
        press gameMenu/cabin1/doors
        wait 3.2
        press gameMenu/cabin1/doors
        wait 1.6
        lever 0.6
        frames 3
        lever 0.9
        wait 8
        key H
        pad X
        keydown S
        frames 20
        keyup S
        lever release
        ads close
        padaxis RightTrigger 0.5
        wait 5
        padaxis RightTrigger 0
        wait 20
        """;

    private static JsonObject Dump(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsObject();

    [Fact]
    public void ARecordedSessionReplaysToTheSameEnd()
    {
        using var recording = new GameProcess();
        var recordFile = Path.Combine(recording.DataDir, "session.cabline");
        var endOfRecording = Path.Combine(recording.DataDir, "end.json");
        var r = recording.RunScript(Session + $"\ndump \"{endOfRecording}\"\n", "--record", recordFile);
        Assert.True(r.ExitCode == 0, r.ToString());

        // Comment lines are dropped first, so that the first, second and last entries checked
        // below are commands.
        var lines = File.ReadAllLines(recordFile).Where(l => !l.StartsWith('#')).ToList();
        Assert.Matches(@"^seed -?\d+$", lines[0]);
        Assert.Equal("ads watch", lines[1]);
        Assert.Equal("quit", lines[^1]);
        // Each entry must equal a whole recorded line. A tap on a named control comes out as a
        // click at coordinates, and a press under a short name: gameMenu/cabin1/doors becomes
        // press doors.
        foreach (var expected in new[] { "set tutor10 1", "click 960 555", "press doors", "key H", "pad X", "keydown S", "keyup S", "lever release", "ads close", "padaxis RightTrigger 0.5" })
            Assert.Contains(expected, lines);
        Assert.Contains(lines, l => l.StartsWith("lever 0.6", StringComparison.Ordinal));

        // Replayed on a fresh install, with the end state written just before the recording's quit.
        using var replay = new GameProcess();
        var endOfReplay = Path.Combine(replay.DataDir, "end.json");
        var replayFile = Path.Combine(replay.DataDir, "replay.cabline");
        // Drops the final quit and puts a dump in its place; a dump added after the quit would
        // come too late to run.
        File.WriteAllLines(replayFile, lines.Take(lines.Count - 1).Append($"dump \"{endOfReplay}\""));
        var p = replay.RunScriptFile(replayFile);
        Assert.True(p.ExitCode == 0, p.ToString());

        var a = Dump(endOfRecording);
        var b = Dump(endOfReplay);
        // A new wallet holds 3000. Without this check and the next, two runs in which nothing
        // happened would also compare equal.
        Assert.True(a["store"]!["allmoney"]!.GetValue<int>() > 3000, "the session earned fares");
        Assert.True(a["camera"]!["z"]!.GetValue<double>() > 50, "the session drove");
        Assert.Equal(a["frame"]!.GetValue<long>(), b["frame"]!.GetValue<long>());
        // Compared as JSON text, so the order of the keys and the form of the numbers must match
        // too.
        Assert.Equal(a["store"]!.ToJsonString(), b["store"]!.ToJsonString());
        Assert.Equal(a["camera"]!.ToJsonString(), b["camera"]!.ToJsonString());
        var fa = a["fields"]!["MainController"]!;
        var fb = b["fields"]!["MainController"]!;
        foreach (var field in new[] { "speedCamera", "trainState", "doorState" })
            Assert.Equal(fa[field]?.ToJsonString(), fb[field]?.ToJsonString());
        Assert.Equal(a["ads"]!.ToJsonString(), b["ads"]!.ToJsonString());
    }

    [Fact]
    public void LabelsAndLanguageOnTheStartAndTrainScreens()
    {
        // Each echo tag line names the value printed after it, and the result is looked up by that
        // name.
        var v = GameProcess.TaggedValues("""
            echo tag language
            print text.language
            echo tag start
            print labels
            tap startScreen/start_button
            echo tag choose
            print labels
            """);
        Assert.Equal("zh", v["language"]!.GetValue<string>());
        var start = v["start"]!.AsObject();
        Assert.Equal("开始\nSTART", start["start_button_label"]!.GetValue<string>());
        Assert.Equal("$ 3000", start["start_wallet"]!.GetValue<string>());
        // The train choice lies under the start screen's backdrop until the start button is tapped.
        Assert.False(start.ContainsKey("choose_title"));
        var choose = v["choose"]!.AsObject();
        Assert.True(choose.ContainsKey("choose_title"));
        Assert.False(choose.ContainsKey("start_button_label"));
    }
}
