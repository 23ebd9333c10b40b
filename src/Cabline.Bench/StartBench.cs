using System.Globalization;

namespace Cabline.Bench;

/// <summary>
/// `cabline bench start`: only the start-up figures of the report, quicker to repeat: the headless
/// start and (with a display) the window's start beside a bare MonoGame window's first frame, each
/// the median of three runs made side by side (the kit's cache filled by a first start of each), with the
/// machine's load. The game is the one ./cabline runs (compiled ahead); the bare probe an ordinary build.
/// </summary>
public static class StartBench
{
    private const int Rounds = 3;

    public static IReadOnlyList<BenchFigure> Run(BenchOptions options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cabline-bench-start-" + Environment.ProcessId);
        string load = ReportBench.LoadAverage();
        var headless = new List<double>();
        var window = new List<double>();
        var bare = new List<double>();
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        try
        {
            string cache = Path.Combine(dir, "cache");
            ReportBench.StartupMs(Path.Combine(dir, "fill"), cache, headless: true);   // fills the cache
            // The window keeps its pages GPU-ready in the cache too: a first window start writes them.
            if (display) ReportBench.StartupMs(Path.Combine(dir, "fill-window"), cache, headless: false);
            for (int r = 0; r < Rounds; r++)
            {
                headless.Add(ReportBench.StartupMs(Path.Combine(dir, "headless" + r), cache, headless: true));
                if (!display) continue;
                window.Add(ReportBench.StartupMs(Path.Combine(dir, "window" + r), cache, headless: false));
                bare.Add(ReportBench.BareFirstFrameMs());
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }

        string Runs(List<double> runs) => $"{runs.Count} runs: {string.Join(", ", runs.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}";
        var figures = new List<BenchFigure>
        {
            new("startup_to_start_screen_ms", EngineBench.Median(headless), "ms", $"headless, the kit read from its cache; {Runs(headless)}; target at most 800"),
        };
        if (window.Count > 0)
        {
            figures.Add(new("window_startup_ms", EngineBench.Median(window), "ms", $"process start to the settled start screen in the window; {Runs(window)}"));
            figures.Add(new("window_bare_first_frame_ms", EngineBench.Median(bare), "ms", $"a bare MonoGame window's first frame; {Runs(bare)}"));
            figures.Add(new("window_startup_ratio", EngineBench.Median(window) / EngineBench.Median(bare), "x", "target at most 1.5"));
        }
        figures.Add(new("machine_load", Environment.ProcessorCount, "cores", $"load average (1, 5, 15 min) {load} before, {ReportBench.LoadAverage()} after"));
        return figures;
    }
}
