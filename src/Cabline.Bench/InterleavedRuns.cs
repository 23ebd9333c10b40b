namespace Cabline.Bench;

/// <summary>
/// The runs of a figure made side by side in time: every run repeats its measurement a few times,
/// and the repeats take turns (run 0, 1, 2, then 0, 1, 2 again, ...) instead of one run finishing
/// before the next begins. On a shared machine the load changes over minutes; runs made one after
/// the other would each see a different load and disagree by it, while runs whose repeats take
/// turns see the same stretch of it, so their spread is what one measure does, not what the machine
/// did meanwhile.
/// </summary>
internal static class InterleavedRuns
{
    /// <summary>
    /// Every run's repeats, in the order they were made within the run: <paramref name="measure"/>
    /// is called with (run, repeat) for each repeat of each run, the runs taking turns.
    /// </summary>
    public static List<double>[] Measure(int runs, int repeats, Func<int, int, double> measure)
    {
        var values = new List<double>[runs];
        for (int r = 0; r < runs; r++) values[r] = new List<double>(repeats);
        for (int k = 0; k < repeats; k++)
            for (int r = 0; r < runs; r++)
                values[r].Add(measure(r, k));
        return values;
    }

    /// <summary>The fastest of a run's repeats, not counting those that gave no figure (NaN); NaN when none did.</summary>
    public static double Fastest(IEnumerable<double> repeats)
    {
        var real = repeats.Where(v => !double.IsNaN(v)).ToList();
        return real.Count == 0 ? double.NaN : real.Min();
    }

    /// <summary>The median of a run's repeats, not counting those that gave no figure (NaN); NaN when none did.</summary>
    public static double Median(IEnumerable<double> repeats)
    {
        var real = repeats.Where(v => !double.IsNaN(v)).ToList();
        return real.Count == 0 ? double.NaN : EngineBench.Median(real);
    }

    /// <summary>The mean of a run's repeats, not counting those that gave no figure (NaN); NaN when none did.</summary>
    public static double Mean(IEnumerable<double> repeats)
    {
        var real = repeats.Where(v => !double.IsNaN(v)).ToList();
        return real.Count == 0 ? double.NaN : real.Average();
    }
}
