using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Drives an automation script in the window as a headless run does: once the game has settled,
/// the script runs up to the next frame it asks for before every engine frame.
/// </summary>
internal sealed class ScriptDriver
{
    private readonly ScriptRunner runner;
    private readonly int maxStartupFrames;
    private IEnumerator<FrameRequest>? frames;
    private int startupFrames;

    public ScriptDriver(ScriptRunner runner, int maxStartupFrames)
    {
        this.runner = runner;
        this.maxStartupFrames = maxStartupFrames;
    }

    public ScriptRunner Runner => runner;

    /// <summary>
    /// Runs the script up to the frame it wants next. False when it has ended (or the game quit):
    /// no more engine frames. Script errors surface as <see cref="ScriptException"/>.
    /// </summary>
    public bool BeforeFrame()
    {
        if (frames == null)
        {
            if (!AutomationRegistry.StartupSettled())
            {
                if (++startupFrames > maxStartupFrames)
                    throw new InvalidOperationException($"the game did not finish starting within {maxStartupFrames / FrameClock.FramesPerSecond} s of game time");
                return true;
            }
            frames = runner.Run().GetEnumerator();
        }
        if (Engine.HasQuit) return false;
        return frames.MoveNext() && !Engine.HasQuit;
    }

    /// <summary>The exit status of a finished run: 0 all expectations held, 1 one failed.</summary>
    public int Finish(TextWriter stdout)
    {
        if (runner.Failures > 0) stdout.WriteLine($"{runner.Failures} expectation(s) failed");
        stdout.Flush();
        return runner.Failures > 0 ? 1 : 0;
    }
}
