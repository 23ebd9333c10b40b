/*
 * Runs the game as a child process on its own X display and steers it from two sides. A script
 * inside the game drives the train and echoes a marker at each stage, while the test waits for
 * that marker on standard output and then moves the focus or clicks. The markers keep both sides
 * in step, so their order in the script must match the order of the waits.
 */
using System.Diagnostics;

namespace Cabline.Tests.Window;

/// <summary>
/// The real window on a test X server: the keyboard focus taken away during a drive pauses the
/// run behind its card; the focus given back leaves it paused; a real click resumes it.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class FocusPauseWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-focus-" + Guid.NewGuid().ToString("N")[..12]);

    public FocusPauseWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The first line expands to ten commands, "set tutor1 1" to "set tutor10 1". Each echoed word
    /// is one the test waits for, so the two must be changed together.
    /// </summary>
    private static readonly string Script =
        string.Join("\n", Enumerable.Range(1, 10).Select(n => $"set tutor{n} 1")) + "\n" +
        "adtime instant\n" +
        "tap startScreen/start_button\ntap chooseMenu/choose1\n" +
        "press gameMenu/cabin1/doors\nwait 3.2\npress gameMenu/cabin1/doors\nwait 1.6\n" +
        "lever 100\nwait 2\n" +
        "echo DRIVING\n" +
        "until FocusPause.paused == true max 60\n" +
        "expect MainController.trainState == \"StopAll\"\n" +
        "expect active.focusPause == true\n" +
        "echo PAUSED\n" +
        // The test gives the focus back meanwhile: that alone resumes nothing.
        "wait 3\n" +
        "expect FocusPause.paused == true\n" +
        "expect MainController.trainState == \"StopAll\"\n" +
        "echo STILL\n" +
        "until FocusPause.paused == false max 60\n" +
        "expect MainController.trainState == \"Stop\"\n" +
        "expect active.focusPause == false\n" +
        "echo RESUMED\n";

    [Fact]
    public void A_focus_loss_during_a_drive_pauses_it_and_a_click_resumes_it()
    {
        using var display = XvfbDisplay.Start();
        var scriptPath = Path.Combine(folder, "script.cabline");
        File.WriteAllText(scriptPath, Script);
        var psi = GameProcess.StartInfo("--data-dir", Path.Combine(folder, "data"), "--device-language", "English", "--script", scriptPath);
        psi.Environment["DISPLAY"] = display.Name;
        // An inherited Wayland display could draw the game's window outside the test X server,
        // where the session below would not find it.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");

        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var lines = new BlockingLines(p);
        var stderr = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        try
        {
            using var x = new XSession(display.Name);
            lines.WaitFor("DRIVING");
            ulong window = x.FindWindow("Cabline");
            Assert.NotEqual(0UL, window);
            // The player is in the game's window, then goes to another one.
            x.Focus(window);
            Thread.Sleep(500);
            x.Focus(0);
            lines.WaitFor("PAUSED");
            x.Focus(window);
            // The click waits for this marker, so the paused state is checked with the focus back
            // and before any click could end it.
            lines.WaitFor("STILL");
            x.Click(640, 360);
            lines.WaitFor("RESUMED");
            Assert.True(p.WaitForExit(60_000), "the game did not end after its script");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\nstdout:\n{lines.All}\nstderr:\n{stderr}");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}\nstdout:\n{lines.All}", e);
        }
        finally
        {
            // Disposing a Process does not end it, so a game still running after a failure is
            // killed here, before its display is disposed.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The game's standard output, line by line, waited for by content.</summary>
    private sealed class BlockingLines
    {
        private readonly System.Text.StringBuilder all = new();
        /// <summary>
        /// Lines are never removed, so a marker printed before its wait begins still counts. A
        /// repeated marker would satisfy a second wait at once, hence each needs its own word.
        /// </summary>
        private readonly HashSet<string> seen = new();
        private readonly object gate = new();

        public BlockingLines(Process p)
        {
            p.OutputDataReceived += (_, e) =>
            {
                // Null data marks the end of the stream.
                if (e.Data == null) return;
                lock (gate)
                {
                    all.AppendLine(e.Data);
                    seen.Add(e.Data.Trim());
                    Monitor.PulseAll(gate);
                }
            };
            p.BeginOutputReadLine();
        }

        public string All
        {
            get { lock (gate) return all.ToString(); }
        }

        public void WaitFor(string line, int seconds = 150)
        {
            // The deadline is fixed once, so other output does not extend it: a line arriving
            // after 100 s of 150 leaves 50 s.
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            lock (gate)
            {
                while (!seen.Contains(line))
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) throw new TimeoutException($"no line \"{line}\" within {seconds} s");
                    // Waiting releases the gate, which lets the output handler add lines and
                    // pulse.
                    Monitor.Wait(gate, left);
                }
            }
        }
    }
}
