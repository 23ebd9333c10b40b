using System.Diagnostics;
using System.Globalization;

namespace Cabline.Bench;

/// <summary>
/// `cabline bench report`: the performance report, every figure the median of three runs made side
/// by side in this one command: headless frame cost at km 0 and km 1000 and frames per second, the
/// window frame beside the bare MonoGame loop (with a display), the start-up time to the start
/// screen headless and in the window (the kit's cache empty and filled) beside a bare MonoGame
/// window's first frame, the window drive's worst frame over its median, draw calls, texture binds,
/// garbage and overdraw, the CPU a frame at a 60 fps cap beside the bare loop's, the peak memory of
/// a three-minute windowed drive (the "memory" benchmark, when the build has one) and store writes
/// per second. Each figure's note gives its three runs and their spread; the last row notes the
/// machine's load. Runs made of repeats (start-ups, window drives) take turns (see <see cref="InterleavedRuns"/>).
/// </summary>
public static class ReportBench
{
    private const int Rounds = 3;

    /// <summary>The report's parts, in the order it makes them: `bench report --only showcase,drive` makes only those.</summary>
    public static readonly IReadOnlyList<string> Parts = ["headless", "store", "start", "showcase", "window-start", "drive", "capped", "memory"];

    public static IReadOnlyList<BenchFigure> Run(BenchOptions options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cabline-bench-report-" + Environment.ProcessId);
        string loadBefore = LoadAverage();
        var values = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        IReadOnlyList<BenchFigure> capped = Array.Empty<BenchFigure>(), memory = Array.Empty<BenchFigure>();
        void Add(string name, double v)
        {
            if (!values.TryGetValue(name, out var list)) values[name] = list = new List<double>();
            list.Add(v);
        }
        void AddRuns(string name, List<double>[] runs, Func<IEnumerable<double>, double> ofRun)
        {
            foreach (var run in runs) Add(name, ofRun(run));
        }
        bool Part(string name) => options.Only == null || options.Only.Contains(name);
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        try
        {
            // The headless drive: each run a process of its own, after a warm-up drive there, the runs'
            // batches and stretches of the drive taking turns.
            if (Part("headless"))
                foreach (var run in HeadlessDriveRuns.InChildren(Rounds, dir, HeadlessDistance, HeadlessWarmupDistance))
                {
                    Add("headless_frame_km0_us", run.FrameKm0Us);
                    Add("headless_frame_km1000_us", run.FrameAfterUs);
                    Add("headless_frames_per_second", run.FramesPerCpuSecond);
                }
            if (Part("store"))
                foreach (double us in StoreWriteRuns.MicrosecondsPerWrite(Rounds)) Add("store_writes_per_second", 1e6 / us);
            // The start-ups of the three runs take turns (see InterleavedRuns); each run is the fastest of its starts.
            // A cache of its own for each run: the first start fills it, the others read it (the window's runs and drives read them too).
            if (Part("start") || Part("window-start") || Part("drive"))
                for (int r = 0; r < Rounds; r++) StartupMs(Path.Combine(dir, "fill" + r), Path.Combine(dir, "cache" + r), headless: true);
            if (Part("start"))
            {
                AddRuns("startup_cold_cache_ms", InterleavedRuns.Measure(Rounds, StartRepeats,
                    (r, k) => StartupMs(Path.Combine(dir, $"cold{r}-{k}"), Path.Combine(dir, $"cache{r}-cold{k}"), headless: true)), InterleavedRuns.Fastest);
                AddRuns("startup_to_start_screen_ms", InterleavedRuns.Measure(Rounds, StartRepeats,
                    (r, _) => StartupMs(Path.Combine(dir, "startup" + r), Path.Combine(dir, "cache" + r), headless: true)), InterleavedRuns.Fastest);
            }
            if (display && Part("showcase"))
            {
                // The runs' showcase passes (ours, then the bare loop) take turns; see WindowRuns for how a run is made of them.
                var showcase = WindowRuns.Showcase(Rounds, (r, k, frames, rideStart) =>
                {
                    var figures = RenderBench.Run(frames, rideStart);
                    Repeat($"showcase run {r + 1} pass {k + 1}", figures.Select(f => (f.Name, f.Value)));
                    return figures;
                });
                foreach (var (name, runs) in showcase)
                    foreach (double v in runs) Add(name, v);
            }
            if (display && Part("window-start"))
            {
                // The game's window start and the bare window's first frame take turns as well.
                var starts = InterleavedRuns.Measure(Rounds, StartRepeats * 2, (r, k) => k % 2 == 0
                    ? StartupMs(Path.Combine(dir, "window" + r), Path.Combine(dir, "cache" + r), headless: false)
                    : BareFirstFrameMs());
                AddRuns("window_startup_ms", starts.Select(run => run.Where((_, k) => k % 2 == 0).ToList()).ToArray(), InterleavedRuns.Fastest);
                AddRuns("window_bare_first_frame_ms", starts.Select(run => run.Where((_, k) => k % 2 == 1).ToList()).ToArray(), InterleavedRuns.Fastest);
            }
            // The window drive as a launch plays it, each drive a process of its own with the kit's cache
            // filled; each run is made of its drives, taking turns with the other runs' drives (see WindowRuns).
            if (display && Part("drive"))
            {
                int[] made = new int[Rounds];
                var drives = WindowRuns.Drive(Rounds, r =>
                {
                    var figures = WindowDrive(Path.Combine(dir, "cache0")).ToList();
                    Repeat($"window drive run {r + 1} drive {++made[r]}", figures);
                    return figures;
                });
                foreach (var (name, runs) in drives)
                    foreach (double v in runs) Add(name, v);
            }
            if (display && Part("capped")) capped = CappedCpuBench.Run(options);
            // ---- the peak memory of a three-minute windowed drive: the "memory" benchmark, when this build has it ----
            // Its own load row is left out: the report's last row gives the load over every run.
            if (Part("memory") && BenchCommand.Find("memory") is { } memoryBench) memory = memoryBench(options).Where(f => f.Name != "machine_load").ToList();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }

        var figures = new List<BenchFigure>();
        void Figure(string name, string unit, string note)
        {
            if (values.TryGetValue(name, out var list))
                figures.Add(new BenchFigure(name, EngineBench.Median(list), unit, $"{Runs.Of(list)}; {note}"));
        }
        void Ratio(string name, string over, string under, string note)
        {
            if (values.ContainsKey(over) && values.ContainsKey(under))
                figures.Add(new BenchFigure(name, EngineBench.Median(values[over]) / EngineBench.Median(values[under]), "x", note));
        }
        Figure("headless_frame_km0_us", "µs", $"a drive of train 1 at full lever, each run a process of its own after a {HeadlessWarmupDistance / 1000:0} km warm-up drive there, the runs' batches taking turns; {HeadlessDriveRuns.FrameMeasure}");
        Figure("headless_frame_km1000_us", "µs", "the same drive after 1000 km");
        if (values.ContainsKey("headless_frame_km0_us") && values.ContainsKey("headless_frame_km1000_us"))
            figures.Add(new BenchFigure("headless_ratio_km1000_km0", EngineBench.Median(values["headless_frame_km1000_us"]) / EngineBench.Median(values["headless_frame_km0_us"]), "x", "km 1000 / km 0"));
        Figure("headless_frames_per_second", "fps", $"game frames a second of the game thread's time in that drive ({ThreadClock.Note}; the wall time of a drive on a shared machine is how busy it was): all its frames over all their time, the runs' stretches of {HeadlessDriveRuns.StretchFrames} frames taking turns");
        Figure("window_frame_ms", "ms", $"showcase scene in the window, uncapped, the median frame of its fastest batch of 100; each run the fastest of {WindowRuns.Passes} passes of {WindowRuns.PassFrames} frames (every other pass on the second half of the ride), the runs' passes taking turns");
        Figure("window_bare_frame_ms", "ms", "a bare MonoGame loop drawing the same, in the same passes");
        Figure("window_ratio", "x", "ours / bare, each run the median of its passes' ratios");
        Figure("window_frame_cpu_ms", "ms", $"the showcase's frame, {RenderBench.CpuNote}: each run all the frames of its {WindowRuns.Passes} passes over their count");
        Figure("window_bare_frame_cpu_ms", "ms", "the bare loop's, the same measure");
        Figure("window_cpu_ratio", "x", "ours / bare in CPU time, each run's CPU time a frame over its bare loop's");
        Figure("startup_to_start_screen_ms", "ms", $"process start to the settled start screen, headless, fresh store, the kit read from its cache, each run the fastest of {StartRepeats} starts, the runs' starts taking turns; target at most 800");
        Figure("startup_cold_cache_ms", "ms", $"the same with an empty cache (a new one for each start): the kit drawn and synthesised (in parallel), then kept; fastest of {StartRepeats}, taking turns");
        Figure("window_startup_ms", "ms", $"process start to the settled start screen in the window, the kit read from its cache; fastest of {StartRepeats}, taking turns with the other runs' and the bare window's starts");
        Figure("window_bare_first_frame_ms", "ms", $"process start to a bare MonoGame window's first frame shown; fastest of {StartRepeats}, taking turns");
        Ratio("window_startup_ratio", "window_startup_ms", "window_bare_first_frame_ms", "window start / bare first frame; target at most 1.5");
        Figure("drive_window_frame_ms", "ms", $"the window drive (`bench drive --window-only`, a process of its own each drive): drawn frame while driving, uncapped: each drive the median frame of its fastest batch of {RenderBench.BatchFrames} of its frames, each run the median of its {WindowRuns.Drives} drives, the runs' drives taking turns");
        Figure("drive_window_worst_frame_ms", "ms", $"its longest frame from the settled start screen on, the first drive included; each run the median of its {WindowRuns.Drives} drives");
        Figure("drive_window_worst_over_median", "x", $"worst frame / median frame of the session; each run the median of its {WindowRuns.Drives} drives' worst frames over the median of their sessions' median frames; target at most 3");
        Figure("drive_window_frame_cpu_ms", "ms", $"the window drive's median frame while driving, {RenderBench.CpuNote}; each run the median of its {WindowRuns.Drives} drives");
        Figure("drive_window_worst_frame_cpu_ms", "ms", $"its longest frame from the settled start screen on, the first drive included, the same CPU time; each run the median of its {WindowRuns.Drives} drives");
        Figure("drive_window_worst_over_median_cpu", "x", $"that frame over the session's median frame, both in CPU time; each run the median of its drives' worst frames over the median of their sessions' median frames");
        Figure("drive_window_draw_calls", "", "draw calls a frame while driving in the cab; target at most 30");
        Figure("drive_window_texture_binds", "", "texture binds a frame while driving");
        Figure("drive_window_alloc_bytes_per_frame", "B", "managed bytes allocated a frame on the game's thread while driving; target 0");
        Figure("drive_window_overdraw", "screens", "screen area of every drawn quad / the window's area while driving; target at most 2");
        figures.AddRange(capped);
        figures.AddRange(memory);
        Figure("store_writes_per_second", "/s", $"committed integer writes a second of the writing thread's time; one write: {StoreWriteRuns.Measure}");
        figures.Add(new BenchFigure("peak_memory_mb", PeakMemoryMb(), "MiB", "VmHWM of this process after every run"));
        figures.Add(new BenchFigure("machine_load", Environment.ProcessorCount, "cores",
            $"load average (1, 5, 15 min) {loadBefore} before the runs, {LoadAverage()} after; every figure is the median of {Rounds} runs made in this one command"));
        return figures;
    }

    /// <summary>The headless drive's length, and the warm-up drive's before it in each run's process.</summary>
    private const float HeadlessDistance = 1_000_000f, HeadlessWarmupDistance = 100_000f;

    /// <summary>How many starts make one run of a start-up figure: the fastest is the one the machine's other work delayed least.</summary>
    private const int StartRepeats = 5;

    /// <summary>One `bench drive --window-only` in a process of its own: the window drive's figures by name.</summary>
    private static IEnumerable<(string name, double value)> WindowDrive(string cache)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(ReportBench).Assembly.Location, "drive", "--window-only", "--json" }) psi.ArgumentList.Add(a);
        psi.Environment["CABLINE_CACHE_DIR"] = cache;
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var reading = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(240_000))
        {
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine("report: the window drive did not finish within 240 s and was stopped");
            yield break;
        }
        var line = reading.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'));
        if (line == null || System.Text.Json.Nodes.JsonNode.Parse(line) is not System.Text.Json.Nodes.JsonObject obj)
        {
            Console.Error.WriteLine($"report: the window drive gave no figures (exit {p.ExitCode})");
            yield break;
        }
        foreach (var (key, node) in obj)
            if (node != null && key.StartsWith("drive.", StringComparison.Ordinal))
                yield return (key["drive.".Length..], node.GetValue<double>());
    }

    /// <summary>One repeat's figures on a line of the error stream, with the load then and the time since the report began: what moved a run shows there.</summary>
    private static void Repeat(string what, IEnumerable<(string name, double value)> figures) =>
        Console.Error.WriteLine(FormattableString.Invariant($"report: {what}: {string.Join(", ", figures.Where(f => !f.name.Contains("memory") && !f.name.Contains("first_frame")).Select(f => $"{f.name} {f.value:0.###}"))} (load {LoadAverage()}, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0} s into the report)"));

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
