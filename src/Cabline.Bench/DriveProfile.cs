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
        + "perf report -i drive.perf --no-children --sort symbol -g none --stdio";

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
        try
        {
            string control = Path.Combine(dir, "control"), data = Path.Combine(dir, "drive.perf");
            if (RunTool("mkfifo", control).exit != 0)
            {
                Console.Error.WriteLine("drive --profile: cannot make the control pipe for perf");
                return Array.Empty<BenchFigure>();
            }
            var record = new ProcessStartInfo("perf") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "record", "-F", "999", "-g", "-D", "-1", "--control", "fifo:" + control, "-o", data, "--",
                         "dotnet", typeof(DriveProfile).Assembly.Location, "drive", "--window-only" })
                record.ArgumentList.Add(a);
            record.Environment["DOTNET_PerfMapEnabled"] = "1";
            record.Environment["DOTNET_EnableWriteXorExecute"] = "0";
            record.Environment[ControlVariable] = control;
            using (var p = Process.Start(record)!)
            {
                string errors = p.StandardError.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode != 0)
                {
                    Console.Error.WriteLine($"drive --profile: perf record failed ({p.ExitCode}): {errors.Trim()}");
                    return Array.Empty<BenchFigure>();
                }
            }
            var (exit, report) = RunTool("perf", "report", "-i", data, "--no-children", "--sort", "symbol", "-g", "none", "--stdio");
            if (exit != 0) return Array.Empty<BenchFigure>();
            return TopMethods(report, 5)
                .Select((m, i) => new BenchFigure($"profile_top{i + 1}", m.Share, "%", m.Name))
                .ToList();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The first <paramref name="count"/> rows of a `perf report --stdio --sort symbol` listing.</summary>
    internal static IReadOnlyList<(double Share, string Name)> TopMethods(string report, int count)
    {
        var rows = new List<(double, string)>();
        foreach (var line in report.Split('\n'))
        {
            var m = ReportRow().Match(line);
            if (!m.Success) continue;
            string name = m.Groups[2].Value.Replace("[Optimized]", "", StringComparison.Ordinal).Trim();
            rows.Add((double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), name));
            if (rows.Count == count) break;
        }
        return rows;
    }

    [GeneratedRegex(@"^\s*([0-9.]+)%\s+\[[.k]\]\s+(.+?)(?:\s+-\s+-)?\s*$")]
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
