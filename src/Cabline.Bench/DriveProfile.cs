using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Cabline.Bench;

/// <summary>
/// `cabline bench drive --profile`: where the window frame's time goes while driving. The window
/// drive runs as a child under Linux `perf` (sampling every thread, the GL driver's included), with
/// sampling switched on only for the measured frames; the five methods with the most samples are
/// printed with their share. The runtime writes a map of its compiled methods so perf can name them.
/// </summary>
public static partial class DriveProfile
{
    /// <summary>The control pipe perf listens on; the child writes "enable" and "disable" to it around the measured frames.</summary>
    public const string ControlVariable = "CABLINE_PROFILE_CONTROL";

    public const string Recipe =
        "DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 perf record -F 999 -g -o drive.perf -- dotnet out/bench/Cabline.Bench.dll drive --window-only; "
        + "perf report -i drive.perf --no-children --sort dso,symbol -g none --stdio";

    public static IReadOnlyList<BenchFigure> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("drive --profile: no display (DISPLAY is not set); run it under X or Xvfb");
            return Array.Empty<BenchFigure>();
        }
        if (!OnPath("perf"))
        {
            Console.Error.WriteLine($"drive --profile: the Linux perf tool is not installed; by hand: {Recipe}");
            return Array.Empty<BenchFigure>();
        }
        var dir = Path.Combine(Path.GetTempPath(), "cabline-bench-profile-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var mapsBefore = PerfMaps();
        try
        {
            string control = Path.Combine(dir, "control"), data = Path.Combine(dir, "drive.perf");
            if (RunTool("mkfifo", control).exit != 0)
            {
                Console.Error.WriteLine("drive --profile: cannot make the control pipe for perf");
                return Array.Empty<BenchFigure>();
            }
            var record = new ProcessStartInfo("perf") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "record", "-F", "999", "-g", "-D", "-1", "--control", "fifo:" + control, "-o", data, "--",
                         "dotnet", typeof(DriveProfile).Assembly.Location, "drive", "--window-only" })
                record.ArgumentList.Add(a);
            record.Environment["DOTNET_PerfMapEnabled"] = "1";
            record.Environment["DOTNET_EnableWriteXorExecute"] = "0";
            record.Environment[ControlVariable] = control;
            using (var p = Process.Start(record)!)
            {
                p.OutputDataReceived += (_, _) => { };   // the child's own table of the window frame
                p.BeginOutputReadLine();
                string errors = p.StandardError.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode != 0)
                {
                    Console.Error.WriteLine($"drive --profile: perf record failed ({p.ExitCode}): {errors.Trim()}");
                    return Array.Empty<BenchFigure>();
                }
            }
            var (exit, report) = RunTool("perf", "report", "-i", data, "--no-children", "--sort", "dso,symbol", "-g", "none", "--stdio");
            if (exit != 0) return Array.Empty<BenchFigure>();
            return TopMethods(report, 5)
                .Select((m, i) => new BenchFigure($"profile_top{i + 1}", m.Share, "%", m.Name))
                .ToList();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            // The child's method map, written where perf looks for it, is of no use once the report is made.
            foreach (var map in PerfMaps().Except(mapsBefore))
                try { File.Delete(map); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static HashSet<string> PerfMaps() =>
        Directory.Exists("/tmp") ? Directory.GetFiles("/tmp", "perf-*.map").ToHashSet(StringComparer.Ordinal) : new HashSet<string>();

    /// <summary>
    /// The <paramref name="count"/> largest rows of a `perf report --stdio --sort dso,symbol` listing.
    /// Code without a name is summed per library; in the process itself that is the code the GL
    /// driver generates while running (llvmpipe's shaders and rasteriser), which perf cannot name.
    /// </summary>
    internal static IReadOnlyList<(double Share, string Name)> TopMethods(string report, int count)
    {
        var shares = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in report.Split('\n'))
        {
            var m = ReportRow().Match(line);
            if (!m.Success) continue;
            string dso = m.Groups[2].Value.Trim(), symbol = m.Groups[3].Value.Replace("[Optimized]", "", StringComparison.Ordinal).Trim();
            string name = !symbol.StartsWith("0x", StringComparison.Ordinal) ? symbol
                : dso.StartsWith("[JIT]", StringComparison.Ordinal) ? "code generated at run time, unnamed (the GL driver's shaders and rasteriser)"
                : $"{dso}, unnamed code";
            shares[name] = shares.GetValueOrDefault(name) + double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        return shares.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal)
            .Take(count).Select(p => (Math.Round(p.Value, 2), p.Key)).ToList();
    }

    [GeneratedRegex(@"^\s*([0-9.]+)%\s+(.+?)\s+\[[.k]\]\s+(.+?)(?:\s+-\s+-)?\s*$")]
    private static partial Regex ReportRow();

    /// <summary>Tells a perf that started the benchmark with sampling off to sample from now on (true) or to stop.</summary>
    internal static void Sample(bool on)
    {
        string? control = Environment.GetEnvironmentVariable(ControlVariable);
        if (string.IsNullOrEmpty(control)) return;
        try
        {
            File.WriteAllText(control, on ? "enable\n" : "disable\n");
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"drive --profile: cannot reach perf ({e.Message})");
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));

    private static (int exit, string output) RunTool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
