using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Cabline.Tests.E2E;

/// <summary>A first session recorded headless with --record: once, for every test of the class.</summary>
public sealed class RecordedFirstSession : IDisposable
{
    private readonly GameProcess game = new();

    public RecordedFirstSession()
    {
        RecordingPath = Path.Combine(game.DataDir, "session.cabline");
        var end = Path.Combine(game.DataDir, "end.json");
        var script = File.ReadAllText(Path.Combine(GameProcess.RepoRoot, "scripts/record/first-session.cabline"));
        var r = game.RunScript(script + $"\ndump \"{end}\"\n", "--record", RecordingPath);
        Assert.True(r.ExitCode == 0, r.ToString());
        End = JsonNode.Parse(File.ReadAllText(end))!.AsObject();
        Lines = File.ReadAllLines(RecordingPath);
    }

    public string RecordingPath { get; }

    /// <summary>The state written just before the recording's last line (its quit).</summary>
    public JsonObject End { get; }

    public string[] Lines { get; }

    /// <summary>The index of the first line of each station stop's checks (the line after its comment).</summary>
    public int[] CheckBlocks => Lines.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("# station stop:", StringComparison.Ordinal)).Select(x => x.i + 1).ToArray();

    public void Dispose() => game.Dispose();
}

/// <summary>
/// A session recorded with --record replays headless to the same store; the recording checks itself
/// at every station stop, so an edited replay fails at the first line that differs and stops there.
/// </summary>
public sealed class RecordReplayTests(RecordedFirstSession session) : IClassFixture<RecordedFirstSession>
{
    private const int ChecksPerStop = 22;   // the wallet, the kilometres and twenty mission records

    [Fact]
    public void TheRecordingHoldsTheActionsAndAChecksBlockAtEveryStationStop()
    {
        var commands = session.Lines.Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();
        Assert.Matches(@"^seed -?\d+$", commands[0]);
        Assert.Equal(new[] { "ads watch", "onfail stop", "ads none" }, commands[1..4]);
        Assert.Equal("quit", commands[^1]);
        // The start station's doors and the three counted stops.
        Assert.Equal(4, session.CheckBlocks.Length);
        foreach (int first in session.CheckBlocks)
        {
            var block = session.Lines.Skip(first).Take(ChecksPerStop).ToArray();
            Assert.Matches(@"^expect store\.allmoney == \d+$", block[0]);
            Assert.Matches(@"^expect store\.countkm == (null|\d+)$", block[1]);
            for (int m = 1; m <= 20; m++)
                Assert.Matches($"^expect store\\.mission{m} == (null|\"\\{{.*\\}}\")$", block[1 + m]);
        }
        // The last stop counts three stops for the first mission.
        Assert.Contains("\\\"value\\\":3", session.Lines[session.CheckBlocks[3] + 2]);
        Assert.Contains(commands, l => l == "key D");
        Assert.True(commands.Count(l => l.StartsWith("click ", StringComparison.Ordinal)) >= 6, "the panel's taps are clicks");
    }

    [Fact]
    public void TheReplayEndsWithTheSameStore()
    {
        using var replay = new GameProcess();
        var end = Path.Combine(replay.DataDir, "end.json");
        var file = Path.Combine(replay.DataDir, "replay.cabline");
        File.WriteAllLines(file, session.Lines.Take(session.Lines.Length - 1).Append($"dump \"{end}\""));
        var r = replay.RunScriptFile(file);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("FAIL", r.Stdout);

        var a = session.End;
        var b = JsonNode.Parse(File.ReadAllText(end))!.AsObject();
        Assert.Equal(a["frame"]!.GetValue<long>(), b["frame"]!.GetValue<long>());
        Assert.Equal(a["store"]!.ToJsonString(), b["store"]!.ToJsonString());
        // What the session did: the tutorial's first drive, three counted stops and a fourth reserve wagon.
        Assert.Equal(1, a["store"]!["tutor10"]!.GetValue<int>());
        Assert.Contains("\"wagonReserve\":4", a["store"]!["trainprefs1"]!.GetValue<string>());
        Assert.Equal(a["events"]!.ToJsonString(), b["events"]!.ToJsonString());
    }

    public static TheoryData<string> Edits => new() { "money", "seed", "lever" };

    /// <summary>
    /// An edit and the first line a replay of the edited recording must fail at: a recorded value
    /// changed by hand (that line), another seed (the wallet after the first fares), one notch of
    /// the lever left out on the way to the second station (a line of that stop's checks).
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEditedReplayFailsAtTheFirstLineThatDiffersAndStops(string edit)
    {
        var lines = session.Lines.ToList();
        var blocks = session.CheckBlocks;
        int first, last;   // the line numbers (from 1) the failure may name
        switch (edit)
        {
            case "money":
            {
                int i = blocks[2];
                long money = long.Parse(lines[i]["expect store.allmoney == ".Length..]);
                lines[i] = $"expect store.allmoney == {money + 1}";
                first = last = i + 1;
                break;
            }
            case "seed":
            {
                int seed = int.Parse(lines.First(l => l.StartsWith("seed ", StringComparison.Ordinal))[5..]);
                lines[lines.FindIndex(l => l.StartsWith("seed ", StringComparison.Ordinal))] = $"seed {(seed == int.MaxValue ? 0 : seed + 1)}";
                first = last = blocks[1] + 1;
                break;
            }
            default:
            {
                int lever = lines.FindIndex(blocks[1], l => l == "key Up");
                Assert.True(lever > 0 && lever < blocks[2], "a lever notch between the first and the second counted stop");
                lines.RemoveAt(lever);
                first = blocks[2];        // the block moved up by the line taken out
                last = blocks[2] + ChecksPerStop - 1;
                break;
            }
        }

        using var replay = new GameProcess();
        var file = Path.Combine(replay.DataDir, "edited.cabline");
        File.WriteAllLines(file, lines);
        var r = replay.RunScriptFile(file);
        Assert.True(r.ExitCode == 1, r.ToString());
        var failures = Regex.Matches(r.Stdout, @"^FAIL line (\d+): (.*)$", RegexOptions.Multiline);
        Assert.True(failures.Count == 1, r.ToString());
        int line = int.Parse(failures[0].Groups[1].Value);
        Assert.True(line >= first && line <= last, $"failed at line {line}, expected {first}…{last}\n{r}");
        Assert.Equal(lines[line - 1], failures[0].Groups[2].Value.TrimEnd());
        Assert.Contains("the run stops at this first difference", r.Stdout);
    }
}
