/*
 * Runs the game on scripts and judges it by exit code, by values printed under echoed tags, and by
 * the store and log left behind. Scripts in the drive folder carry their own expectations. The
 * fine tests instead put Tutorial and Depart in front of their own commands, print the money
 * before and after the event, and recompute the fine from the passengers printed after boarding.
 */
using System.Text.Json.Nodes;
using Cabline.Platform;

namespace Cabline.Tests.E2E;

/// <summary>Real drives of the game, headless, through automation scripts.</summary>
public sealed class DriveScriptTests
{
    private static readonly string Tutorial = string.Join("\n", Enumerable.Range(1, 10).Select(n => $"set tutor{n} 1")) + "\n";

    private const string Depart =
        "tap startScreen/start_button\ntap chooseMenu/choose1\n" +
        "press gameMenu/cabin1/doors\nwait 3.2\npress gameMenu/cabin1/doors\nwait 1.6\n";

    public static TheoryData<string> Scripts() => GameProcess.ScriptNames("drive");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void DriveScriptHoldsEveryExpectation(string script)
    {
        using var game = new GameProcess();
        var r = game.RunScriptFile(Path.Combine(GameProcess.RepoRoot, "scripts", "drive", script), "--seed", "11");
        Assert.True(r.ExitCode == 0, r.ToString());
    }

    /// <summary>Runs a script and returns the JSON printed after each "echo TAG" line, by tag.</summary>
    private static Dictionary<string, JsonNode?> Printed(string script, params string[] args) =>
        GameProcess.TaggedValues(script, args);

    /// <summary>
    /// Weighs the three passenger values by 5, 15 and 40: values of 2, 1 and 1 give 10 + 15 + 40 =
    /// 65.
    /// </summary>
    private static int Fares(JsonNode? pass) =>
        (int)pass!["wagonReservePass"]! * 5 + (int)pass["wagonCoupePass"]! * 15 + (int)pass["wagonSVPass"]! * 40;

    [Fact]
    public void MissedStationIsFinedOneAndAHalfTimesTheLastBoardingsFares()
    {
        var v = Printed(Tutorial + Depart +
            "echo tag pass\nprint MainController.currentPass\necho tag before\nprint store.allmoney\n" +
            "lever 80\nuntil camera.z >= 2000 max 120\n" +
            "until MainController.passedStationCount == 1 max 10\n" +
            "echo tag after\nprint store.allmoney\n" +
            "expect active.passedStation == true\nexpect active.gameMenu/cabin1/display_cabin_passed_light == true\n" +
            "expect label.passedStation/text == \"你错过了车站！\"\n" +
            "wait 1.9\nexpect active.passedStation == true\nwait 0.2\n" +
            "expect active.passedStation == false\nexpect active.gameMenu/cabin1/display_cabin_passed_light == false\n", "--seed", "5");
        // The cast drops the fraction: fares of 65 give 97.5 and so a fine of 97. The check below
        // keeps a boarding without fares from passing as a fine of 0.
        int fine = (int)(1.5f * Fares(v["pass"]));
        Assert.True(fine > 0);
        Assert.Equal(Math.Max(0, (int)v["before"]! - fine), (int)v["after"]!);
    }

    [Theory]
    [InlineData(0, 0.8f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0.1f)]
    public void EmergencyStopIsFinedByTheBrakeLevelAlsoAtAStandstill(int level, float factor)
    {
        // The JSON travels inside a quoted script argument, so its quotes must reach the script
        // with a backslash before them. The doubled braces are literal ones in the interpolated
        // string.
        var prefs = $"{{\\\"wagonReserve\\\":3,\\\"wagonCoupe\\\":0,\\\"wagonSV\\\":0,\\\"currentEngine\\\":0,\\\"currentStop\\\":0,\\\"currentBrake\\\":{level}}}";
        var v = Printed(Tutorial + $"sets trainprefs1 \"{prefs}\"\n" + Depart +
            "expect MainController.trainState == \"None\"\n" +
            "echo tag pass\nprint MainController.currentPass\necho tag before\nprint store.allmoney\n" +
            "press gameMenu/cabin1/stop_button\necho tag once\nprint store.allmoney\n" +
            "press gameMenu/cabin1/stop_button\necho tag twice\nprint store.allmoney\n" +
            "expect MissionController.reportCounts.7 == 1\n", "--seed", "3");
        // With fares of 65, level 1 gives 32.5, cut to 32.
        int fine = (int)(factor * Fares(v["pass"]));
        Assert.True(fine > 0);
        Assert.Equal((int)v["before"]! - fine, (int)v["once"]!);
        // The second press costs the same again. No floor at 0 is applied here, so the starting
        // money has to cover both fines.
        Assert.Equal((int)v["before"]! - 2 * fine, (int)v["twice"]!);
    }

    [Fact]
    public void BackKeyOnTheStartScreenQuitsTheApp()
    {
        using var game = new GameProcess();
        // Quitting also ends with exit code 0, so the echo after the key is what tells a quit from
        // a script that simply ran on.
        var r = game.RunScript("expect active.startScreen == true\nkey back\necho not reached");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("not reached", r.Stdout);
        // Opened only after the game has exited. It is declared after game and therefore disposed
        // before it.
        using var store = SettingsStore.Open(Path.Combine(game.DataDir, "store.db"));
        Assert.Equal(0, store.GetInt("run"));          // the quit notice ran
        Assert.Contains("Escape", File.ReadAllText(Path.Combine(game.DataDir, "cabline.log")));
    }
}
