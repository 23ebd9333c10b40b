/*
 * Runs the real game as a child process on damaged input and judges it by its exit code, its error
 * output and its log file. Bad stored records are planted by script before a walk through the
 * menus and a short drive, a bad settings file is put where the child looks for it, and random
 * script lines are fed in directly. The random data comes from fixed seeds, so a failing case can
 * be run again. The tests read exit code 0 as a good run, 2 as a script error and 3 as a crash.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Cabline.Tests.Robustness;

/// <summary>
/// Damaged input from outside the game: stored records, the user's settings file, automation
/// scripts. The real game runs as a child on each batch of it and must handle it, never crash.
/// </summary>
public sealed class FuzzTests
{
    private const int Crashed = 3;

    /// <summary>
    /// The huge numbers fail at different points: 2147483647 and -2147483648 still fit an int,
    /// 1e308 fits a double but no float, and 99999999999999999999 is too big even for a long.
    /// </summary>
    public static TheoryData<string, string, string> StoredRecords() => new()
    {
        // name, train record text, mission record text
        { "random text", RandomText(11, 60), RandomText(12, 40) },
        { "truncated JSON", "{\"wagonReserve\":2,\"wagonCoupe\":", "{\"completed\":false,\"val" },
        { "wrong kinds", "{\"wagonReserve\":\"two\",\"wagonCoupe\":[1],\"wagonSV\":null,\"currentEngine\":true,\"currentStop\":{},\"currentBrake\":1.5}",
            "{\"completed\":\"yes\",\"value\":[3],\"tempvalue\":{}}" },
        { "huge numbers", "{\"wagonReserve\":99999999999999999999,\"wagonCoupe\":-2147483648,\"wagonSV\":2147483647,\"currentEngine\":1e308,\"currentStop\":-1,\"currentBrake\":9}",
            "{\"completed\":false,\"value\":1e40,\"tempvalue\":-99999999999999999999}" },
        { "a JSON list", "[1,2,3,4,5,6]", "[]" },
    };

    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void Damaged_train_and_mission_records_are_replaced_and_the_game_plays_on(string kind, string prefs, string mission)
    {
        using var game = new GameProcess();
        var s = new StringBuilder();
        // Damages all three train records and, below, all twenty mission records, so whichever one
        // the play-through loads is a bad one.
        for (int t = 1; t <= 3; t++) s.AppendLine($"sets trainprefs{t} {Quote(prefs)}");
        for (int m = 1; m <= 20; m++) s.AppendLine($"sets mission{m} {Quote(mission)}");
        s.AppendLine("set allmoney 5000000");
        for (int t = 1; t <= 10; t++) s.AppendLine($"set tutor{t} 1");
        s.AppendLine("tap startScreen/missions_button");
        s.AppendLine("frames 10");
        s.AppendLine("key back");
        s.AppendLine("frames 10");
        s.AppendLine("tap startScreen/start_button");
        s.AppendLine("tap chooseMenu/choose1");
        s.AppendLine("press gameMenu/cabin1/doors");
        s.AppendLine("wait 3.2");
        s.AppendLine("press gameMenu/cabin1/doors");
        s.AppendLine("wait 1.6");
        s.AppendLine("lever 80");
        s.AppendLine("wait 8");
        s.AppendLine("lever release");
        s.AppendLine("press gameMenu/cabin1/setprefs");
        s.AppendLine("press prefsMenu/category3");
        s.AppendLine("press prefsMenu/panel_close");
        s.AppendLine("key back");
        s.AppendLine("frames 10");
        s.AppendLine("tap startScreen/start_button");
        s.AppendLine("tap chooseMenu/choose3");
        s.AppendLine("frames 10");
        s.AppendLine("press boxWindow/yes");
        s.AppendLine("frames 30");
        // Checks the values the game ended up with in memory, where the stored text had such
        // things as true or 1e308 for currentEngine.
        s.AppendLine("expect MainController.currentPrefs.currentEngine >= 0");
        s.AppendLine("expect MainController.currentPrefs.currentEngine <= 3");
        s.AppendLine("expect MainController.currentPrefs.wagonReserve >= 1");
        var r = game.RunScript(s.ToString());
        Assert.True(r.ExitCode == 0, $"{kind}: {r}");
        string log = File.ReadAllText(Path.Combine(game.DataDir, "cabline.log"));
        // Either message will do: text that cannot be read as a configuration gives the first,
        // readable numbers outside their range the second.
        Assert.Matches(new Regex("trainprefs1 (holds no train configuration|was out of range)"), log);
        // The mission text with huge numbers is not held to this message; the other kinds must be
        // logged as no mission record.
        if (kind != "huge numbers") Assert.Contains("is not a mission record", log);
    }

    /// <summary>
    /// The truncated file ends just after a decimal point, and 1e400 is beyond the range of a
    /// double.
    /// </summary>
    public static TheoryData<string, byte[]> SettingsFiles() => new()
    {
        { "random bytes", RandomBytes(21, 400) },
        { "truncated JSON", Encoding.UTF8.GetBytes("{ \"windowWidth\": 1280, \"volume\": 0.") },
        { "wrong kinds", Encoding.UTF8.GetBytes("{ \"windowWidth\": \"wide\", \"volume\": [1], \"fullscreen\": 3, \"probeUrl\": 7, \"analyticsEnabled\": \"no\" }") },
        { "huge numbers", Encoding.UTF8.GetBytes("{ \"windowWidth\": 1e308, \"windowHeight\": -99999999999999999999, \"volume\": 1e400 }") },
        { "not an object", Encoding.UTF8.GetBytes("[\"volume\", 0.5]") },
    };

    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public async Task A_broken_user_settings_file_gives_a_log_line_and_a_normal_start(string kind, byte[] content)
    {
        using var game = new GameProcess();
        string configHome = Path.Combine(game.DataDir, "config");
        Directory.CreateDirectory(Path.Combine(configHome, "Cabline"));
        File.WriteAllBytes(Path.Combine(configHome, "Cabline", "settings.json"), content);
        // Started by hand and not through RunScript, so that the environment can be changed before
        // the process begins.
        var psi = GameProcess.StartInfo("--headless", "--data-dir", game.DataDir, "--script", "-");
        // Points the child at the folder with the damaged file, in place of the config folder of
        // whoever runs the tests.
        psi.Environment["XDG_CONFIG_HOME"] = configHome;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both outputs are read from the start, before anything is written or waited for. A child
        // that fills an unread pipe blocks, and the wait below would then run into its time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write("expect active.startScreen == true\ntap startScreen/start_button\ntap chooseMenu/choose1\nlever 60\nwait 2\nquit\n");
        // Closing the input marks the end of the script.
        p.StandardInput.Close();
        // A child that hangs makes the wait throw after two minutes, which fails the test instead
        // of stalling the run.
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
            await p.WaitForExitAsync(timeout.Token);
        // The message is built on passing runs too, so both outputs are read to their end here.
        Assert.True(p.ExitCode == 0, $"{kind}: exit {p.ExitCode}\n{await stdout}\n{await stderr}");
        string log = File.ReadAllText(Path.Combine(game.DataDir, "cabline.log"));
        Assert.Contains("Settings file", log);
    }

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(34)]
    [InlineData(35)]
    [InlineData(36)]
    public void Random_script_lines_end_in_a_script_error_with_its_line_never_a_crash(int seed)
    {
        var rng = new Random(seed);
        // A good line comes first, so the failing line can only be 2 to 13.
        var lines = new List<string> { "frames 2" };
        for (int i = 0; i < 12; i++) lines.Add(RandomLine(rng));
        using var game = new GameProcess();
        var r = game.RunScript(string.Join("\n", lines) + "\n");
        Assert.NotEqual(Crashed, r.ExitCode);
        // Twelve random lines always hold a bad one: the run stops there with its number.
        Assert.True(r.ExitCode == 2, string.Join("\n", lines) + "\n" + r);
        // The reported number is part of what is tested: an error must say which line of the
        // script it came from.
        var m = Regex.Match(r.Stderr, @"script line (\d+):");
        Assert.True(m.Success, r.ToString());
        Assert.InRange(int.Parse(m.Groups[1].Value), 2, lines.Count);
    }

    /// <summary>
    /// Real command names mixed with an unknown one, an empty one and a comment mark.
    /// </summary>
    private static readonly string[] commands =
    {
        "frames", "wait", "until", "tap", "press", "down", "up", "lever", "key", "click", "ads", "set", "sets", "unset",
        "expect", "print", "dump", "echo", "share", "social", "bogus", "", "#",
    };

    /// <summary>
    /// Arguments that fit some commands and break others: paths of controls, store keys, operators,
    /// numbers out of range, an unclosed quote, and a lone bracket, which is no valid regular
    /// expression.
    /// </summary>
    private static readonly string[] words =
    {
        "startScreen/start_button", "chooseMenu/choose1", "gameMenu/cabin1/doors", "nowhere/at_all", "store.allmoney",
        "MainController.trainState", "camera.z", "==", "<=", "contains", "matches", "\"[\"", "-1", "0", "1e40", "NaN",
        "99999999999999999999", "release", "back", "watch", "\"unterminated", "\"a \\\" b\"", "\\", "allmoney", "{}", "max", "\t",
    };

    /// <summary>
    /// One line in six is plain noise, the others a command with up to four words that need not
    /// suit it, such as "wait NaN back". Line breaks are replaced because a split line would shift
    /// the numbers that the test checks.
    /// </summary>
    private static string RandomLine(Random rng)
    {
        if (rng.Next(6) == 0) return RandomText(rng.Next(), rng.Next(1, 30)).Replace("\n", " ");
        var s = new StringBuilder(commands[rng.Next(commands.Length)]);
        int args = rng.Next(0, 5);
        for (int i = 0; i < args; i++) s.Append(' ').Append(words[rng.Next(words.Length)]);
        return s.ToString();
    }

    /// <summary>
    /// The four kinds are equally likely: printable ASCII, JSON punctuation, and letters from two
    /// blocks beyond ASCII. None of them gives a control character or half of a surrogate pair, so
    /// the result can go through UTF-8 unchanged.
    /// </summary>
    private static string RandomText(int seed, int length)
    {
        var rng = new Random(seed);
        var s = new StringBuilder();
        for (int i = 0; i < length; i++)
        {
            int kind = rng.Next(4);
            s.Append(kind switch
            {
                0 => (char)rng.Next(0x20, 0x7f),
                1 => "{}[]\":,\\"[rng.Next(8)],
                2 => (char)rng.Next(0x400, 0x4ff),
                _ => (char)rng.Next(0x4e00, 0x4f00),
            });
        }
        return s.ToString();
    }

    private static byte[] RandomBytes(int seed, int length)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>A text as one quoted script argument.</summary>
    private static string Quote(string text) =>
        "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"";
}
