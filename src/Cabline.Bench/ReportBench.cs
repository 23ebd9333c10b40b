using System.Diagnostics;
using System.Globalization;

namespace Cabline.Bench;

/// <summary>
/// `cabline bench report`: the performance report, every figure the median of several runs made
/// side by side in this one command: headless frame cost at km 0 and km 1000 and frames per second,
/// the window frame beside the bare MonoGame loop (with a display), the start-up time to the start
/// screen headless and in the window (the kit's cache empty and filled) beside a bare MonoGame
/// window's first frame, peak memory and store writes per second. Each figure's note gives its three
/// runs and their spread; the last row notes the machine's load.
/// </summary>
public static class ReportBench
{
    private const int Rounds = 3;

    public static IReadOnlyList<BenchFigure> Run(BenchOptions options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cabline-bench-report-" + Environment.ProcessId);
        string loadBefore = LoadAverage();
        var values = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        void Add(string name, double v)
        {
            if (!values.TryGetValue(name, out var list)) values[name] = list = new List<double>();
            list.Add(v);
        }
        try
        {
            DriveBench.Headless(Path.Combine(dir, "warmup"), 20_000f);
            for (int r = 0; r < Rounds; r++)
            {
                foreach (var f in DriveBench.Headless(Path.Combine(dir, "drive" + r), 1_000_000f))
                {
                    if (f.Name == "headless_frame_km0_us") Add("headless_frame_km0_us", f.Value);
                    if (f.Name == "headless_frame_km100_us") Add("headless_frame_km1000_us", f.Value);
                    if (f.Name == "headless_realtime_factor") Add("headless_frames_per_second", f.Value * 60);
                }
                Add("store_writes_per_second", 1e6 / EngineBench.StoreWriteCost());
                // A cache of its own for each round: the first start fills it, the second reads it.
                string cache = Path.Combine(dir, "cache" + r);
                Add("startup_cold_cache_ms", StartupMs(Path.Combine(dir, "cold" + r), cache, headless: true));
                Add("startup_to_start_screen_ms", StartupMs(Path.Combine(dir, "startup" + r), cache, headless: true));
            }
            bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (display)
                for (int r = 0; r < Rounds; r++)
                    foreach (var f in RenderBench.Run())
                        if (f.Name is "frame_ms" or "bare_frame_ms" or "ratio") Add("window_" + f.Name, f.Value);
            if (display)
                for (int r = 0; r < Rounds; r++)
                {
                    Add("window_startup_ms", StartupMs(Path.Combine(dir, "window" + r), Path.Combine(dir, "cache" + r), headless: false));
                    Add("window_bare_first_frame_ms", BareFirstFrameMs());
                }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }

        var figures = new List<BenchFigure>();
        void Figure(string name, string unit, string note)
        {
            if (values.TryGetValue(name, out var list))
                figures.Add(new BenchFigure(name, EngineBench.Median(list), unit, $"{Runs(list)}; {note}"));
        }
        void Ratio(string name, string over, string under, string note)
        {
            if (values.ContainsKey(over) && values.ContainsKey(under))
                figures.Add(new BenchFigure(name, EngineBench.Median(values[over]) / EngineBench.Median(values[under]), "x", note));
        }
        Figure("headless_frame_km0_us", "µs", $"a drive of train 1 at full lever, {ThreadClock.Note}, {SteadyState.Note}");
        Figure("headless_frame_km1000_us", "µs", "the same drive after 1000 km");
        if (values.ContainsKey("headless_frame_km0_us") && values.ContainsKey("headless_frame_km1000_us"))
            figures.Add(new BenchFigure("headless_ratio_km1000_km0", EngineBench.Median(values["headless_frame_km1000_us"]) / EngineBench.Median(values["headless_frame_km0_us"]), "x", "km 1000 / km 0"));
        Figure("headless_frames_per_second", "fps", "game frames per wall second in that drive");
        Figure("window_frame_ms", "ms", "showcase scene in the window, uncapped");
        Figure("window_bare_frame_ms", "ms", "a bare MonoGame loop drawing the same");
        Figure("window_ratio", "x", "ours / bare");
        Figure("startup_to_start_screen_ms", "ms", "process start to the settled start screen, headless, fresh store, the kit read from its cache; target at most 800");
        Figure("startup_cold_cache_ms", "ms", "the same with an empty cache: the kit drawn and synthesised (in parallel), then kept");
        Figure("window_startup_ms", "ms", "process start to the settled start screen in the window, the kit read from its cache");
        Figure("window_bare_first_frame_ms", "ms", "process start to a bare MonoGame window's first frame shown");
        Ratio("window_startup_ratio", "window_startup_ms", "window_bare_first_frame_ms", "window start / bare first frame; target at most 1.5");
        Figure("store_writes_per_second", "/s", "committed integer writes");
        figures.Add(new BenchFigure("peak_memory_mb", PeakMemoryMb(), "MiB", "VmHWM of this process after every run"));
        figures.Add(new BenchFigure("machine_load", Environment.ProcessorCount, "cores",
            $"load average (1, 5, 15 min) {loadBefore} before the runs, {LoadAverage()} after; every figure is the median of {Rounds} runs made in this one command"));
        return figures;
    }

    /// <summary>"median of 3 (a, b, c; spread s %)".</summary>
    private static string Runs(List<double> runs) =>
        $"median of {runs.Count} ({string.Join(", ", runs.Select(v => v.ToString("0.###", CultureInfo.InvariantCulture)))}; spread {SteadyState.Spread(runs) * 100:0} %)";

    internal static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(" ", parts.Take(3));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    /// <summary>A bare MonoGame window, started as this program's child, from its process start to its first frame shown.</summary>
    internal static double BareFirstFrameMs()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(ReportBench).Assembly.Location);
        psi.Environment[BareFirstFrame.Variable] = "1";
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return FirstNumber(output) * 1000;
    }

    private static double FirstNumber(string output)
    {
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ? seconds : double.NaN;
    }

    /// <summary>A fresh game's wall time from process start to its first script line (which runs once the start screen has settled).</summary>
    internal static double StartupMs(string data, string cache, bool headless)
    {
        var dll = GameProgram.Path;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        if (headless) psi.ArgumentList.Add("--headless");
        foreach (var a in new[] { "--data-dir", data, "--script", "-" }) psi.ArgumentList.Add(a);
        psi.Environment["CABLINE_CACHE_DIR"] = cache;
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.StandardInput.Write("print clock\n");
        p.StandardInput.Close();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return FirstNumber(output) * 1000;
    }

    private static double PeakMemoryMb()
    {
        foreach (var line in File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status") : Array.Empty<string>())
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
    }
}
