using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Cabline.Desktop;
using Cabline.Desktop.Backend;
using Cabline.Desktop.Text;
using Cabline.Game.Drive;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Bench;

/// <summary>
/// `cabline bench cpu`: what a frame costs the machine as the game is played, at the window's normal
/// 60 frames a second. The game's window drives train 1 in the cab; a bare MonoGame loop, also held
/// to 60 a second, draws the same view (the world quads, ground, sky, interface pictures and texts
/// of the drive's scene, taken at speed, through the drive's camera) with no engine. Each runs as a
/// child process and counts the CPU time of the whole process (every thread, the GL driver's
/// rasteriser threads included) over a steady stretch of frames; three runs of each, alternating,
/// and the ratio of the medians.
/// </summary>
public static class CappedCpuBench
{
    /// <summary>Set to "ours" or "bare" in a child run; the child prints its figures and exits.</summary>
    public const string ChildVariable = "CABLINE_CPU_CHILD";

    public const int Rounds = 3;
    private const int WarmupFrames = 180;     // 3 s at speed: the first drive's uploads and compiles are over
    private const int MeasuredFrames = 600;   // 10 s
    private const int ChildTimeoutMs = 240_000;

    public static IReadOnlyList<BenchFigure> Run(BenchOptions options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("cpu: no display (DISPLAY is not set), so nothing is measured; run it under X or Xvfb");
            return Array.Empty<BenchFigure>();
        }
        var dir = Path.Combine(Path.GetTempPath(), "cabline-bench-cpu-" + Environment.ProcessId);
        var ours = new List<Sample>();
        var bare = new List<Sample>();
        try
        {
            string cache = Path.Combine(dir, "cache");
            for (int r = 0; r < Rounds; r++)
            {
                var o = Child("ours", Path.Combine(dir, "ours" + r), cache, 0, 0);
                if (o == null) return Array.Empty<BenchFigure>();
                ours.Add(o.Value);
                var b = Child("bare", Path.Combine(dir, "bare" + r), cache, o.Value.Width, o.Value.Height);
                if (b == null) return Array.Empty<BenchFigure>();
                bare.Add(b.Value);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return Figures(ours, bare);
    }

    internal static IReadOnlyList<BenchFigure> Figures(List<Sample> ours, List<Sample> bare)
    {
        var oursMs = ours.Select(s => s.CpuMsPerFrame).ToList();
        var bareMs = bare.Select(s => s.CpuMsPerFrame).ToList();
        double ratio = EngineBench.Median(oursMs) / EngineBench.Median(bareMs);
        var first = ours[0];
        return new[]
        {
            new BenchFigure("capped_cpu_ms_per_frame", EngineBench.Median(oursMs), "ms",
                $"{Runs.Of(oursMs)}; CPU time of the whole process (all threads) a frame, the window capped at 60 fps driving train 1 in the cab, {first.Width}x{first.Height}, {MeasuredFrames} frames after {WarmupFrames} at speed; frames a second {Runs.Of(ours.Select(s => s.Fps).ToList())}"),
            new BenchFigure("capped_bare_cpu_ms_per_frame", EngineBench.Median(bareMs), "ms",
                $"{Runs.Of(bareMs)}; a bare MonoGame loop capped at 60 fps drawing the same view (the drive's quads, sky, interface and texts through its camera); frames a second {Runs.Of(bare.Select(s => s.Fps).ToList())}"),
            new BenchFigure("capped_cpu_ratio", ratio, "x", "ours / bare, medians of the runs; target at most 1.3"),
        };
    }

    internal readonly record struct Sample(double CpuMsPerFrame, double Fps, int Width, int Height);

    private static Sample? Child(string which, string data, string cache, int width, int height)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(CappedCpuBench).Assembly.Location);
        psi.Environment[ChildVariable] = which;
        psi.Environment["CABLINE_CACHE_DIR"] = cache;
        psi.Environment["CABLINE_CPU_DATA"] = data;
        psi.Environment["CABLINE_CPU_SIZE"] = $"{width}x{height}";
        using var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var reading = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(ChildTimeoutMs))
        {
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"cpu: the {which} run did not finish within {ChildTimeoutMs / 1000} s and was stopped");
            return null;
        }
        string output = reading.Result;
        var line = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .LastOrDefault(l => l.StartsWith("cpu ", StringComparison.Ordinal));
        var parts = line?.Split(' ');
        if (p.ExitCode != 0 || parts is not { Length: 5 })
        {
            Console.Error.WriteLine($"cpu: the {which} run failed ({p.ExitCode}): {errors.ToString().Trim()}");
            return null;
        }
        var inv = CultureInfo.InvariantCulture;
        return new Sample(double.Parse(parts[1], inv), double.Parse(parts[2], inv), int.Parse(parts[3], inv), int.Parse(parts[4], inv));
    }

    /// <summary>The child's side: runs one capped window and prints "cpu MS_PER_FRAME FPS WIDTH HEIGHT".</summary>
    public static int RunChild(string which)
    {
        VideoDriver.PinToSessionDisplay();
        string data = Environment.GetEnvironmentVariable("CABLINE_CPU_DATA") ?? Path.Combine(Path.GetTempPath(), "cabline-bench-cpu-child-" + Environment.ProcessId);
        var size = (Environment.GetEnvironmentVariable("CABLINE_CPU_SIZE") ?? "0x0").Split('x');
        var stretch = new Stretch(WarmupFrames, MeasuredFrames);
        int width, height;
        if (which == "ours") (width, height) = Ours(data, stretch);
        else (width, height) = Bare(data, int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), stretch);
        if (!stretch.Done) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu {stretch.CpuMsPerFrame:0.###} {stretch.Fps:0.##} {width} {height}"));
        return 0;
    }

    private static (int, int) Ours(string data, Stretch stretch)
    {
        Startup.Boot(new LaunchOptions { DataDir = data, Seed = 1 });
        // Ads take no time, as a script's "adtime instant": an ad due after so many seconds of wall time
        // would otherwise stop the train in the middle of a measurement on a slow machine.
        Cabline.Game.Services.ServiceMode.InstantAds = true;
        // Other windows on a shared display take the focus; the drive must not stop for them.
        AppSettings.Current.Set(FocusPause.SettingName, false);
        bool started = false;
        int width = 0, height = 0;
        GameWindowHost? host = null;
        host = new GameWindowHost(new HostOptions
        {
            RememberWindow = false,
            Sound = false,
            ReadInput = false,
            FrameDrawn = _ =>
            {
                width = host!.GraphicsDevice.Viewport.Width;
                height = host.GraphicsDevice.Viewport.Height;
                if (!started && AutomationRegistry.StartupSettled())
                {
                    DriveBench.StartDrive();
                    started = true;
                }
                if (started && MainController.instance!.speedCamera > 60 && stretch.Frame()) Application.Quit();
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
        return (width, height);
    }

    private static (int, int) Bare(string data, int width, int height, Stretch stretch)
    {
        // The drive's scene, built and driven up to speed without a window, then taken as it stands.
        Startup.Boot(new LaunchOptions { Headless = true, DataDir = data, Seed = 1 });
        while (!AutomationRegistry.StartupSettled()) Engine.RunFrame();
        var main = DriveBench.StartDrive();
        while (main.speedCamera < 100) Engine.RunFrame();
        for (int i = 0; i < WarmupFrames; i++) Engine.RunFrame();
        if (width <= 0 || height <= 0) (width, height) = (1280, 720);
        var content = BareContent.FromLiveScene(width, height, withView: true);
        var fonts = FontLocator.Locate(null);
        // The bare loop has no engine to quit through: it closes itself once the stretch is measured.
        using var loop = new BareLoop(content, fonts, width, height, int.MaxValue, capped: true, frameDrawn: _ => stretch.Frame());
        stretch.OnDone = loop.Exit;
        loop.Run();
        return (width, height);
    }

    /// <summary>Counts frames: after the warm-up, the process's CPU time and the wall time over the measured frames.</summary>
    private sealed class Stretch(int warmup, int measured)
    {
        private int frames;
        private double cpuFrom, wallFrom;

        public Action? OnDone;
        public bool Done { get; private set; }
        public double CpuMsPerFrame { get; private set; }
        public double Fps { get; private set; }

        /// <summary>Call after each frame; true once the measured frames are done.</summary>
        public bool Frame()
        {
            if (Done) return true;
            frames++;
            if (frames == warmup)
            {
                cpuFrom = ProcessCpu.Milliseconds();
                wallFrom = Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
            }
            else if (frames == warmup + measured)
            {
                CpuMsPerFrame = (ProcessCpu.Milliseconds() - cpuFrom) / measured;
                Fps = measured / ((Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency - wallFrom) / 1000);
                Done = true;
                OnDone?.Invoke();
            }
            return Done;
        }
    }
}

/// <summary>The CPU time of the whole process, every thread, user and system (getrusage RUSAGE_SELF).</summary>
internal static class ProcessCpu
{
    public static double Milliseconds()
    {
        if (OperatingSystem.IsLinux() && GetRusage(0, out var u) == 0)
            return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicros + u.SystemMicros) / 1000.0;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)]
        public long[] Rest;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRusage(int who, out Usage usage);
}
