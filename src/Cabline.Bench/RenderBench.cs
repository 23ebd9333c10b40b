using System.Diagnostics;
using Cabline.Desktop.Backend;
using Cabline.Desktop.Text;
using Cabline.Platform;

namespace Cabline.Bench;

/// <summary>
/// `cabline bench render`: under the current display, the median frame time of the showcase scene
/// through the game's window and renderer, beside a bare MonoGame loop drawing the same quads and
/// texts, both uncapped, one after the other in this process. Also the time to the showcase's
/// first frame and the process's peak memory. Without a display it says so and measures nothing.
/// </summary>
public static class RenderBench
{
    public const int WarmupFrames = 60;
    public const int MeasuredFrames = 600;
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>When set to a path, the showcase's frame after the warm-up is saved there as a PNG, to look at.</summary>
    public const string ScreenshotVariable = "CABLINE_BENCH_SCREENSHOT";

    /// <summary>
    /// <paramref name="measuredFrames"/> frames of each loop are measured after its warm-up; both loops' rides
    /// start as if <paramref name="rideStartFrame"/> frames had gone by, so passes of the report can share out the ride.
    /// </summary>
    public static IReadOnlyList<BenchFigure> Run(int measuredFrames = MeasuredFrames, int rideStartFrame = 0)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render: no display (DISPLAY is not set), so nothing is measured; run it under X or Xvfb");
            return Array.Empty<BenchFigure>();
        }

        VideoDriver.PinToSessionDisplay();
        try
        {
            return Measure(measuredFrames, rideStartFrame);
        }
        catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
        {
            Console.Error.WriteLine($"render: no window could be opened on this display ({e.Message}), so nothing is measured");
            return Array.Empty<BenchFigure>();
        }
    }

    private static IReadOnlyList<BenchFigure> Measure(int measuredFrames, int rideStartFrame)
    {
        // An earlier window of this process may have left its closed GL context queued for deletion.
        ForgetDisposedContexts();
        Engine.Reset();
        var scene = new ShowcaseScene();
        SceneManager.Register(scene);
        long buildStart = Stopwatch.GetTimestamp();
        SceneManager.Load(ShowcaseScene.SceneName);
        double buildMs = Ms(Stopwatch.GetTimestamp() - buildStart);
        if (Camera.Main is { } rideCamera) rideCamera.Owner.LocalPosition = new System.Numerics.Vector3(0, 3, rideStartFrame * ShowcaseScene.RideStep % 600f);
        var bare = BareContent.FromLiveScene(Width, Height);

        var ours = new List<double>();
        var oursCpu = new List<double>();
        long last = 0;
        double lastCpu = 0;
        double firstFrameMs = 0, processToFirstFrameMs = 0;
        int drawCalls = 0, groups = 0, spritesDrawn = 0;
        GameWindowHost? host = null;
        long hostStart = Stopwatch.GetTimestamp();
        host = new GameWindowHost(new HostOptions
        {
            Uncapped = true,
            RememberWindow = false,
            Sound = false,
            ReadInput = false,
            FrameLimit = WarmupFrames + measuredFrames,
            FrameDrawn = n =>
            {
                long now = Stopwatch.GetTimestamp();
                double cpu = ProcessCpuClock.Milliseconds();
                if (n > WarmupFrames) oursCpu.Add(cpu - lastCpu);
                lastCpu = cpu;
                if (n == 1)
                {
                    firstFrameMs = Ms(now - hostStart);
                    processToFirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                }
                if (n > WarmupFrames) ours.Add(Ms(now - last));
                last = now;
                if (n == WarmupFrames && Environment.GetEnvironmentVariable(ScreenshotVariable) is { Length: > 0 } shot) host!.SaveScreenshot(shot);
                var r = host!.Renderer!;
                drawCalls = r.Batch.DrawCalls;
                groups = r.World.SpriteGroups;
                spritesDrawn = r.World.SpritesDrawn;
            },
        });
        try
        {
            host.Run();
        }
        finally
        {
            host.Dispose();
        }

        ForgetDisposedContexts();
        var fonts = FontLocator.Locate(null);
        List<double> bareMs, bareCpu;
        using (var loop = new BareLoop(bare, fonts, Width, Height, WarmupFrames + measuredFrames + 1) { RideStartFrame = rideStartFrame })
        {
            loop.Run();
            bareMs = loop.FrameMs.Skip(WarmupFrames).ToList();
            bareCpu = loop.FrameCpuMs.Skip(WarmupFrames).ToList();
        }
        Engine.Reset();

        double oursMedian = FastestBatch(ours), bareMedian = FastestBatch(bareMs);
        return new[]
        {
            new BenchFigure("frame_ms", oursMedian, "ms", $"median frame of the fastest batch of {BatchFrames} of {ours.Count} frames, {Width}x{Height}, {spritesDrawn} sprites in view in {groups} texture groups, {drawCalls} draw calls"),
            new BenchFigure("bare_frame_ms", bareMedian, "ms", $"bare MonoGame loop, the same measure, same {bare.World.Count} quads, {bare.Interface.Count} interface rectangles and {bare.Labels.Count} texts"),
            new BenchFigure("ratio", oursMedian / bareMedian, "x", "ours / bare; target at most 1.3"),
            new BenchFigure("frame_cpu_ms", Median(oursCpu), "ms", $"median frame of all {oursCpu.Count}, {CpuNote}"),
            new BenchFigure("bare_frame_cpu_ms", Median(bareCpu), "ms", $"the bare loop's, the same measure"),
            new BenchFigure("cpu_ratio", Median(oursCpu) / Median(bareCpu), "x", "ours / bare, CPU time"),
            new BenchFigure("frame_cpu_mean_ms", Mean(oursCpu), "ms", $"all {oursCpu.Count} frames' CPU time over their count, the same clock"),
            new BenchFigure("bare_frame_cpu_mean_ms", Mean(bareCpu), "ms", "the bare loop's, the same measure"),
            new BenchFigure("first_frame_ms", firstFrameMs, "ms", "window created to first frame shown (device, fonts, uploads)"),
            new BenchFigure("process_to_first_frame_ms", processToFirstFrameMs, "ms", $"process start to the showcase's first frame (scene built in {buildMs:0} ms)"),
            new BenchFigure("peak_memory_mb", PeakMemoryMb(), "MiB", "VmHWM of this process after both runs"),
        };
    }

    /// <summary>
    /// MonoGame's OpenGL backend queues a closed window's GL context in a static list and deletes it
    /// during the next window's frame, after SDL has been shut down and started again, which crashes
    /// (MonoGame issue 7353). The bench opens two windows in one process, so it drops that queued
    /// context instead: the process ends soon after and the system frees it.
    /// </summary>
    internal static void ForgetDisposedContexts()
    {
        var field = typeof(Microsoft.Xna.Framework.Graphics.GraphicsDevice).GetField("_disposeContexts",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static);
        if (field?.GetValue(null) is List<IntPtr> queued) queued.Clear();
        else Console.Error.WriteLine("render: this MonoGame has no queue of closed GL contexts; the second window may crash");
    }

    /// <summary>What the CPU figures count, for their notes.</summary>
    public const string CpuNote = "CPU time of the whole process (every thread, the driver's rasteriser threads too), not the wall time";

    /// <summary>Frames in a batch of the window's frame figures.</summary>
    internal const int BatchFrames = 100;

    /// <summary>
    /// The median frame of the fastest batch of <see cref="BatchFrames"/> frames: the frames are wall
    /// time, and on a shared machine other processes only ever lengthen them, so the batch they
    /// disturbed least is the one that holds still from run to run.
    /// </summary>
    internal static double FastestBatch(List<double> frames)
    {
        if (frames.Count < BatchFrames) return Median(frames);
        double best = double.PositiveInfinity;
        for (int from = 0; from + BatchFrames <= frames.Count; from += BatchFrames)
            best = Math.Min(best, Median(frames.GetRange(from, BatchFrames)));
        return best;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Mean(List<double> values) => values.Count == 0 ? double.NaN : values.Average();

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static double PeakMemoryMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
