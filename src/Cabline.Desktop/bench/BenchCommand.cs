using System.Text.Json.Nodes;

namespace Cabline.Desktop.Bench;

/// <summary>One measured figure of a benchmark.</summary>
public sealed record BenchFigure(string Name, double Value, string Unit, string Note = "");

/// <summary>
/// `cabline bench [NAME ...] [--json]`: runs the named benchmarks (all of them without a name)
/// and prints their figures as a table, or as one JSON object with --json.
/// </summary>
public static class BenchCommand
{
    private static readonly Dictionary<string, Func<IReadOnlyList<BenchFigure>>> benches = new(StringComparer.Ordinal)
    {
        ["engine"] = EngineBench.Run,
        ["render"] = RenderBench.Run,
        ["drive"] = DriveBench.Run,
    };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        bool json = args.Contains("--json");
        var names = args.Where(a => a != "--json").ToList();
        foreach (var n in names)
            if (!benches.ContainsKey(n))
            {
                stderr.WriteLine($"unknown benchmark {n} (one of {string.Join(", ", benches.Keys)})");
                return 2;
            }
        if (names.Count == 0) names = benches.Keys.ToList();

        var all = new List<(string bench, BenchFigure figure)>();
        foreach (var n in names)
        {
            if (!json) stderr.WriteLine($"running {n} ...");
            foreach (var f in benches[n]()) all.Add((n, f));
        }

        if (json)
        {
            var obj = new JsonObject();
            foreach (var (bench, f) in all) obj[$"{bench}.{f.Name}"] = Math.Round(f.Value, 3);
            stdout.WriteLine(obj.ToJsonString());
        }
        else PrintTable(all, stdout);
        return 0;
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
