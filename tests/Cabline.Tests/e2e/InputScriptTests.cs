using System.Text.Json.Nodes;

namespace Cabline.Tests.E2E;

/// <summary>Keys, pad and wheel through the input route, headless, through automation scripts.</summary>
public sealed class InputScriptTests
{
    private static string ScriptPath(string name) => Path.Combine(GameProcess.RepoRoot, "scripts", "input", name);

    public static TheoryData<string> Scripts() => GameProcess.ScriptNames("input");

    /// <summary>
    /// Every expectation holds; a script that ends with an echo must also reach it, so a key that
    /// quit the game (which ends the run quietly) fails the script.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void InputScriptHoldsEveryExpectation(string script)
    {
        using var game = new GameProcess();
        var r = game.RunScriptFile(ScriptPath(script), "--seed", "11");
        Assert.True(r.ExitCode == 0, r.ToString());
        var last = File.ReadAllLines(ScriptPath(script)).Last(l => l.Trim().Length > 0 && !l.TrimStart().StartsWith('#')).Trim();
        if (last.StartsWith("echo ", StringComparison.Ordinal)) Assert.Contains(last[5..], r.Stdout);
    }

    private const string Departed =
        "ads none\n" + "set tutor1 1\nset tutor2 1\nset tutor3 1\nset tutor4 1\nset tutor5 1\nset tutor6 1\nset tutor7 1\nset tutor8 1\nset tutor9 1\nset tutor10 1\n" +
        "tap startScreen/start_button\ntap chooseMenu/choose1\nkey D\nwait 3.2\nkey D\nwait 1.6\nset allmoney 100000\n";

    private static Dictionary<string, JsonNode?> Printed(string script) =>
        GameProcess.TaggedValues(script, "--seed", "5");

    /// <summary>
    /// The lever pulled into EB holds the emergency stop: one fine per pull however long it is held,
    /// a second pull a second fine; B2 lets go of the lever and brakes without a fine; the handle
    /// springs back to 0 when let go.
    /// </summary>
    [Fact]
    public void Each_pull_into_EB_is_fined_once_and_B2_brakes_without_a_fine()
    {
        var v = Printed(Departed +
            "echo tag pass\nprint MainController.currentPass\n" +
            "lever 80\nwait 10\nlever -120\nframes 2\n" +
            "echo tag b2state\nprint MainController.trainState\necho tag b2money\nprint store.allmoney\necho tag b2stop\nprint MainController.emergencyStop\n" +
            "echo tag b2lever\nprint MainController.currentTrain.speedSlider.Value\n" +
            "lever 80\nwait 5\nlever -240\nwait 2\necho tag eb1\nprint store.allmoney\necho tag eb1stop\nprint MainController.emergencyStop\n" +
            "lever -120\nframes 2\necho tag outstop\nprint MainController.emergencyStop\nlever -240\nframes 2\necho tag eb2\nprint store.allmoney\n" +
            "lever release\nframes 1\necho tag relstop\nprint MainController.emergencyStop\necho tag hand\nprint lever.hand\n");
        var p = v["pass"]!;
        int fares = (int)p["wagonReservePass"]! * 5 + (int)p["wagonCoupePass"]! * 15 + (int)p["wagonSVPass"]! * 40;
        int fine = (int)(0.8f * fares);
        Assert.True(fine > 0, "the first boarding must leave fares to fine");
        // B2: let go with the station brake, no fine, and the braking train leaves the handle in its notch.
        Assert.Equal("Stop", (string)v["b2state"]!);
        Assert.Equal(100000, (int)v["b2money"]!);
        Assert.False((bool)v["b2stop"]!);
        Assert.Equal(-120.0, (double)v["b2lever"]!, 0.5);
        // EB: the emergency stop held, one fine for a pull held two seconds, another for the next pull.
        Assert.Equal(100000 - fine, (int)v["eb1"]!);
        Assert.True((bool)v["eb1stop"]!);
        Assert.False((bool)v["outstop"]!);
        Assert.Equal(100000 - 2 * fine, (int)v["eb2"]!);
        Assert.False((bool)v["relstop"]!);
        Assert.Equal("none", (string)v["hand"]!);
    }
}
