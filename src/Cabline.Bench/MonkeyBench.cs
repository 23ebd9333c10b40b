namespace Cabline.Bench;

/// <summary>
/// `cabline bench monkey [--seed N] [--frames F]`: random play of the real game with its invariants
/// checked every frame. On a failure it prints the seed, the frame, the invariant and the shortest
/// action list found that still shows it, and the command exits 1.
/// </summary>
public static class MonkeyBench
{
    public const long DefaultFrames = 100_000;

    public static IReadOnlyList<BenchFigure> Run(BenchOptions options)
    {
        int seed = options.Seed ?? 1;
        long frames = options.Frames ?? DefaultFrames;
        var root = Path.Combine(Path.GetTempPath(), $"cabline-bench-monkey-{Environment.ProcessId}");
        try
        {
            var r = MonkeyRun.Play(seed, frames, root, TimeSpan.FromSeconds(120));
            if (r.Failure is { } f)
            {
                options.Failed = true;
                Console.Error.WriteLine($"monkey FAILED: seed {seed}, frame {f.Frame}, invariant \"{f.Invariant}\": {f.Detail}");
                Console.Error.WriteLine($"shortest action list found ({f.Actions.Count} actions):");
                foreach (var a in f.Actions) Console.Error.WriteLine("  " + a);
            }
            else Console.Error.WriteLine($"monkey passed: seed {seed}, {frames} frames, {r.Actions.Count} actions ({string.Join(", ", r.Actions.GroupBy(a => a.Kind).Select(g => $"{g.Count()} {g.Key}"))})");
            // Which screens the presses reached, so a run that never left the start screen shows as such.
            var layers = r.Actions.Where(a => a.Kind is "press" or "tap").GroupBy(a => a.Target.Split('/').Skip(1).FirstOrDefault() ?? a.Target)
                .OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}");
            Console.Error.WriteLine("buttons pressed by screen: " + string.Join(", ", layers));
            return new[]
            {
                new BenchFigure("frames", r.Frames, "frames", $"seed {seed}"),
                new BenchFigure("frames_per_second", r.Frames / Math.Max(r.WallSeconds, 1e-9), "fps", "wall time, invariants checked every frame"),
                new BenchFigure("failed", r.Failure != null ? 1 : 0, "bool", r.Failure?.Invariant ?? ""),
            };
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
