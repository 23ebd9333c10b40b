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
        bool read = CpuClock.TryRead(ThreadCpuTimeClock, out double seconds);
        microseconds = seconds * 1e6;
        return read;
    }
}

/// <summary>One of the system's CPU-time clocks (clock_gettime), read without allocating.</summary>
internal static class CpuClock
{
    /// <summary>The clock's seconds; false where it cannot be read (another system, no such clock).</summary>
    public static bool TryRead(int clock, out double seconds)
    {
        seconds = 0;
        try
        {
            if (ClockGetTime(clock, out var ts) != 0) return false;
            seconds = ts.Seconds + ts.Nanoseconds / 1e9;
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
