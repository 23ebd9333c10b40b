using System.Globalization;
using Cabline.Platform;

namespace Cabline.Bench;

/// <summary>One run of the headless drive, in this process or in a child of its own.</summary>
internal interface IHeadlessRun
{
    void Settle();
    double Batch(int pauseMs);
    Stretch Drive(long maxFrames);
    bool Arrived { get; }
    int LivePieces { get; }
}

/// <summary>What one run of the headless drive gave.</summary>
internal sealed record HeadlessRunFigures(double FrameKm0Us, double FrameAfterUs, double FramesPerCpuSecond, double RealtimeFactor, long Frames, int LivePieces);

/// <summary>
/// The headless drive's figures for several runs made side by side: each run's steps (a batch of
/// the frame cost, a stretch of the long drive) take turns with the other runs' (run 1, 2, 3, 1, 2,
/// 3, ...), so a load that changes over seconds or minutes falls on every run alike instead of on
/// the one it happened to meet. A run's frame cost is the median of its batches (the fastest of
/// many short batches is itself a chance: one batch the machine happened to leave alone); its
/// frames a second are all its frames over all the thread's time they took, however the drive was cut.
/// </summary>
internal static class HeadlessDriveRuns
{
    /// <summary>Batches of the frame cost at each end of the drive, the pause before each, and the frames of one stretch of the long drive.</summary>
    public const int Batches = 100, BatchPauseMs = 100, StretchFrames = 20_000;

    /// <summary>How a run's frame cost is taken, for its note.</summary>
    public static string FrameMeasure =>
        $"the median of {Batches} batches of {HeadlessDrive.BatchFrames} frames {BatchPauseMs} ms apart, each after {HeadlessDrive.PrimeFrames} untimed frames, after a full compacting collection and a warm-up until two batches agree within {SteadyState.Agreement * 100:0} % ({ThreadClock.Note}; JIT tiers off)";

    public static IReadOnlyList<HeadlessRunFigures> Measure(IReadOnlyList<IHeadlessRun> runs)
    {
        int n = runs.Count;
        var km0 = FrameCosts(runs);
        var stretches = new List<Stretch>[n];
        for (int r = 0; r < n; r++) stretches[r] = new List<Stretch>();
        while (runs.Any(r => !r.Arrived))
            for (int r = 0; r < n; r++)
                if (!runs[r].Arrived)
                {
                    var s = runs[r].Drive(StretchFrames);
                    stretches[r].Add(s);
                    if (s.Frames == 0 && !runs[r].Arrived) throw new InvalidOperationException("a headless drive stopped short of its distance");
                }
        var after = FrameCosts(runs);
        var figures = new HeadlessRunFigures[n];
        for (int r = 0; r < n; r++)
        {
            long frames = stretches[r].Sum(s => s.Frames);
            double wallSeconds = stretches[r].Sum(s => s.WallMicroseconds) / 1e6;
            figures[r] = new HeadlessRunFigures(InterleavedRuns.Median(km0[r]), InterleavedRuns.Median(after[r]),
                Stretch.FramesPerCpuSecond(stretches[r]), frames / (double)FrameClock.FramesPerSecond / wallSeconds, frames, runs[r].LivePieces);
        }
        return figures;
    }

    private static List<double>[] FrameCosts(IReadOnlyList<IHeadlessRun> runs)
    {
        foreach (var run in runs) run.Settle();
        return InterleavedRuns.Measure(runs.Count, Batches, (r, _) => runs[r].Batch(BatchPauseMs));
    }

    /// <summary>
    /// <paramref name="count"/> runs, each a child process with a game of its own (the game's state is
    /// class-wide), each after an untimed warm-up drive of <paramref name="warmupDistance"/> in its process.
    /// </summary>
    public static IReadOnlyList<HeadlessRunFigures> InChildren(int count, string dir, float distance, float warmupDistance)
    {
        var children = new List<HeadlessRunChild>();
        try
        {
            for (int r = 0; r < count; r++) children.Add(HeadlessRunChild.Start(Path.Combine(dir, "run" + r), distance, warmupDistance));
            // The warm-ups run side by side; nothing is timed until every child is ready.
            foreach (var c in children) c.WaitReady();
            return Measure(children);
        }
        finally
        {
            foreach (var c in children) c.Dispose();
        }
    }

    internal static string Number(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>The headless drive in this process: the game's own class-wide state.</summary>
internal sealed class InProcessHeadlessRun(HeadlessDrive drive) : IHeadlessRun
{
    public void Settle() => drive.Settle();
    public double Batch(int pauseMs) => drive.Batch(pauseMs);
    public Stretch Drive(long maxFrames) => drive.Drive(maxFrames);
    public bool Arrived => drive.Arrived;
    public int LivePieces => drive.LivePieces;
}
