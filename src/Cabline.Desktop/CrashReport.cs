using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Desktop;

/// <summary>
/// The report of an unhandled exception, on standard error and in the log: the exception, and when
/// the session was being recorded, the recording that leads up to it (closed here, so every action
/// before the crash is on disk) and how to replay it.
/// </summary>
public static class CrashReport
{
    public static void Write(TextWriter stderr, Exception e, string what = "the game threw an unhandled exception")
    {
        string? recording = SessionRecorder.FilePath;
        long frame = FrameClock.FrameCount;
        SessionRecorder.Close(null);
        stderr.WriteLine($"{what}: {e}");
        Log.Info($"Unhandled exception: {e}");
        if (recording == null) return;
        string note = $"The session up to the crash (frame {frame}) is recorded in {recording}; replay it with: ./cabline --headless --script \"{recording}\"";
        stderr.WriteLine(note);
        Log.Info(note);
    }
}
