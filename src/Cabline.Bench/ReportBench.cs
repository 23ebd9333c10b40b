using System.Diagnostics;
using System.Globalization;

namespace Cabline.Bench;

/// <summary>
/// `cabline bench report`: the performance report, every figure the median of several runs made
/// side by side in this one command: headless frame cost at km 0 and km 1000 and frames per second,
/// the window frame beside the bare MonoGame loop (with a display), the start-up time to the start
/// screen, peak memory and store writes per second.
/// </summary>
public static class ReportBench
{
    private const int Rounds = 3;

    public static IReadOnlyList<BenchFigure> Run(BenchOptions options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cabline-bench-report-" + Environment.ProcessId);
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
                Add("startup_to_start_screen_ms", StartupMs(Path.Combine(dir, "startup" + r)));
            }
            bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (display)
                for (int r = 0; r < Rounds; r++)
                    foreach (var f in RenderBench.Run())
                        if (f.Name is "frame_ms" or "bare_frame_ms" or "ratio") Add("window_" + f.Name, f.Value);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }

        var figures = new List<BenchFigure>();
        void Figure(string name, string unit, string note)
        {
            if (values.TryGetValue(name, out var list)) figures.Add(new BenchFigure(name, EngineBench.Median(list), unit, $"median of {list.Count}; {note}"));
        }
        Figure("headless_frame_km0_us", "µs", "a drive of train 1 at full lever");
        Figure("headless_frame_km1000_us", "µs", "the same drive after 1000 km");
        if (values.ContainsKey("headless_frame_km0_us") && values.ContainsKey("headless_frame_km1000_us"))
            figures.Add(new BenchFigure("headless_ratio_km1000_km0", EngineBench.Median(values["headless_frame_km1000_us"]) / EngineBench.Median(values["headless_frame_km0_us"]), "x", "km 1000 / km 0"));
        Figure("headless_frames_per_second", "fps", "game frames per wall second in that drive");
        Figure("window_frame_ms", "ms", "showcase scene in the window, uncapped");
        Figure("window_bare_frame_ms", "ms", "a bare MonoGame loop drawing the same");
        Figure("window_ratio", "x", "ours / bare");
        Figure("startup_to_start_screen_ms", "ms", "process start to the settled start screen, headless, fresh store");
        Figure("store_writes_per_second", "/s", "committed integer writes");
        figures.Add(new BenchFigure("peak_memory_mb", PeakMemoryMb(), "MiB", "VmHWM of this process after every run"));
        return figures;
    }

    /// <summary>A fresh headless game's wall time from process start to its first script line.</summary>
    private static double StartupMs(string data)
    {
        var dll = GameProgram.Path;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--data-dir", data, "--script", "-" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardInput.Write("print clock\n");
        p.StandardInput.Close();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ? seconds * 1000 : double.NaN;
    }

    private static double PeakMemoryMb()
    {
        foreach (var line in File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status") : Array.Empty<string>())
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
    }
}
