using System.Diagnostics;
using Cabline.Desktop;
using Cabline.Game.Drive;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Bench;

/// <summary>
/// The headless drive of train 1 at full lever, cut into the steps its figures are made of, so a
/// figure can take its steps in turn with other runs' (see <see cref="HeadlessDriveRuns"/>): the
/// frame cost is a batch of frames, the long drive a stretch of frames at a time. The game's state is
/// class-wide, so one process holds one drive.
/// </summary>
internal sealed class HeadlessDrive
{
    /// <summary>Frames in a batch of the frame cost, and the untimed frames before each.</summary>
    public const int BatchFrames = 300, PrimeFrames = 100;

    private readonly MainController main;
    private readonly float distance;
    private double driveFrom = double.NaN;   // the line moves back every 100 km; the distance along it does not
    private long driven;

    private HeadlessDrive(MainController main, float distance)
    {
        this.main = main;
        this.distance = distance;
    }

    /// <summary>A fresh game with its store in <paramref name="data"/>, train 1 picked and up to speed, so every measurement sees the same motion.</summary>
    public static HeadlessDrive Start(string data, float distance)
    {
        Startup.Boot(new LaunchOptions { Headless = true, DataDir = data, Seed = 1 });
        while (!AutomationRegistry.StartupSettled()) Engine.RunFrame();
        var main = DriveBench.StartDrive();
        while (main.speedCamera < 100) Engine.RunFrame();
        return new HeadlessDrive(main, distance);
    }

    /// <summary>Whether the long drive has covered its distance (counted from its first stretch: the frame-cost batches before it move the train too).</summary>
    public bool Arrived => !double.IsNaN(driveFrom) && main.DistanceAlongLine - driveFrom >= distance;

    /// <summary>
    /// Before a run of frame-cost batches: a full, compacting collection, so every run's batches walk a
    /// heap laid out alike whatever ran before in this process, then batches until two agree.
    /// </summary>
    public void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        SteadyState.WarmUp(TimedFrames);
    }

    /// <summary>
    /// One batch of the frame cost, in microseconds a frame of the thread's time: after the pause
    /// (which spreads the batches out in time, so a process slowing this one for a while spoils only
    /// some of them) come <see cref="PrimeFrames"/> untimed frames, so the batch starts with the game
    /// back in the core's caches rather than what ran there during the pause.
    /// </summary>
    public double Batch(int pauseMs)
    {
        if (pauseMs > 0) Thread.Sleep(pauseMs);
        for (int i = 0; i < PrimeFrames; i++) Engine.RunFrame();
        return TimedFrames();
    }

    private static double TimedFrames()
    {
        double start = ThreadClock.NowMicroseconds();
        for (int i = 0; i < BatchFrames; i++) Engine.RunFrame();
        return (ThreadClock.NowMicroseconds() - start) / BatchFrames;
    }

    /// <summary>
    /// Up to <paramref name="maxFrames"/> frames more of the long drive (fewer where it arrives):
    /// how many ran, with the thread's time and the wall time they took.
    /// </summary>
    public Stretch Drive(long maxFrames)
    {
        if (double.IsNaN(driveFrom)) driveFrom = main.DistanceAlongLine;
        var wall = Stopwatch.StartNew();
        double cpuFrom = ThreadClock.NowMicroseconds();
        long frames = 0;
        while (frames < maxFrames && !Arrived)
        {
            Engine.RunFrame();
            frames++;
        }
        driven += frames;
        return new Stretch(frames, ThreadClock.NowMicroseconds() - cpuFrom, wall.Elapsed.TotalMicroseconds);
    }

    /// <summary>The pieces of line the game holds now (the live lists): they must not grow with the distance.</summary>
    public int LivePieces => main.allBlocks.Count + main.allRails.Count + main.allRails2.Count + main.allRopes.Count + main.allRopes2.Count + main.allPillar.Count;

    public long FramesDriven => driven;
}

/// <summary>Frames of a drive with the thread's time and the wall time they took, in microseconds.</summary>
internal readonly record struct Stretch(long Frames, double CpuMicroseconds, double WallMicroseconds)
{
    /// <summary>Frames a second of the thread's time over all of <paramref name="stretches"/>: the whole drive's, however it was cut.</summary>
    public static double FramesPerCpuSecond(IEnumerable<Stretch> stretches)
    {
        long frames = 0;
        double cpu = 0;
        foreach (var s in stretches)
        {
            frames += s.Frames;
            cpu += s.CpuMicroseconds;
        }
        return cpu <= 0 ? double.NaN : frames / (cpu / 1e6);
    }
}
