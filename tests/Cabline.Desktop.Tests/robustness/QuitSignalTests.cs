/*
 * Runs the real game as a child process, signals it in mid-drive and inspects what it leaves on
 * disk. A script drives the train and echoes a ready line; RunAndSignal waits for that line, sends
 * the signal and collects the exit code and output. The test then reads the event log, looks for a
 * leftover journal and launches the game again on the same data folder to see how it counts
 * itself.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Cabline.Desktop.Tests.Window;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Robustness;

/// <summary>
/// A polite stop is a quit: the game, stopped by a signal in the middle of a drive, sends the quit's
/// events, writes "run" 0 and exits 0, so the next launch counts itself.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class QuitSignalTests
{
    /// <summary>
    /// Echoed by the script and matched against whole trimmed output lines, so both sides must use
    /// this constant.
    /// </summary>
    private const string ReadyLine = "DRIVING";

    /// <summary>
    /// The echo comes after the lever and a three second wait, so the signal finds the train under
    /// way and not still at the doors.
    /// </summary>
    private static readonly string DriveThenWait =
        string.Join("\n", Enumerable.Range(1, 10).Select(n => $"set tutor{n} 1")) + "\n" +
        "adtime instant\n" +
        "tap startScreen/start_button\ntap chooseMenu/choose1\n" +
        "press gameMenu/cabin1/doors\nwait 3.2\npress gameMenu/cabin1/doors\nwait 1.6\n" +
        "lever 100\nwait 3\n" +
        $"echo {ReadyLine}\n" +
        // Far longer than any test: only the signal ends this.
        "until frame < 0 max 1000000\n";

    [Theory]
    [InlineData("TERM", false)]
    [InlineData("INT", false)]
    [InlineData("HUP", false)]
    [InlineData("TERM", true)]
    public void A_signal_during_a_drive_runs_the_quit_path_and_the_next_launch_counts_itself(string signal, bool window)
    {
        using var game = new GameProcess();
        // Stays null in the headless cases, hence the explicit disposal in the finally block.
        XvfbDisplay? display = window ? XvfbDisplay.Start() : null;
        try
        {
            var script = Path.Combine(game.DataDir, "drive.cabline");
            File.WriteAllText(script, DriveThenWait);
            var args = new List<string> { "--data-dir", Path.Combine(game.DataDir, "data"), "--script", script };
            if (!window) args.Insert(0, "--headless");
            var psi = GameProcess.StartInfo(args.ToArray());
            if (display != null)
            {
                // Points the window at the virtual display. Without the removal below, a desktop's
                // Wayland session could be chosen instead, and the null driver spares the game a
                // sound device.
                psi.Environment["DISPLAY"] = display.Name;
                psi.Environment.Remove("WAYLAND_DISPLAY");
                psi.Environment["ALSOFT_DRIVERS"] = "null";
            }

            var (exit, stdout, stderr) = RunAndSignal(psi, signal);
            string report = $"exit {exit}\nstdout:\n{stdout}\nstderr:\n{stderr}";
            Assert.True(exit == 0, report);

            var events = File.ReadAllLines(Path.Combine(game.DataDir, "data", "analytics.jsonl"))
                .Select(l => JsonNode.Parse(l)!["name"]!.GetValue<string>()).ToList();
            // Compares the whole sequence, so a missing, repeated or misplaced event fails: the
            // train must end before the session does.
            Assert.Equal(new[] { "Start session", "Start train.Pressed", "End train.Quit", "End session" }, events);
            // The store was closed: its write-ahead journal is folded into the file and gone.
            Assert.False(File.Exists(Path.Combine(game.DataDir, "data", "store.db-wal")), "the store was left open");

            var next = GameProcess.Run(new[] { "--headless", "--data-dir", Path.Combine(game.DataDir, "data"), "--script", "-" },
                "expect store.run == 1\nexpect store.session == 2\nexpect events.\"Start session\".last.Session == 2\n");
            Assert.True(next.ExitCode == 0, next.ToString());
        }
        finally
        {
            display?.Dispose();
        }
    }

    /// <summary>Starts the game, waits until the drive is under way, sends the signal and waits for the exit.</summary>
    private static (int exit, string stdout, string stderr) RunAndSignal(ProcessStartInfo psi, string signal)
    {
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        // Read from the start in the background, because a full error pipe would block the game
        // while this thread waits for the ready line.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = new System.Text.StringBuilder();
        var ready = new TaskCompletionSource();
        // Attached before reading begins, so no line is lost. The handler runs on other threads,
        // hence the lock, and null marks the end of the output.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stdout) stdout.AppendLine(e.Data);
            if (e.Data.Trim() == ReadyLine) ready.TrySetResult();
        };
        p.BeginOutputReadLine();
        try
        {
            if (!ready.Task.Wait(TimeSpan.FromSeconds(150)))
                throw new TimeoutException($"the drive did not get under way\nstdout:\n{stdout}\nstderr:\n{(p.HasExited ? stderr.Result : "")}");
            using (var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {p.Id}") { UseShellExecute = false })!)
                kill.WaitForExit();
            if (!p.WaitForExit(60_000)) throw new TimeoutException($"the game did not end within 60 s of SIG{signal}\nstdout:\n{stdout}");
            // The timed wait can return before the last output lines have been handled; this one
            // also waits for the end of the stream, so stdout is complete when returned.
            p.WaitForExit();
            return (p.ExitCode, stdout.ToString(), stderr.Result);
        }
        finally
        {
            // Reached with a live process after a timeout, when the game and its children must not
            // outlast the test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }
}
