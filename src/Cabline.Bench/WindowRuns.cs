namespace Cabline.Bench;

/// <summary>
/// How the report makes its window figures' runs out of their repeats: the showcase's passes (ours,
/// then the bare loop, in one window each) and the window drives (a process each), the runs'
/// repeats taking turns (see <see cref="InterleavedRuns"/>). The machine's other work comes and goes
/// in stretches of seconds to minutes, and a pass that meets a quiet stretch draws its frames with
/// less CPU time and less wall time. Short repeats that take turns share such a stretch out among
/// the runs; a figure that sums its run's repeats then moves with the share each run got, a
/// fraction of one repeat, where the middle one of a few repeats jumps to the quiet value as soon as
/// a run happens to get more than half of its repeats in the stretch.
/// </summary>
internal static class WindowRuns
{
    /// <summary>How many showcase passes make one run, each measuring <see cref="PassFrames"/> frames of each loop.</summary>
    public const int Passes = 6;

    /// <summary>
    /// Frames measured in each loop of a pass: half the showcase's ride (its <see cref="RenderBench.MeasuredFrames"/>);
    /// every other pass rides the second half, so each run draws the whole ride as often as a longer pass would.
    /// </summary>
    public const int PassFrames = RenderBench.MeasuredFrames / 2;

    /// <summary>How many window drives make one run.</summary>
    public const int Drives = 5;

    /// <summary>
    /// The showcase's figures of each run, by the report's names. <paramref name="pass"/> makes one pass:
    /// given the run, the pass's number in it, its measured frames and the frame its ride starts at, the
    /// figures of <see cref="RenderBench.Run"/>.
    /// </summary>
    public static Dictionary<string, double[]> Showcase(int runs, Func<int, int, int, int, IReadOnlyList<BenchFigure>> pass,
        int passes = Passes, int passFrames = PassFrames)
    {
        var byName = new Dictionary<string, List<double>[]>(StringComparer.Ordinal);
        InterleavedRuns.Measure(runs, passes, (r, k) =>
        {
            // A run has as many passes on each half of the ride, so the runs draw the same frames.
            foreach (var f in pass(r, k, passFrames, k % 2 * passFrames)) Repeats(byName, f.Name, runs)[r].Add(f.Value);
            return 0;
        });
        var figures = new Dictionary<string, double[]>(StringComparer.Ordinal);
        void Make(string name, string figure, Func<IEnumerable<double>, double> ofRun)
        {
            if (byName.TryGetValue(figure, out var repeats)) figures[name] = repeats.Select(ofRun).ToArray();
        }
        // Wall time: other processes only ever lengthen it, so a run's figure is its least disturbed pass's.
        Make("window_frame_ms", "frame_ms", InterleavedRuns.Fastest);
        Make("window_bare_frame_ms", "bare_frame_ms", InterleavedRuns.Fastest);
        // A pass's ratio compares two loops run back to back, under much the same load: the run's is the median of its passes'.
        Make("window_ratio", "ratio", InterleavedRuns.Median);
        // CPU time: all the run's frames over their count (every pass measures as many), so each pass counts
        // for its share whether it met a quiet or a busy stretch.
        Make("window_frame_cpu_ms", "frame_cpu_mean_ms", InterleavedRuns.Mean);
        Make("window_bare_frame_cpu_ms", "bare_frame_cpu_mean_ms", InterleavedRuns.Mean);
        if (figures.TryGetValue("window_frame_cpu_ms", out var ours) && figures.TryGetValue("window_bare_frame_cpu_ms", out var bare))
            figures["window_cpu_ratio"] = ours.Zip(bare, (o, b) => o / b).ToArray();
        return figures;
    }

    /// <summary>
    /// The window drive's figures of each run, by the report's names: <paramref name="drive"/> makes one
    /// drive of the given run and gives its figures by the names of `bench drive`.
    /// </summary>
    public static Dictionary<string, double[]> Drive(int runs, Func<int, IEnumerable<(string name, double value)>> drive, int drives = Drives)
    {
        var byName = new Dictionary<string, List<double>[]>(StringComparer.Ordinal);
        InterleavedRuns.Measure(runs, drives, (r, _) =>
        {
            foreach (var (name, value) in drive(r)) Repeats(byName, name, runs)[r].Add(value);
            return 0;
        });
        var figures = new Dictionary<string, double[]>(StringComparer.Ordinal);
        // Every figure of a run is the median of its drives: a drive is a process of its own that may
        // meet a quiet stretch or land on a busy core, and the middle drive is the one neither did to.
        foreach (var (name, repeats) in byName)
            if (!name.StartsWith("window_worst_over_median", StringComparison.Ordinal) && name != BatchFrame)
                figures["drive_" + name] = repeats.Select(InterleavedRuns.Median).ToArray();
        // The drive's frame is wall time, which the machine's other processes lengthen by the second:
        // each drive's is the median frame of its least disturbed batch, as the showcase's is.
        if (byName.TryGetValue(BatchFrame, out var batches)) figures["drive_window_frame_ms"] = batches.Select(InterleavedRuns.Median).ToArray();
        // Worst / median of a run: the median of its drives' worst frames over the median of their
        // sessions' median frames (each drive's is its worst frame over its ratio): a ratio of two
        // steadier figures rather than the middle one of the drives' ratios, each of one frame.
        foreach (var (worstName, ratioName) in new[] { ("window_worst_frame_ms", "window_worst_over_median"), ("window_worst_frame_cpu_ms", "window_worst_over_median_cpu") })
            if (byName.TryGetValue(worstName, out var worsts) && byName.TryGetValue(ratioName, out var ratios))
                figures["drive_" + ratioName] = Enumerable.Range(0, runs).Select(r =>
                    InterleavedRuns.Median(worsts[r]) / InterleavedRuns.Median(worsts[r].Zip(ratios[r], (w, x) => w / x))).ToArray();
        return figures;
    }

    /// <summary>A drive's median frame of its fastest batch of frames while driving.</summary>
    private const string BatchFrame = "window_frame_batch_ms";

    private static List<double>[] Repeats(Dictionary<string, List<double>[]> byName, string name, int runs)
    {
        if (!byName.TryGetValue(name, out var repeats))
            byName[name] = repeats = Enumerable.Range(0, runs).Select(_ => new List<double>()).ToArray();
        return repeats;
    }
}
