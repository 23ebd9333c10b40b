using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Cabline.Desktop.Backend;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// A first session played in the window through real input (xdotool on a private X server: the
/// mouse on the start and choice screens and in the upgrade panel, the keyboard through the
/// tutorial and three station stops), recorded with --record, replays headless to the same store.
/// The window's script only watches (its until, echo and print lines are not recorded) and tells
/// the test when to act; an F12 screenshot of the session names the recording.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class RecordedWindowSessionTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-recwin-" + Guid.NewGuid().ToString("N")[..12]);

    public RecordedWindowSessionTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    // The stations of the first line. Held from this far before one at 60, the lever's down key brakes the
    // train to rest about 40 units before it, in the middle of its stop zone (50 before to 15 past);
    // the zone leaves the test a second to react either way.
    private static readonly int[] Stations = { 2050, 4050, 6050 };
    private const int BrakeBefore = 115;

    /// <summary>The watching script: it waits for each state the player's input leads to and says so.</summary>
    private static string WatchingScript(string endDump)
    {
        var s = new StringBuilder();
        void Line(string l) => s.Append(l).Append('\n');
        void Position(string name)
        {
            Line($"echo pos {name}");
            Line($"print component.{name}.UiRect.ScreenCenter");
        }
        // Each notch of the lever up to 60 is said as it is reached, so the test taps once per notch.
        void Notches(string tag)
        {
            for (int v = 10; v <= 60; v += 10)
            {
                Line($"until MainController.currentTrain.speedSlider.Value >= {v} max 60");
                Line($"echo LEVER {tag} {v}");
            }
        }
        // Ads answer at once, as in the headless replay; no rewarded videos.
        Line("onfail stop");
        Line("adtime instant");
        Line("ads none");
        Position("startScreen/start_button");
        Line("echo START");
        Line("until active.chooseMenu == true max 60");
        Line("frames 2");
        Position("chooseMenu/choose1");
        Line("echo CHOOSE");
        foreach (var (step, say) in new[] { (1, "DOORS"), (2, "OVERLAY"), (3, "DOORS"), (4, "HORN"), (5, "LEVER") })
        {
            Line($"until TutorialController.currentTutor == {step} max 60");
            Line("frames 2");
            if (step == 2) Position("tutorialMenu/tutor_back");
            Line($"echo STEP{step} {say}");
        }
        Notches("0");
        Line("until TutorialController.currentTutor == 6 max 90");
        Line("frames 2");
        Line("echo STEP6 GRIP");
        Line("until store.tutor6 == 1 max 60");
        Line("echo GRIPPED");
        Line("until MainController.currentTrain.speedSlider.Value <= 60 max 60");
        Line("echo LEVER 6 60");
        for (int i = 0; i < Stations.Length; i++)
        {
            int z = Stations[i];
            Line($"until camera.z >= {z - BrakeBefore} max 120");
            Line($"echo BRAKE {z}");
            Line("until MainController.currentTrain.speedSlider.Value < 0 max 20");
            Line($"echo LETGO {z}");
            Line("until MainController.speedCamera <= 0 max 60");
            Line("frames 2");
            Line($"echo STOPPED {z}");
            Line($"until MissionController.reportCounts.1 == {i + 1} max 10");
            if (i == 0)
            {
                // The tutorial's last steps: the upgrade panel's button, then the mission lines.
                Line("until TutorialController.currentTutor == 9 max 10");
                Line("frames 2");
                Position("tutorialMenu/setprefs");
                Line("echo STEP9 PANEL");
                Line("until active.prefsMenu == true max 10");
                Line("frames 2");
                Line("echo PANEL OPEN");
                Line("until TutorialController.currentTutor == 10 max 10");
                Line("frames 2");
                Position("tutorialMenu/tutor_back");
                Line("echo STEP10 MISSIONS");
                Line("until active.tutorialMenu == false max 10");
            }
            Line("until MainController.doorState == \"Opened\" max 20");
            if (i == Stations.Length - 1) break;
            Line($"echo CLOSE {z}");
            Line("until MainController.stationDoors == true max 20");
            Line("frames 2");
            Line($"echo GO {z}");
            Notches(z.ToString(CultureInfo.InvariantCulture));
        }
        // A reserve wagon bought in the upgrade panel, with the mouse.
        foreach (var (waitFor, name) in new[]
                 {
                     ("MainController.doorState == \"Opened\"", "gameMenu/cabin1/setprefs"),
                     ("active.prefsMenu/category_layout == true", "prefsMenu/category3"),
                     ("active.prefsMenu/wagon_add == true", "prefsMenu/wagon_add"),
                     ("active.prefsMenu/wagon_layout == true", "prefsMenu/wagon1_buy"),
                     ("active.boxWindow == true", "boxWindow/yes"),
                     ("MainController.currentPrefs.wagonReserve == 4", "prefsMenu/panel_close"),
                 })
        {
            Line($"until {waitFor} max 20");
            Line("frames 2");
            Position(name);
            Line($"echo CLICK {name}");
        }
        Line("until active.prefsMenu == false max 20");
        // F12 comes within these seconds of game time.
        Line("echo SHOT");
        Line("wait 3");
        Line($"dump \"{endDump}\"");
        return s.ToString();
    }

    [SkippableFact]
    public void A_window_session_played_with_real_input_replays_headless_to_the_same_store()
    {
        var xdotool = Xdotool.Find();
        using var display = XvfbDisplay.Start();
        var recording = Path.Combine(folder, "session.cabline");
        var windowEnd = Path.Combine(folder, "window-end.json");
        using var game = new WindowGame(display, folder, WatchingScript(windowEnd), null, "--record", recording);
        var x = new Xdotool(xdotool, display.Name);

        try
        {
            Play(game, x);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            // What the window recorded so far, without its checks, beside the game's output.
            var actions = File.Exists(recording) ? File.ReadAllLines(recording).Where(l => !l.StartsWith("expect ", StringComparison.Ordinal)) : Array.Empty<string>();
            throw new Xunit.Sdk.XunitException($"{e.Message}\nrecorded actions:\n{string.Join('\n', actions)}");
        }
        int exit = game.WaitForExit(120);
        Assert.True(exit == 0, $"exit {exit}\n{game.Output}");

        // The recording: the player's clicks and keys, and the checks of the four stops (the start station's doors too).
        var lines = File.ReadAllLines(recording);
        Assert.Equal("onfail stop", lines[3]);
        Assert.Equal(4, lines.Count(l => l.StartsWith("# station stop: the values as recorded", StringComparison.Ordinal)));
        // A key held over a frame boundary is "key", held longer "keydown" … "keyup".
        // Every real press is one action: the doors seven times, the lever up six notches for each of three
        // drives and one at the tutorial's pause, down once there and held down once for each stop.
        Assert.Equal(7, lines.Count(l => l is "key D" or "keydown D"));
        Assert.True(lines.Count(l => l is "key Up" or "keydown Up") >= 19);
        Assert.True(lines.Count(l => l is "key Down" or "keydown Down") >= 4);
        Assert.Contains(lines, l => l.StartsWith("click ", StringComparison.Ordinal) || l.StartsWith("down ", StringComparison.Ordinal));

        // The F12 screenshot names the recording and its frame.
        var shot = Directory.GetFiles(game.DataDir, "screenshot-*.png").Single();
        var note = PngTextChunk.Read(File.ReadAllBytes(shot), "Cabline recording");
        Assert.NotNull(note);
        Assert.Matches($"^{System.Text.RegularExpressions.Regex.Escape(Path.GetFullPath(recording))}, frame \\d+$", note);

        // Replayed headless on a fresh folder, the checks hold and the store ends the same.
        using var replay = new GameProcess();
        var replayEnd = Path.Combine(replay.DataDir, "end.json");
        var replayFile = Path.Combine(replay.DataDir, "replay.cabline");
        File.WriteAllLines(replayFile, lines.Take(lines.Length - 1).Append($"dump \"{replayEnd}\""));
        var r = replay.RunScriptFile(replayFile);
        Assert.True(r.ExitCode == 0, $"{r}\nrecording:\n{string.Join('\n', lines)}");
        var a = JsonNode.Parse(File.ReadAllText(windowEnd))!["store"]!;
        var b = JsonNode.Parse(File.ReadAllText(replayEnd))!["store"]!;
        Assert.Contains("\"wagonReserve\":4", a["trainprefs1"]!.GetValue<string>());
        Assert.Equal(1, a["tutor10"]!.GetValue<int>());
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
    }

    /// <summary>The player's part: clicks and keys as each screen comes up.</summary>
    private static void Play(WindowGame game, Xdotool x)
    {
        game.WaitFor("START");
        ulong window = x.Window("Cabline");
        x.Run("windowfocus", "--sync", window.ToString(CultureInfo.InvariantCulture));
        var geometry = x.Geometry(window);
        void Click(string name) => x.Click(geometry, Position(game, name));

        Click("startScreen/start_button");
        game.WaitFor("CHOOSE");
        Click("chooseMenu/choose1");
        game.WaitFor("STEP1 DOORS");
        x.Key("d");
        // The overlay of the display's step: a click anywhere on it closes it.
        game.WaitFor("STEP2 OVERLAY");
        Click("tutorialMenu/tutor_back");
        game.WaitFor("STEP3 DOORS");
        x.Key("d");
        game.WaitFor("STEP4 HORN");
        x.Key("h");
        game.WaitFor("STEP5 LEVER");
        Notches(game, x, "0");
        // The train paused on the approach: gripping the lever anew goes on; back to 60.
        game.WaitFor("STEP6 GRIP");
        x.TapUntil("Up", game, "GRIPPED");
        x.TapUntil("Down", game, "LEVER 6 60");
        foreach (int z in Stations)
        {
            // The down key held: a notch, then smoothly into the station brake; let go there.
            game.WaitFor($"BRAKE {z}");
            x.Run("keydown", "Down");
            game.WaitFor($"LETGO {z}");
            x.Run("keyup", "Down");
            game.WaitFor($"STOPPED {z}");
            x.Key("d");
            if (z == Stations[0])
            {
                game.WaitFor("STEP9 PANEL");
                Click("tutorialMenu/setprefs");
                game.WaitFor("PANEL OPEN");
                x.Key("Escape");
                game.WaitFor("STEP10 MISSIONS");
                Click("tutorialMenu/tutor_back");
            }
            if (z == Stations[^1]) break;
            game.WaitFor($"CLOSE {z}");
            x.Key("d");
            game.WaitFor($"GO {z}");
            Notches(game, x, z.ToString(CultureInfo.InvariantCulture));
        }
        foreach (var name in new[] { "gameMenu/cabin1/setprefs", "prefsMenu/category3", "prefsMenu/wagon_add", "prefsMenu/wagon1_buy", "boxWindow/yes", "prefsMenu/panel_close" })
        {
            game.WaitFor($"CLICK {name}");
            Click(name);
        }
        game.WaitFor("SHOT");
        x.Key("F12");
    }

    /// <summary>The lever up to 60, a notch of 10 a tap, each tap answered before the next.</summary>
    private static void Notches(WindowGame game, Xdotool x, string tag)
    {
        for (int v = 10; v <= 60; v += 10) x.TapUntil("Up", game, $"LEVER {tag} {v}");
    }

    /// <summary>The reference-screen point the script printed after "pos NAME".</summary>
    private static (double X, double Y) Position(WindowGame game, string name)
    {
        var lines = game.Output.Split('\n').Select(l => l.Trim()).ToList();
        int at = lines.LastIndexOf($"pos {name}");
        Assert.True(at >= 0 && at + 1 < lines.Count, $"no position of {name}\n{game.Output}");
        var p = JsonNode.Parse(lines[at + 1])!;
        return (p["x"]!.GetValue<double>(), p["y"]!.GetValue<double>());
    }

    /// <summary>Real input through xdotool (the XTEST extension): keys held briefly, clicks at window pixels.</summary>
    private sealed class Xdotool(string program, string display)
    {
        public static string Find()
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
                if (File.Exists(Path.Combine(dir, "xdotool"))) return Path.Combine(dir, "xdotool");
            const string message = "xdotool is not installed (apt-get install xdotool; .ci/run installs it)";
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException(message);
            Skip.If(true, message);
            return "";
        }

        public string Run(params string[] args)
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode}\n{error}");
            return output;
        }

        public ulong Window(string title)
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (true)
            {
                var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { "search", "--onlyvisible", "--name", $"^{title}$" }) psi.ArgumentList.Add(a);
                psi.Environment["DISPLAY"] = display;
                using var p = Process.Start(psi)!;
                var found = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                p.WaitForExit();
                if (found.Length > 0) return ulong.Parse(found[0].Trim(), CultureInfo.InvariantCulture);
                Assert.True(DateTime.UtcNow < deadline, $"no window named {title}");
                Thread.Sleep(200);
            }
        }

        public (int X, int Y, int Width, int Height) Geometry(ulong window)
        {
            var values = Run("getwindowgeometry", "--shell", window.ToString(CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('='))
                .Where(kv => kv.Length == 2)
                .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
            return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
        }

        /// <summary>A key held for a few frames, as a finger taps it (shorter than the lever's repeat delay of a quarter second).</summary>
        public void Key(string name)
        {
            Run("keydown", name);
            Thread.Sleep(90);
            Run("keyup", name);
            Thread.Sleep(60);
        }

        /// <summary>
        /// Taps the key once and waits for the game to say <paramref name="line"/>; as a driver watching
        /// the lever does, taps again only when a tap went unseen (nothing said within five seconds).
        /// </summary>
        public void TapUntil(string name, WindowGame game, string line)
        {
            for (int tries = 0; tries < 3 && !game.HasPrinted(line); tries++)
            {
                Key(name);
                try { game.WaitFor(line, 5); }
                catch (TimeoutException) when (tries < 2) { }
            }
        }

        /// <summary>A click at a point of the 1920 × 1080 reference screen, through the window's letterbox.</summary>
        public void Click((int X, int Y, int Width, int Height) window, (double X, double Y) reference)
        {
            double scale = Math.Min(window.Width / 1920.0, window.Height / 1080.0);
            int x = window.X + (int)Math.Round((window.Width - 1920 * scale) / 2 + reference.X * scale);
            int y = window.Y + (int)Math.Round((window.Height - 1080 * scale) / 2 + reference.Y * scale);
            Run("mousemove", "--sync", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(60);
            Run("mousedown", "1");
            Thread.Sleep(60);
            Run("mouseup", "1");
            Thread.Sleep(60);
        }
    }
}
