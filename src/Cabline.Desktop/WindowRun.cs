using Cabline.Desktop.Backend;
using GameSetupNames = Cabline.Game.GameSetup;
using Cabline.Platform;
using Cabline.Platform.Automation;
using Microsoft.Xna.Framework.Graphics;

namespace Cabline.Desktop;

/// <summary>
/// The game in its window. Exit status: 0 normal end (or every expectation of a script held),
/// 1 a script expectation failed, 2 no display, a script error or no usable data folder, 3 the game threw.
/// A caller may load a scene of its own in place of the game's first one (the bench's renderer
/// test scene, for the pixel tests).
/// </summary>
public static class WindowRun
{
    /// <summary>A file to save one frame of the loading scene into, with its bar part-way (for screenshots).</summary>
    public const string LoadingShotVariable = "CABLINE_LOADING_SCREENSHOT";

    public static int Run(LaunchOptions options, Action? loadInstead = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Cabline needs a display to open its window (DISPLAY is not set); use --headless for runs without one.");
            return 2;
        }

        string? scriptText = null;
        if (options.ScriptPath != null)
        {
            try
            {
                scriptText = options.ScriptPath == "-" ? Console.In.ReadToEnd() : File.ReadAllText(options.ScriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot read the script {options.ScriptPath}: {e.Message}");
                return 2;
            }
        }

        options = Startup.WithScriptSeed(options, scriptText);
        // SDL reads the C environment: set before any worker runs native code that may read it.
        VideoDriver.PinToSessionDisplay();
        var (settingsRead, boot) = Startup.BootBesideWindow(options, loadInstead);

        GameWindowHost? host = null;
        try
        {
            var loadingShot = Environment.GetEnvironmentVariable(LoadingShotVariable);
            // The window (still hidden) and its device are made while the game boots beside them; the
            // host waits for the boot before its first frame, and the script is read against the game's
            // commands once they are there.
            Exception? windowFailure = null;
            try
            {
                host = new GameWindowHost(new HostOptions
                {
                    SettingsRead = settingsRead,
                    Booted = boot,
                    Started = scriptText == null ? null : h =>
                    {
                        var context = new ScriptContext { Out = Console.Out, Error = Console.Error, Screenshot = path => h.SaveScreenshot(path) };
                        h.AttachScript(new ScriptRunner(scriptText, context));
                    },
                    FrameDrawn = loadingShot == null ? null : _ => TakeLoadingShot(host!, loadingShot),
                });
            }
            catch (Exception e)
            {
                windowFailure = e;
            }
            if (windowFailure != null || host == null)
            {
                // The boot's failure is told first, as when the game booted before making its window.
                if (FailureOf(boot) is { } failed) return StartFailed(failed, scriptText);
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(windowFailure!);
            }
            host.Run();
            SessionRecorder.Close(Engine.HasQuit ? "quit" : "kill");
            // Quit normally (not a script's "kill"): nothing more is written after the quit notices.
            if (Engine.HasQuit) Startup.CloseStore();
            return host.ExitCode;
        }
        catch (Exception) when (FailureOf(boot) is { } failed)
        {
            host?.Dispose();
            host = null;
            return StartFailed(failed, scriptText);
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"script line {e.Line}: {e.Message}");
            Console.Out.Flush();
            return 2;
        }
        catch (Exception e) when ((host == null || host.FramesDrawn == 0) && IsDisplayFailure(e))
        {
            Console.Error.WriteLine($"Cabline needs a display to open its window ({e.GetType().Name}: {FirstLine(e.Message)}); use --headless for runs without one.");
            Log.Info($"No window: {e}");
            return 2;
        }
        catch (Exception e)
        {
            CrashReport.Write(Console.Error, e);
            return 3;
        }
        finally
        {
            SessionRecorder.Close(null);
            host?.Dispose();
        }
    }

    /// <summary>The boot's failure once it has ended, or null when it booted.</summary>
    private static Exception? FailureOf(Task boot)
    {
        ((IAsyncResult)boot).AsyncWaitHandle.WaitOne();
        return boot.Exception is { } e ? e.InnerException ?? e : null;
    }

    /// <summary>A start that failed before the window ran: the player is told why, with the launch's exit status.</summary>
    private static int StartFailed(Exception e, string? scriptText)
    {
        switch (e)
        {
            case AppFolderException folder:
                FolderErrorWindow.Tell(folder.Message, interactive: scriptText == null);
                return 2;
            case BadLaunchOptionException bad:
                Console.Error.WriteLine(bad.Message);
                return 2;
            default:
                Console.Error.WriteLine($"the game failed to start: {e}");
                return 3;
        }
    }

    private static bool loadingShotTaken;

    private static void TakeLoadingShot(GameWindowHost host, string path)
    {
        if (loadingShotTaken || SceneManager.ActiveScene.Name != GameSetupNames.FirstScene) return;
        if ((SceneManager.CurrentLoad?.Progress ?? 0) < 0.35f) return;
        loadingShotTaken = host.SaveScreenshot(path);
    }

    /// <summary>Failures of SDL or OpenGL to give the game a window or a graphics device.</summary>
    private static bool IsDisplayFailure(Exception e) =>
        e is NoSuitableGraphicsDeviceException ||
        e.Message.Contains("SDL", StringComparison.OrdinalIgnoreCase) ||
        e is DllNotFoundException ||
        (e is TypeInitializationException && e.InnerException != null && IsDisplayFailure(e.InnerException));

    private static string FirstLine(string s)
    {
        int i = s.IndexOfAny(new[] { '\r', '\n' });
        return i < 0 ? s : s[..i];
    }
}
