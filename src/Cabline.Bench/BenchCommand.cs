using System.Text.Json.Nodes;

namespace Cabline.Bench;

/// <summary>One measured figure of a benchmark.</summary>
public sealed record BenchFigure(string Name, double Value, string Unit, string Note = "");

/// <summary>The command line's settings for one bench run; a robustness bench sets <see cref="Failed"/>.</summary>
public sealed class BenchOptions
{
    public int? Seed;
    public long? Frames;
    public double? Hours;
    public int? Kills;
    public double? Minutes;

    /// <summary>drive --profile: the window drive under a sampling profiler, its top methods.</summary>
    public bool Profile;

    /// <summary>drive --window-only: only the window drive (what --profile samples).</summary>
    public bool WindowOnly;

    /// <summary>report --only a,b: only those parts of the report (see <see cref="ReportBench.Parts"/>); all of them when not given.</summary>
    public HashSet<string>? Only;

    /// <summary>Set by a bench whose run broke an invariant: the command exits 1.</summary>
    public bool Failed;
}

/// <summary>
/// `cabline bench [NAME ...] [--json]`: runs the named benchmarks (all of them without a name)
/// and prints their figures as a table, or as one JSON object with --json.
/// </summary>
public static class BenchCommand
{
    private static readonly Dictionary<string, Func<BenchOptions, IReadOnlyList<BenchFigure>>> benches = new(StringComparer.Ordinal)
    {
        ["engine"] = _ => EngineBench.Run(),
        ["render"] = _ => RenderBench.Run(),
        ["drive"] = DriveBench.Run,
        ["cpu"] = CappedCpuBench.Run,
        ["monkey"] = MonkeyBench.Run,
        ["crash"] = CrashBench.Run,
        ["soak"] = SoakBench.Run,
        ["report"] = ReportBench.Run,
        ["memory"] = MemoryBench.Run,
        ["start"] = StartBench.Run,
    };

    /// <summary>Benchmarks that only run when named: they are long robustness runs, not speed figures.</summary>
    private static readonly HashSet<string> onlyWhenNamed = new(StringComparer.Ordinal) { "monkey", "crash", "soak", "report", "cpu", "memory", "start" };

    /// <summary>The benchmark of that name, if this build has it (the report runs some of the others).</summary>
    internal static Func<BenchOptions, IReadOnlyList<BenchFigure>>? Find(string name) => benches.GetValueOrDefault(name);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        bool json = args.Contains("--json");
        var options = new BenchOptions();
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--json") continue;
            if (a == "--profile") { options.Profile = true; continue; }
            if (a == "--window-only") { options.WindowOnly = true; continue; }
            if (a == "--only")
            {
                var parts = i + 1 < args.Length ? args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : [];
                if (parts.Length == 0 || !parts.All(ReportBench.Parts.Contains))
                {
                    stderr.WriteLine($"--only takes parts of the report, comma-separated, from {string.Join(", ", ReportBench.Parts)}");
                    return 2;
                }
                options.Only = new HashSet<string>(parts, StringComparer.Ordinal);
                continue;
            }
            if (a is "--seed" or "--frames" or "--hours" or "--kills" or "--minutes")
            {
                if (i + 1 >= args.Length || !double.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) || v < 0)
                {
                    stderr.WriteLine($"{a} takes a number that is not negative");
                    return 2;
                }
                i++;
                switch (a)
                {
                    case "--seed": options.Seed = (int)v; break;
                    case "--frames": options.Frames = (long)v; break;
                    case "--hours": options.Hours = v; break;
                    case "--kills": options.Kills = (int)v; break;
                    case "--minutes": options.Minutes = v; break;
                }
                continue;
            }
            names.Add(a);
        }
        foreach (var n in names)
            if (!benches.ContainsKey(n))
            {
                stderr.WriteLine($"unknown benchmark {n} (one of {string.Join(", ", benches.Keys)})");
                return 2;
            }
        if (names.Count == 0) names = benches.Keys.Where(k => !onlyWhenNamed.Contains(k)).ToList();

        var all = new List<(string bench, BenchFigure figure)>();
        foreach (var n in names)
        {
            if (!json) stderr.WriteLine($"running {n} ...");
            foreach (var f in benches[n](options)) all.Add((n, f));
        }

        if (json)
        {
            var obj = new JsonObject();
            foreach (var (bench, f) in all) obj[$"{bench}.{f.Name}"] = Math.Round(f.Value, 3);
            stdout.WriteLine(obj.ToJsonString());
        }
        else PrintTable(all, stdout);
        return options.Failed ? 1 : 0;
    }

    private static void PrintTable(List<(string bench, BenchFigure figure)> rows, TextWriter stdout)
    {
        if (rows.Count == 0) return;   // e.g. only "render" without a display: it has said why
        int w = Math.Max(20, rows.Max(r => r.bench.Length + r.figure.Name.Length + 1));
        stdout.WriteLine($"| {"figure".PadRight(w)} | {"value",12} | unit | note");
        stdout.WriteLine($"|{new string('-', w + 2)}|{new string('-', 14)}|------|-----");
        foreach (var (bench, f) in rows)
            stdout.WriteLine($"| {(bench + "." + f.Name).PadRight(w)} | {f.Value,12:0.###} | {f.Unit} | {f.Note}");
    }
}
