namespace Cabline.Bench;

/// <summary>
/// Measures a figure only once it has settled: batches are run until two in a row agree within
/// <see cref="Agreement"/>, then the fastest of the next few is the figure (on a shared machine other
/// processes only ever add time to a batch, so the fastest is the one they disturbed least). The
/// bench process runs with tiered compilation off, so what settles here is the caches and the
/// collector, not the JIT.
/// </summary>
public static class SteadyState
{
    public const double Agreement = 0.05;
    public const string Note = "the fastest batch after a warm-up until two batches agree within 5 %; JIT tiers off";

    /// <summary>
    /// The fastest of <paramref name="rounds"/> batches after the warm-up (at most <paramref name="maxWarmup"/> batches).
    /// With <paramref name="pauseMs"/> the measured batches are spread out over time, a pause before
    /// each: a process that slows this one for a while (on the core's twin, through the shared caches)
    /// then spoils only some of them. <paramref name="prime"/>, when given, runs untimed between the
    /// pause and the batch: during the pause other processes filled the core's caches with their own
    /// data, and a batch that began by fetching its own back would count how busy the machine was.
    /// </summary>
    public static double Fastest(Func<double> batch, int rounds = 5, int maxWarmup = 12, int pauseMs = 0, Action? prime = null)
    {
        WarmUp(batch, maxWarmup);
        var measured = new List<double>(rounds);
        for (int r = 0; r < rounds; r++)
        {
            if (pauseMs > 0) Thread.Sleep(pauseMs);
            prime?.Invoke();
            measured.Add(batch());
        }
        return measured.Min();
    }

    /// <summary>Runs batches, untimed, until two in a row agree within <see cref="Agreement"/> or <paramref name="maxWarmup"/> have run.</summary>
    public static void WarmUp(Func<double> batch, int maxWarmup = 12)
    {
        double previous = batch();
        for (int i = 1; i < maxWarmup; i++)
        {
            double next = batch();
            if (Agree(previous, next)) break;
            previous = next;
        }
    }

    public static bool Agree(double a, double b) => Math.Abs(a - b) <= Agreement * Math.Max(Math.Abs(a), Math.Abs(b));

    /// <summary>(max − min) / median of a figure's runs: how far they are apart.</summary>
    public static double Spread(IReadOnlyList<double> runs)
    {
        if (runs.Count < 2) return 0;
        double median = EngineBench.Median(runs.ToList());
        return median == 0 ? 0 : (runs.Max() - runs.Min()) / Math.Abs(median);
    }
}

/// <summary>How a figure's runs read in its note: "median of 3 (a, b, c; spread s %)".</summary>
internal static class Runs
{
    public static string Of(IReadOnlyList<double> runs) =>
        $"median of {runs.Count} ({string.Join(", ", runs.Select(v => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)))}; spread {SteadyState.Spread(runs) * 100:0} %)";
}
