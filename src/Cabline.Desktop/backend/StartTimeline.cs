using System.Diagnostics;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>With --verbose: how long each step of a window's start took, in ms since the process began, until the start screen settles.</summary>
internal static class StartTimeline
{
    private static readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private static bool over;

    public static double Now => (DateTime.UtcNow - processStart).TotalMilliseconds;

    public static void Mark(string what)
    {
        if (over || !Log.Verbose) return;
        Log.Info($"Start at {Now:0} ms: {what}");
    }

    /// <summary>A step of frame <paramref name="frame"/>: formatted only while the timeline runs, so later frames make no garbage.</summary>
    public static void Mark(string what, int frame)
    {
        if (over || !Log.Verbose) return;
        Log.Info($"Start at {Now:0} ms: {what} {frame}");
    }

    public static void End() => over = true;

    /// <summary>Every launch starts a timeline of its own.</summary>
    public static void Reset() => over = false;
}
