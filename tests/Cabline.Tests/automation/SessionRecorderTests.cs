using System.Globalization;
using System.Numerics;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Tests.Automation;

/// <summary>Inputs as they enter the engine become script lines that replay them at their frames.</summary>
[Collection("Global state")]
public sealed class SessionRecorderTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), "cabline-rec-" + Guid.NewGuid().ToString("N")[..12] + ".cabline");

    public SessionRecorderTests()
    {
        LaunchReset.Fresh();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        var button = new SceneObject("stop button", canvas);
        button.AddComponent<UiRect>().SetFixed(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>();
        SessionRecorder.Open(file, new[] { "seed 7" });
    }

    public void Dispose()
    {
        SessionRecorder.Reset();
        File.Delete(file);
    }

    /// <summary>
    /// Steps: "D x y" / "U x y" pointer down / up at a point, "kd K" / "ku K" a key down / up,
    /// "pd B" / "pu B" a pad button, "ax A v" a pad axis, "w x y n" wheel notches, "f N" N frames.
    /// </summary>
    private static void Drive(string steps)
    {
        foreach (var step in steps.Split('|', StringSplitOptions.TrimEntries))
        {
            var a = step.Split(' ');
            float F(int i) => float.Parse(a[i], CultureInfo.InvariantCulture);
            switch (a[0])
            {
                case "D": Pointer.QueueDown(new Vector2(F(1), F(2))); break;
                case "U": Pointer.QueueUp(new Vector2(F(1), F(2))); break;
                case "M": Pointer.QueueMove(new Vector2(F(1), F(2))); break;
                case "kd": Keyboard.ReportDown(KeyNames.Parse(a[1])!.Value); break;
                case "ku": Keyboard.ReportUp(KeyNames.Parse(a[1])!.Value); break;
                case "pd": Gamepad.ReportDown(Gamepad.ParseButton(a[1])!.Value); break;
                case "pu": Gamepad.ReportUp(Gamepad.ParseButton(a[1])!.Value); break;
                case "ax": Gamepad.ReportAxis(Gamepad.ParseAxis(a[1])!.Value, F(2)); break;
                case "w": Pointer.QueueWheel(new Vector2(F(1), F(2)), F(3)); break;
                case "f": for (int i = 0; i < int.Parse(a[1], CultureInfo.InvariantCulture); i++) Engine.RunFrame(); break;
                default: throw new ArgumentException(step);
            }
        }
    }

    /// <summary>The lines after the heading, comments left out.</summary>
    private string[] Recorded() =>
        ReadShared().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith('#')).ToArray();

    private string ReadShared()
    {
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Theory]
    // A down and an up at one point in the next frame is a click there; held longer, a press of the object hit.
    [InlineData("D 150 150|f 1|U 150 150|f 1", "click 150 150")]
    [InlineData("D 150 150|f 3|U 150 150|f 1", "down \"stop button\";frames 2;up \"stop button\"")]
    [InlineData("D 5 5|f 1|U 5 5|f 1", "click 5 5")]
    // Keys and pad buttons: down and up in the next frame is one press, else held and let go.
    [InlineData("kd H|f 1|ku H|f 1", "key H")]
    [InlineData("kd Escape|f 1|ku Escape|f 1", "key Esc")]
    [InlineData("kd W|f 4|ku W|f 1", "keydown W;frames 3;keyup W")]
    [InlineData("pd X|f 1|pu X|f 1", "pad X")]
    [InlineData("pd LB|f 2|pu LB|f 1", "paddown LB;frames 1;padup LB")]
    // An axis is written when it changes, not each time the pad reports it.
    [InlineData("ax RightTrigger 0.5|f 1|ax RightTrigger 0.5|f 1|ax RightTrigger 0|f 1", "padaxis RightTrigger 0.5;frames 1;padaxis RightTrigger 0")]
    [InlineData("w 150 150 -2|f 1", "wheel \"stop button\" -2")]
    // Idle frames between actions, and two actions of one frame one after the other.
    [InlineData("f 10|kd H|f 1|ku H|f 1", "frames 10;key H")]
    [InlineData("kd H|kd R|f 1|ku H|ku R|f 1", "key H;key R")]
    public void InputsBecomeTheCommandsThatReplayThem(string steps, string expected)
    {
        Drive(steps);
        SessionRecorder.Close("quit");
        var lines = Recorded();
        Assert.Equal("seed 7", lines[0]);
        Assert.Equal("quit", lines[^1]);
        var body = lines[1..^1];
        if (body[^1].StartsWith("frames ", StringComparison.Ordinal)) body = body[..^1];   // the idle end
        Assert.Equal(expected.Split(';'), body);
        // What was written is a script the runner takes.
        _ = new ScriptRunner(ReadShared(), new ScriptContext { Out = TextWriter.Null, Error = TextWriter.Null });
    }

    [Fact]
    public void TheFramesRunAfterTheLastActionEndTheRecording()
    {
        Drive("kd H|f 1|ku H|f 6");
        SessionRecorder.Close("kill");
        // key H takes two of the seven frames run.
        Assert.Equal(new[] { "seed 7", "key H", "frames 5", "kill" }, Recorded());
    }

    [Fact]
    public void FinishedActionsAreOnDiskBeforeTheRecordingCloses()
    {
        Drive("kd H|f 1|ku H|f 1|kd W|f 30");
        // As after a crash: the file is read while the recorder still has it open.
        var lines = Recorded();
        Assert.Equal(new[] { "seed 7", "key H", "keydown W" }, lines);
    }

    [Fact]
    public void NothingIsTakenBeforeStartUpHasSettled()
    {
        bool settled = false;
        AutomationRegistry.StartupSettled = () => settled;
        Drive("kd H|f 1|ku H|f 5");
        settled = true;
        Drive("f 2|kd R|f 1|ku R|f 1");
        SessionRecorder.Close("quit");
        Assert.Equal(new[] { "seed 7", "frames 2", "key R", "quit" }, Recorded());
    }
}
