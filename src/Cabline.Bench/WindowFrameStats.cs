/*
 * Collects per-frame measurements into arrays sized up front and turns them into report figures
 * once the session is over. The caller runs Frame after each drawn frame, and DriveStarted before
 * the Frame call of the frame that starts the drive, since it stores the index the next session
 * frame will get. Frame fills two series with their own counters: one for the session, one for the
 * measured drive. Figures then reads only the filled part of each, sorting copies so the recorded
 * order stays intact.
 */
using System.Diagnostics;
using Cabline.Desktop.Backend;

namespace Cabline.Bench;

/// <summary>
/// What one window session's frames cost, recorded after every drawn frame without allocating: the
/// time between frames (for the worst frame, the first drive included), and while driving the draw
/// calls, texture binds, the managed bytes allocated on the game's thread (all of a frame, and its
/// drawing alone) and the overdraw (screen
/// areas of every drawn quad over the window's area).
/// </summary>
internal sealed class WindowFrameStats
{
    private readonly double[] sessionMs;
    private readonly double[] drivingMs;
    /// <summary>
    /// These share their index with drivingMs: slot i of each describes the same driving frame, and
    /// drivingCount bounds them all.
    /// </summary>
    private readonly double[] drawCalls, binds, allocated, drawAllocated, overdraw;
    /// <summary>
    /// An index of -1 means not seen yet; uploadsAtStart uses -1 likewise, as zero uploads is a
    /// valid starting count.
    /// </summary>
    private int sessionCount, drivingCount, worstAt = -1, driveStartAt = -1, uploadsAtStart = -1, uploadsNow;
    private long lastTimestamp, lastAllocated;

    public WindowFrameStats(int sessionCapacity, int drivingCapacity)
    {
        sessionMs = new double[sessionCapacity];
        drivingMs = new double[drivingCapacity];
        drawCalls = new double[drivingCapacity];
        binds = new double[drivingCapacity];
        allocated = new double[drivingCapacity];
        drawAllocated = new double[drivingCapacity];
        overdraw = new double[drivingCapacity];
    }

    public int DrivingFrames => drivingCount;

    /// <summary>Marks the frame in which the drive was started (the tap on the first train).</summary>
    public void DriveStarted() => driveStartAt = sessionCount;

    /// <summary>
    /// Once true, Frame drops further driving samples, though session frames are still recorded
    /// while their own array has room.
    /// </summary>
    public bool Full => drivingCount == drivingMs.Length;

    /// <summary>Call after every drawn frame; <paramref name="driving"/> marks the frames of the measured drive.</summary>
    public void Frame(FrameRenderer renderer, int width, int height, bool inSession, bool driving)
    {
        long now = Stopwatch.GetTimestamp();
        // The counter belongs to the calling thread, so the difference below is meaningful only if
        // every call comes from the same thread.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // The first call has no earlier timestamp to measure from, so NaN marks it and the frame
        // is not recorded.
        double ms = lastTimestamp == 0 ? double.NaN : (now - lastTimestamp) * 1000.0 / Stopwatch.Frequency;
        long allocatedNow = bytes - lastAllocated;
        // Updated before the early return, so the first session frame is measured from the frame
        // just before it, not from some older one.
        lastTimestamp = now;
        lastAllocated = bytes;
        if (!inSession || double.IsNaN(ms)) return;
        uploadsNow = renderer.Textures.Uploads;
        // Taken after the first session frame was drawn, so that frame's own uploads are left out
        // of the reported difference.
        if (uploadsAtStart < 0) uploadsAtStart = uploadsNow;
        if (sessionCount < sessionMs.Length)
        {
            // The strict comparison keeps the earliest of equally long frames.
            if (worstAt < 0 || ms > sessionMs[worstAt]) worstAt = sessionCount;
            sessionMs[sessionCount++] = ms;
        }
        if (!driving || Full) return;
        int i = drivingCount++;
        drivingMs[i] = ms;
        drawCalls[i] = renderer.Batch.DrawCalls;
        binds[i] = renderer.Batch.TextureBinds;
        allocated[i] = allocatedNow;
        drawAllocated[i] = renderer.LastRenderAllocatedBytes;
        // Widening to double before multiplying avoids integer overflow, and the floor of 1 avoids
        // dividing by zero for an empty window. At 1000 by 500, 1,000,000 covered pixels give 2.
        overdraw[i] = renderer.Batch.CoveredPixels / Math.Max(1.0, (double)width * height);
    }

    public IReadOnlyList<BenchFigure> Figures(int width)
    {
        if (drivingCount == 0) return Array.Empty<BenchFigure>();
        double median = Median(drivingMs, drivingCount);
        double sessionMedian = Median(sessionMs, sessionCount);
        double worst = sessionMs.Take(sessionCount).Max();
        double allocatedTotal = allocated.Take(drivingCount).Sum();
        return new[]
        {
            new BenchFigure("window_frame_ms", median, "ms", $"median of {drivingCount} drawn frames while driving, uncapped, {width} px wide"),
            new BenchFigure("window_frame_batch_ms", RenderBench.FastestBatch(drivingMs.Take(drivingCount).ToList()), "ms", $"the median frame of the fastest batch of {RenderBench.BatchFrames} of them: the stretch of the drive the machine's other processes disturbed least"),
            new BenchFigure("window_worst_frame_ms", worst, "ms", $"longest of {sessionCount} frames from the settled start screen on, the first drive included (frame {worstAt}; the drive starts at {driveStartAt}; {uploadsNow - uploadsAtStart} texture uploads in the session)"),
            new BenchFigure("window_worst_over_median", worst / sessionMedian, "x", "worst frame of the session / its median frame; target at most 3"),
            new BenchFigure("window_drive_start_frame_ms", DriveStartWorst(), "ms", $"longest of the {DriveStartFrames} frames from the tap on the first train, the tap itself included"),
            new BenchFigure("window_drive_start_over_median", DriveStartWorst() / sessionMedian, "x", $"longest of the {DriveStartFrames} frames from the tap on the first train / the session's median frame"),
            new BenchFigure("window_draw_calls", Median(drawCalls, drivingCount), "", "median a frame while driving in the cab; target at most 30"),
            new BenchFigure("window_texture_binds", Median(binds, drivingCount), "", "median a frame while driving"),
            new BenchFigure("window_alloc_bytes_per_frame", allocatedTotal / drivingCount, "B", $"managed bytes allocated on the game's thread, mean over {drivingCount} frames while driving; target 0"),
            new BenchFigure("window_draw_alloc_bytes_per_frame", drawAllocated.Take(drivingCount).Sum() / drivingCount, "B", $"of those, allocated while drawing, mean over {drivingCount} frames; the rest is the game's step and the window's loop"),
            new BenchFigure("window_overdraw", Median(overdraw, drivingCount), "screens", "screen area of every drawn quad / the window's area while driving; target at most 2"),
        };
    }

    private const int DriveStartFrames = 5;

    private double DriveStartWorst()
    {
        double worst = 0;
        // With the drive starting at index 100 this scans 100 to 104, or fewer if recording ended
        // sooner.
        for (int i = Math.Max(0, driveStartAt); i < Math.Min(sessionCount, driveStartAt + DriveStartFrames); i++) worst = Math.Max(worst, sessionMs[i]);
        return worst;
    }

    private static double Median(double[] values, int count)
    {
        if (count == 0) return double.NaN;
        var sorted = values.Take(count).Order().ToArray();
        int mid = count / 2;
        // For four values mid is 2, so sorted[1] and sorted[2] are averaged; for five, sorted[2]
        // is the median.
        return count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
