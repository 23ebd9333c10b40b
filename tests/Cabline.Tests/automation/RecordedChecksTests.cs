using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Tests.Automation;

/// <summary>
/// A recording's checkpoints: the checked values are written as expectations at the frame where the
/// replay runs them, with the values of that very frame, so a faithful replay passes every one and a
/// drifted one stops at the first difference.
/// </summary>
[Collection("Global state")]
public sealed class RecordedChecksTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), "cabline-checks-" + Guid.NewGuid().ToString("N")[..12] + ".cabline");

    /// <summary>Writes the frame number (plus an offset) as the fare every frame, and reaches a checkpoint in chosen frames.</summary>
    private sealed class Fares : Component
    {
        public static int Offset;
        public static HashSet<long> CheckpointFrames = new();

        protected override void Update()
        {
            SettingsStore.Current.SetInt("fare", (int)FrameClock.FrameCount + Offset);
            if (CheckpointFrames.Contains(FrameClock.FrameCount)) AutomationRegistry.RaiseCheckpoint("station stop");
        }
    }

    private static void Fresh(int offset, params long[] checkpointFrames)
    {
        LaunchReset.Fresh();
        Fares.Offset = offset;
        Fares.CheckpointFrames = checkpointFrames.ToHashSet();
        AutomationRegistry.CheckpointPaths = () => new[] { "store.fare", "store.name", "store.absent" };
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        var button = new SceneObject("stop button", canvas);
        button.AddComponent<UiRect>().SetFixed(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>();
        new SceneObject("fares").AddComponent<Fares>();
    }

    public void Dispose()
    {
        SessionRecorder.Reset();
        File.Delete(file);
    }

    /// <summary>"D x y" / "U x y" pointer down / up, "f N" N frames, "set K V" a script's store write between frames.</summary>
    private static void Drive(string steps)
    {
        foreach (var step in steps.Split('|', StringSplitOptions.TrimEntries))
        {
            var a = step.Split(' ');
            switch (a[0])
            {
                case "D": Pointer.QueueDown(new Vector2(float.Parse(a[1], CultureInfo.InvariantCulture), float.Parse(a[2], CultureInfo.InvariantCulture))); break;
                case "U": Pointer.QueueUp(new Vector2(float.Parse(a[1], CultureInfo.InvariantCulture), float.Parse(a[2], CultureInfo.InvariantCulture))); break;
                case "f": for (int i = 0; i < int.Parse(a[1], CultureInfo.InvariantCulture); i++) Engine.RunFrame(); break;
                case "set":
                    SessionRecorder.Note(step);
                    SettingsStore.Current.SetInt(a[1], int.Parse(a[2], CultureInfo.InvariantCulture));
                    break;
                default: throw new ArgumentException(step);
            }
        }
    }

    private string[] Recorded() =>
        File.ReadAllLines(file).Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();

    [Theory]
    // Reached in frame 5 with nothing else going on: checked after five frames, with frame 5's fare.
    [InlineData("f 8", new long[] { 5 }, "frames 5;expect store.fare == 5;expect store.name == null;expect store.absent == null;frames 3")]
    // Reached while a click is under way: the replay checks once the click's two frames have run, with that frame's fare.
    [InlineData("f 3|D 150 150|f 1|U 150 150|f 4", new long[] { 4 }, "frames 3;click 150 150;expect store.fare == 5;expect store.name == null;expect store.absent == null;frames 3")]
    // A script's store write right after the frame of the checkpoint comes after its check.
    [InlineData("f 5|set bonus 1|f 2", new long[] { 5 }, "frames 5;expect store.fare == 5;expect store.name == null;expect store.absent == null;set bonus 1 ;frames 2")]
    // Two checkpoints, each with its own frame.
    [InlineData("f 9", new long[] { 2, 7 }, "frames 2;expect store.fare == 2;expect store.name == null;expect store.absent == null;frames 5;expect store.fare == 7;expect store.name == null;expect store.absent == null;frames 2")]
    public void ChecksAreWrittenWithTheValuesOfTheFrameTheyReplayAt(string steps, long[] checkpoints, string expected)
    {
        Fresh(0, checkpoints);
        SessionRecorder.Open(file, new[] { "seed 7" });
        Drive(steps);
        SessionRecorder.Close("quit");
        var lines = Recorded();
        Assert.Equal("seed 7", lines[0]);
        Assert.Equal("quit", lines[^1]);
        Assert.Equal(expected.Split(';').Select(l => l.TrimEnd()), lines[1..^1]);
    }

    [Fact]
    public void ACheckpointPastTheEndOfTheRecordingIsNotWritten()
    {
        // Reached in the click's first frame, the check would run after its second, which the session never ran.
        Fresh(0, 4);
        SessionRecorder.Open(file, new[] { "seed 7" });
        Drive("f 3|D 150 150|f 1|U 150 150");
        SessionRecorder.Close("quit");
        Assert.Equal(new[] { "seed 7", "frames 3", "click 150 150", "quit" }, Recorded());
        Assert.Contains("# station stop: not checked", File.ReadAllText(file));
    }

    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(1, 1, "FAIL line 6: expect store.fare == 2")]
    public void AReplayPassesItsChecksOrStopsAtTheFirstDifference(int replayOffset, int failures, string message)
    {
        Fresh(0, 2, 7);
        SessionRecorder.Open(file, new[] { "seed 7", "onfail stop" });
        Drive("f 3|D 150 150|f 1|U 150 150|f 6");
        SessionRecorder.Close("quit");
        var script = File.ReadAllText(file);

        // The same session again, the fares shifted when the replay is to drift.
        Fresh(replayOffset, 2, 7);
        var output = new StringWriter();
        var runner = new ScriptRunner(script, new ScriptContext { Out = output, Error = output });
        foreach (var _ in runner.Run()) Engine.RunFrame();
        Assert.True(runner.Failures == failures, script + "\n" + output);
        Assert.Contains(message, output.ToString());
        if (failures > 0)
        {
            Assert.Equal(message, output.ToString().Split('\n')[0].TrimEnd());
            Assert.Equal("expect store.fare == 2", script.Replace("\r", "").Split('\n')[5]);
            Assert.Contains("the run stops at this first difference", output.ToString());
        }
        else Assert.Equal(10, FrameClock.FrameCount);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash and \\n as typed")]
    [InlineData("two\nlines")]
    [InlineData("{\"completed\":false,\"value\":3,\"tempvalue\":-1}")]
    [InlineData("")]
    public void TextsAreWrittenAsScriptValuesThatReadBackEqual(string text)
    {
        string literal = ScriptLiteral.Of(JsonValue.Create(text));
        var tokens = ScriptText.Tokenize($"expect store.x == {literal}", 1);
        Assert.Equal(4, tokens.Count);
        Assert.Equal(text, ValueJson.ParseLiteral(tokens[3], 1)!.GetValue<string>());
    }

    [Theory]
    [InlineData(3150L, "3150")]
    [InlineData(-7L, "-7")]
    [InlineData(2.5, "2.5")]
    [InlineData(true, "true")]
    [InlineData(null, "null")]
    public void OtherValuesAreWrittenAsTheirScriptLiterals(object? value, string expected)
    {
        var node = ValueJson.From(value);
        Assert.Equal(expected, ScriptLiteral.Of(node));
        Assert.True(Check.AreEqual(node, ValueJson.ParseLiteral(expected, 1)));
    }
}
