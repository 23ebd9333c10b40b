/*
 * Reads the whole script, boots the game, runs frames until startup settles, then hands control to
 * the script runner, which gets one frame for each request it yields. A stage that fails returns
 * its exit status at once, so later stages can count on a booted game and a parsed script. On a
 * normal end the recording is closed first, then the quit path runs, and the store is closed last.
 */
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Desktop;

/// <summary>
/// A run without a window: frames as fast as the machine allows, each exactly 1/60 s of game time,
/// driven by a script. Exit status: 0 all expectations held, 1 one failed, 2 script error or no
/// usable data folder, 3 the game threw.
/// </summary>
public static class HeadlessRun
{
    /// <summary>
    /// A count of frames: 60 * 120 = 7200, the 120 s named in the error message, so the two must
    /// change together.
    /// </summary>
    public const int MaxStartupFrames = 60 * 120;

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr, TextReader stdin)
    {
        string scriptText;
        try
        {
            scriptText = options.ScriptPath switch
            {
                null => "",
                "-" => stdin.ReadToEnd(),
                var path => File.ReadAllText(path),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"cannot read the script {options.ScriptPath}: {e.Message}");
            return 2;
        }

        // Must come before the boot, which seeds the shared random numbers from these options.
        options = Startup.WithScriptSeed(options, scriptText);
        try
        {
            Startup.Boot(options);
        }
        catch (AppFolderException e)
        {
            stderr.WriteLine(e.Message);
            return 2;
        }
        catch (BadLaunchOptionException e)
        {
            stderr.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e)
        {
            stderr.WriteLine($"the game failed to start: {e}");
            return 3;
        }

        var context = new ScriptContext { Out = stdout, Error = stderr };
        ScriptRunner runner;
        try
        {
            // Parsed only after the boot, because the script is read against the commands the game
            // registers there.
            runner = new ScriptRunner(scriptText, context);
        }
        catch (ScriptException e)
        {
            stderr.WriteLine($"script line {e.Line}: {e.Message}");
            return 2;
        }

        // A stop signal ends the script where it is and quits normally.
        using var signals = QuitSignals.Listen();
        try
        {
            int frames = 0;
            while (!AutomationRegistry.StartupSettled() && !signals.TakeRequest())
            {
                Engine.RunFrame();
                // Thrown after frame 7201 and caught below as a crash, so a stuck start ends with
                // 3.
                if (++frames > MaxStartupFrames) throw new InvalidOperationException("the game did not finish starting within 120 s of game time");
            }
            // A signal taken during startup stays pending, so the script is then not begun at all.
            foreach (var _ in signals.Pending ? Enumerable.Empty<FrameRequest>() : runner.Run())
            {
                // Tested before the frame, so no further frame runs once a quit is known.
                if (Engine.HasQuit || signals.TakeRequest()) break;
                Engine.RunFrame();
            }
            SessionRecorder.Close(runner.Outcome == ScriptOutcome.Kill ? "kill" : "quit");
        }
        catch (ScriptException e)
        {
            SessionRecorder.Close(null);
            stderr.WriteLine($"script line {e.Line}: {e.Message}");
            stdout.Flush();
            return 2;
        }
        catch (Exception e)
        {
            CrashReport.Write(stderr, e);
            return 3;
        }

        if (runner.Outcome == ScriptOutcome.Kill)
        {
            // As if the process were killed: no quit notices, nothing flushed on purpose.
            stdout.Flush();
            return Finish(runner, stdout);
        }
        try
        {
            // The quit notices come before the store closes, since they may still write to it.
            Engine.QuitNow();
            Startup.CloseStore();
        }
        catch (Exception e)
        {
            stderr.WriteLine($"the game threw an unhandled exception while quitting: {e}");
            return 3;
        }
        return Finish(runner, stdout);
    }

    private static int Finish(ScriptRunner runner, TextWriter stdout)
    {
        if (runner.Failures > 0) stdout.WriteLine($"{runner.Failures} expectation(s) failed");
        stdout.Flush();
        // Three failures print "3 expectation(s) failed" and still give 1; a killed script is
        // judged the same way.
        return runner.Failures > 0 ? 1 : 0;
    }
}
