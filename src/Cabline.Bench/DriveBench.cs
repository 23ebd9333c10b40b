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
        HeadlessRunFigures run;
        try
        {
            run = HeadlessDriveRuns.Measure([new InProcessHeadlessRun(HeadlessDrive.Start(data, distance))])[0];
        }
        finally
        {
            Engine.Reset();
        }
        return Figures(run, distance);
    }

    /// <summary>The figures of one run of the headless drive of <paramref name="distance"/>.</summary>
    internal static IReadOnlyList<BenchFigure> Figures(HeadlessRunFigures run, float distance) => new[]
    {
        new BenchFigure("headless_frame_km0_us", run.FrameKm0Us, "µs", $"{HeadlessDriveRuns.FrameMeasure} at 100+ km/h"),
        new BenchFigure("headless_frame_km100_us", run.FrameAfterUs, "µs", $"the same after {distance / 1000:0} km ({run.LivePieces} pieces in the live lists)"),
        new BenchFigure("headless_ratio_km100_km0", run.FrameAfterUs / run.FrameKm0Us, "x", "target at most 1.1"),
        new BenchFigure("headless_realtime_factor", run.RealtimeFactor, "x", $"{run.Frames} frames of game time over their wall time"),
        new BenchFigure("headless_frames_per_cpu_second", run.FramesPerCpuSecond, "fps", $"the same frames over the time the game's thread spent on them ({ThreadClock.Note}: what a busy machine's other processes do not take away)"),
    };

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
        var cpu = new SessionCpuFrames(60 * 60 * 10, MeasuredFrames);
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
                bool driving = started && MainController.instance!.speedCamera > 60;
                stats.Frame(renderer, width, host.GraphicsDevice.Viewport.Height, settled, driving);
                cpu.Frame(settled, driving);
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
        var figures = stats.Figures(width).ToList();
        if (figures.Count > 0 && !double.IsNaN(cpu.WorstMs))
        {
            const string Cpu = RenderBench.CpuNote;
            figures.Add(new BenchFigure("window_frame_cpu_ms", cpu.DrivingMedianMs, "ms", $"median frame while driving, {Cpu}"));
            figures.Add(new BenchFigure("window_worst_frame_cpu_ms", cpu.WorstMs, "ms", $"the session's longest frame, the first drive included, {Cpu}"));
            figures.Add(new BenchFigure("window_worst_over_median_cpu", cpu.WorstMs / cpu.SessionMedianMs, "x", $"that frame over the session's median frame, both {Cpu}"));
        }
        return figures;
    }
}
