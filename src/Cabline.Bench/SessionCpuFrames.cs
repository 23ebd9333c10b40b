
namespace Cabline.Bench;

/// <summary>
/// The CPU time of the whole process (every thread: the game's and the GL driver's rasteriser
/// threads) that each frame of a window session took, recorded without allocating beside the wall
/// time <see cref="WindowFrameStats"/> keeps: a frame's work, not the time it waited for a core that
/// other processes of a shared machine held.
/// </summary>
internal sealed class SessionCpuFrames(int sessionCapacity, int drivingCapacity)
{
    private readonly double[] sessionMs = new double[sessionCapacity], drivingMs = new double[drivingCapacity];
    private int sessionCount, drivingCount;
    private double last = double.NaN;

    /// <summary>Call after every drawn frame, with the flags given to <see cref="WindowFrameStats.Frame"/>.</summary>
    public void Frame(bool inSession, bool driving)
    {
        double now = ProcessCpuClock.Milliseconds();
        double ms = now - last;
        last = now;
        if (!inSession || double.IsNaN(ms)) return;
        if (sessionCount < sessionMs.Length) sessionMs[sessionCount++] = ms;
        if (driving && drivingCount < drivingMs.Length) drivingMs[drivingCount++] = ms;
    }

    public double WorstMs => sessionCount == 0 ? double.NaN : sessionMs.Take(sessionCount).Max();

    public double DrivingMedianMs => drivingCount == 0 ? double.NaN : InterleavedRuns.Median(drivingMs.Take(drivingCount));

    public double SessionMedianMs => sessionCount == 0 ? double.NaN : InterleavedRuns.Median(sessionMs.Take(sessionCount));
}

/// <summary>The process's CPU time, every thread, in milliseconds (Linux: CLOCK_PROCESS_CPUTIME_ID), read without allocating; NaN elsewhere.</summary>
internal static class ProcessCpuClock
{
    private const int ProcessCpuTimeClock = 2;

    public static double Milliseconds() =>
        OperatingSystem.IsLinux() && CpuClock.TryRead(ProcessCpuTimeClock, out double seconds) ? seconds * 1e3 : double.NaN;
}
