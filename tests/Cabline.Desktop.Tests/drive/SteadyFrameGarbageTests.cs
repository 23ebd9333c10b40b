using Cabline.Bench;
using Cabline.Game.Drive;
using Cabline.Platform;
using Cabline.Platform.Automation;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Drive;

/// <summary>
/// A headless drive makes no garbage in a frame in which nothing but the motion changes: no text
/// laid out anew, no closure, no copied list, no wait object. What still allocates are the frames of
/// an event (the odometer ticks over a kilometre and is stored, a station or an oncoming train is
/// built, a station is passed or its notice ends). Allocation counts are deterministic, not timing.
/// </summary>
[Collection("Global state")]
public sealed class SteadyFrameGarbageTests : IDisposable
{
    private const int Frames = 10_000;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-garbage-" + Guid.NewGuid().ToString("N"));

    public SteadyFrameGarbageTests() => LaunchReset.Fresh();

    public void Dispose()
    {
        Engine.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_headless_drive_allocates_nothing_in_its_steady_frames()
    {
        Startup.Boot(new LaunchOptions { Headless = true, DataDir = dir, Seed = 1 });
        while (!AutomationRegistry.StartupSettled()) Engine.RunFrame();
        var main = DriveBench.StartDrive();
        while (main.speedCamera < 100) Engine.RunFrame();
        // Past the first station: every reading of the next-station display has been made once.
        for (int i = 0; i < 1200; i++) Engine.RunFrame();

        var garbage = new List<string>();
        int steady = 0;
        for (int i = 0; i < Frames; i++)
        {
            var before = DriveEvents.Of(main);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            Engine.RunFrame();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!DriveEvents.Of(main).Equals(before)) continue;
            steady++;
            if (allocated != 0 && garbage.Count < 10) garbage.Add($"frame {i}: {allocated} B");
        }

        Assert.True(main.speedCamera > 60, $"the train slowed to {main.speedCamera} km/h: the drive did not run");
        // Events are rare: nearly every frame of the drive is a steady one, so the check covers the drive.
        Assert.True(steady > Frames * 0.97, $"only {steady} of {Frames} frames were steady");
        Assert.True(garbage.Count == 0, "steady frames allocated: " + string.Join(", ", garbage));
    }
}
