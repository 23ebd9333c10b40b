using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cabline.Bench;

/// <summary>
/// The CPU time the calling thread has used, in microseconds (Linux: CLOCK_THREAD_CPUTIME_ID), so a
/// figure counts the benchmark's own work and not the time other processes of a busy machine held
/// the core; elsewhere the wall clock.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTimeClock = 3;

    public static readonly bool CountsCpuTime = OperatingSystem.IsLinux() && TryRead(out _);

    public static string Note => CountsCpuTime ? "the thread's CPU time" : "wall time";

    public static double NowMicroseconds()
    {
        if (CountsCpuTime && TryRead(out double us)) return us;
        return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
    }

    private static bool TryRead(out double microseconds)
    {
        microseconds = 0;
        try
        {
            if (ClockGetTime(ThreadCpuTimeClock, out var ts) != 0) return false;
            microseconds = ts.Seconds * 1e6 + ts.Nanoseconds / 1e3;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
