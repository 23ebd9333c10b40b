using System.Diagnostics;
using Cabline.Desktop;
using Cabline.Desktop.Backend;
using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Bench;

/// <summary>
/// `cabline bench drive`: a drive of train 1 at full lever through the real game scene. Headless:
/// the frame cost at km 0 and after 100 km in one run (the line must not get slower as it grows),
/// and how many times faster than real time the drive runs. In the window (under the current
/// display): the median time of a drawn frame while driving, uncapped, with what a frame costs
/// (see <see cref="WindowFrameStats"/>).
/// </summary>
public static class DriveBench
{
    private const int MeasuredFrames = 1200;
    private const float DistanceUnits = 100_000f;   // 100 km

    public static IReadOnlyList<BenchFigure> Run(BenchOptions options)
    {
        if (options.Profile) return DriveProfile.Run();
        var figures = new List<BenchFigure>();
        var dir = Path.Combine(Path.GetTempPath(), "cabline-bench-drive-" + Environment.ProcessId);
        try
        {
            // The window first, as a player's launch is: the art kit is made while its loading screen
            // is up, so its pages go up ahead of their first draw (a kit left by a headless drive
            // would reach the window with nothing uploaded ahead, a hitch no launch has).
            var window = Window(Path.Combine(dir, "window"));
            if (!options.WindowOnly)
            {
                // A first drive warms the caches up, so the km-0 figure measures the game, not its first steps.
                Headless(Path.Combine(dir, "warmup"), 20_000f);
                figures.AddRange(Headless(Path.Combine(dir, "headless"), DistanceUnits));
            }
            figures.AddRange(window);
        }
        finally
        {
            Engine.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return figures;
    }

    internal static IReadOnlyList<BenchFigure> Headless(string data, float distance)
    {
        Startup.Boot(new LaunchOptions { Headless = true, DataDir = data, Seed = 1 });
        while (!AutomationRegistry.StartupSettled()) Engine.RunFrame();
        var main = StartDrive();

        // Up to speed first, so both measurements see the same motion.
        while (main.speedCamera < 100) Engine.RunFrame();
        double atStart = FrameCost();

        var sw = Stopwatch.StartNew();
        double cpuFrom = ThreadClock.NowMicroseconds();
        long frames = 0;
        double from = main.DistanceAlongLine;   // the line moves back every 100 km; this does not
        while (main.DistanceAlongLine - from < distance)
        {
            Engine.RunFrame();
            frames++;
        }
        double wall = sw.Elapsed.TotalSeconds;
        double cpu = (ThreadClock.NowMicroseconds() - cpuFrom) / 1e6;
        double after = FrameCost();
        int live = main.allBlocks.Count + main.allRails.Count + main.allRails2.Count + main.allRopes.Count + main.allRopes2.Count + main.allPillar.Count;
        Engine.Reset();

        return new[]
        {
            new BenchFigure("headless_frame_km0_us", atStart, "µs", $"{HeadlessMeasure} at 100+ km/h"),
            new BenchFigure("headless_frame_km100_us", after, "µs", $"the same after {distance / 1000:0} km ({live} pieces in the live lists)"),
            new BenchFigure("headless_ratio_km100_km0", after / atStart, "x", "target at most 1.1"),
            new BenchFigure("headless_realtime_factor", frames / (double)FrameClock.FramesPerSecond / wall, "x", $"{frames} frames of game time over {wall:0.0} s of wall time"),
            new BenchFigure("headless_frames_per_cpu_second", frames / cpu, "fps", $"the same frames over the {cpu:0.0} s of {ThreadClock.Note} the game's thread spent on them (what a busy machine's other processes do not take away)"),
        };
    }

    /// <summary>Tutorial done, train 1 picked, lever at the top: the cab drives on past every station.</summary>
    internal static MainController StartDrive()
    {
        for (int step = 1; step <= 10; step++) SettingsStore.Current.SetInt(StoreKeys.Tutor(step), 1);
        var main = MainController.GetInstance();
        main.screenController.StartGame();
        main.setTrain(1);
        Engine.RunFrame();
        main.currentTrain!.speedSlider.Value = main.currentTrain.speedSlider.MaxValue;
        main.touchSlider();
        return main;
    }

    /// <summary>Frames in a batch of the headless frame cost, batches measured after the warm-up, and the untimed frames before each.</summary>
    private const int BatchFrames = 300, Batches = 100, BatchPauseMs = 100, PrimeFrames = 100;

    /// <summary>How a headless frame figure is taken, for its note.</summary>
    internal static string HeadlessMeasure =>
        $"the fastest of {Batches} batches of {BatchFrames} frames {BatchPauseMs} ms apart, each after {PrimeFrames} untimed frames, after a full compacting collection ({ThreadClock.Note}), {SteadyState.Note}";

    /// <summary>
    /// The fastest of <see cref="Batches"/> batches of <see cref="BatchFrames"/> frames, after a full,
    /// compacting collection so every measurement starts from a heap laid out alike whatever ran
    /// before in this process, and batches long enough that one interruption (another process on the
    /// core, its caches after) cannot fill one: the fastest is the one the machine disturbed least.
    /// Each batch follows <see cref="PrimeFrames"/> untimed frames, so it starts with the game in the
    /// core's caches rather than what ran there during the pause.
    /// </summary>
    private static double FrameCost()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return SteadyState.Fastest(() =>
        {
            double from = ThreadClock.NowMicroseconds();
            for (int i = 0; i < BatchFrames; i++) Engine.RunFrame();
            return (ThreadClock.NowMicroseconds() - from) / BatchFrames;
        }, rounds: Batches, pauseMs: BatchPauseMs, prime: () =>
        {
            for (int i = 0; i < PrimeFrames; i++) Engine.RunFrame();
        });
    }

    private static IReadOnlyList<BenchFigure> Window(string data)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("drive: no display (DISPLAY is not set), so the window frame time is not measured");
            return Array.Empty<BenchFigure>();
        }
        VideoDriver.PinToSessionDisplay();
        // An earlier benchmark's window may have left its closed GL context queued for deletion.
        RenderBench.ForgetDisposedContexts();
        Startup.Boot(new LaunchOptions { DataDir = data, Seed = 1 });
        // Ads take no time, as a script's "adtime instant": an ad due after so many seconds of wall time
        // would otherwise stop the train in the middle of a measurement on a slow machine.
        Cabline.Game.Services.ServiceMode.InstantAds = true;
        // Other windows on a shared display take the focus; the measured drive must not stop for them.
        AppSettings.Current.Set(FocusPause.SettingName, false);
        var stats = new WindowFrameStats(60 * 60 * 10, MeasuredFrames);
        // The benchmark's own stand-in for the tap is compiled now: a player's tap runs the game's
        // handlers, which the window compiles ahead, not this method.
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(((Func<MainController>)StartDrive).Method.MethodHandle);
        bool started = false, profiling = false;
        int width = 0;
        GameWindowHost? host = null;
        host = new GameWindowHost(new HostOptions
        {
            Uncapped = true,
            RememberWindow = false,
            Sound = false,
            ReadInput = false,
            FrameDrawn = _ =>
            {
                var renderer = host!.Renderer!;
                renderer.Batch.MeasureCoverage = true;
                width = host.GraphicsDevice.Viewport.Width;
                bool settled = started || AutomationRegistry.StartupSettled();
                stats.Frame(renderer, width, host.GraphicsDevice.Viewport.Height, settled, started && MainController.instance!.speedCamera > 60);
                if (!started && settled)
                {
                    StartDrive();
                    stats.DriveStarted();
                    started = true;
                }
                // The profile samples the measured frames only: from the first driving frame to the last.
                if (stats.DrivingFrames == 1 && !profiling)
                {
                    DriveProfile.Sample(true);
                    profiling = true;
                }
                if (stats.Full)
                {
                    DriveProfile.Sample(false);
                    Application.Quit();
                }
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
        return stats.Figures(width);
    }
}
