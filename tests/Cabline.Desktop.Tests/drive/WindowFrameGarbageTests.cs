using System.Runtime.InteropServices;
using Cabline.Bench;
using Cabline.Desktop.Backend;
using Cabline.Desktop.Tests.Window;
using Cabline.Game.Drive;
using Cabline.Game.Services;
using Cabline.Platform;
using Cabline.Platform.Automation;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Drive;

/// <summary>
/// The real game in its window on a private X server, driving train 1 at full lever: a frame in
/// which nothing but the motion changes allocates nothing on the game's thread. Its drawing
/// allocates nothing from the moment the train is up to speed, the next-station distance counting
/// down to new readings included; past the first station nothing at all does, the game's step and
/// the window's loop included. The frames of an event are left out as in the headless test (the
/// odometer ticks over a kilometre and is stored, a station, light or oncoming train is built, a
/// station is passed or its notice ends); ads take no time, as headless. Input is not read: the
/// test's X server has no one at it. Allocation counts are deterministic, not timing.
/// </summary>
[Collection("Global state")]
public sealed class WindowFrameGarbageTests : IDisposable
{
    private const int WarmFrames = 1200;
    private const int Frames = 10_000;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-window-garbage-" + Guid.NewGuid().ToString("N"));

    public WindowFrameGarbageTests() => LaunchReset.Fresh();

    public void Dispose()
    {
        Engine.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_drive_in_the_window_allocates_nothing_in_its_steady_frames()
    {
        using var display = XvfbDisplay.Start();
        using var environment = NativeEnvironment.Set(("DISPLAY", display.Name), ("SDL_VIDEODRIVER", "x11"), ("ALSOFT_DRIVERS", "null"));
        Startup.Boot(new LaunchOptions { DataDir = dir, Seed = 1 });
        // An interstitial due after some seconds of wall time would stop the train mid-drive (a script's "adtime instant").
        ServiceMode.InstantAds = true;

        var drawing = new List<string>();
        var whole = new List<string>();
        int frame = -1, steadyDrawn = 0, steadyWhole = 0;
        float speedAtEnd = 0;
        MainController? main = null;
        (string, int, int, int, bool, int, bool) before = default;
        long bytesBefore = 0;
        GameWindowHost? host = null;
        host = new GameWindowHost(new HostOptions
        {
            Uncapped = true,
            RememberWindow = false,
            ReadInput = false,
            FrameDrawn = _ =>
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                if (frame == WarmFrames + Frames) return;   // the frame of the quit
                if (main == null)
                {
                    if (AutomationRegistry.StartupSettled()) main = DriveBench.StartDrive();
                }
                else if (frame >= 0 || main.speedCamera >= 100)
                {
                    var now = DriveEvents.Of(main);
                    if (frame >= 0 && now.Equals(before))
                    {
                        // From up to speed on, drawing allocates nothing, new readings of the displays included.
                        steadyDrawn++;
                        long drawn = host!.Renderer!.LastRenderAllocatedBytes;
                        if (drawn != 0 && drawing.Count < 10) drawing.Add($"frame {frame}: {drawn} B");
                        // Past the first station every reading has been made once (the game makes each one's text once
                        // in a drive, as headless): then nothing at all allocates, the game's step and the window's loop included.
                        if (frame >= WarmFrames)
                        {
                            steadyWhole++;
                            if (allocated != 0 && whole.Count < 10) whole.Add($"frame {frame - WarmFrames}: {allocated} B");
                        }
                    }
                    before = now;
                    if (++frame == WarmFrames + Frames)
                    {
                        speedAtEnd = main.speedCamera;
                        Application.Quit();
                    }
                }
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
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

        Assert.True(frame == WarmFrames + Frames, $"the window closed after {frame} of {WarmFrames + Frames} driving frames");
        Assert.True(speedAtEnd > 60, $"the train slowed to {speedAtEnd} km/h: the drive did not run");
        // Events are rare: nearly every frame of the drive is a steady one, so the checks cover the drive.
        Assert.True(steadyWhole > Frames * 0.97, $"only {steadyWhole} of {Frames} frames were steady");
        Assert.True(drawing.Count == 0, $"drawing allocated in {drawing.Count} or more of {steadyDrawn} steady frames: " + string.Join(", ", drawing));
        Assert.True(whole.Count == 0, "steady window frames allocated: " + string.Join(", ", whole));
    }

    /// <summary>
    /// Variables of the C environment, which SDL and OpenAL read (Environment.SetEnvironmentVariable
    /// does not reach it on Linux), set for one test and put back afterwards.
    /// </summary>
    private sealed class NativeEnvironment : IDisposable
    {
        private readonly List<(string name, string? old)> saved = new();

        public static NativeEnvironment Set(params (string name, string value)[] variables)
        {
            var env = new NativeEnvironment();
            foreach (var (name, value) in variables)
            {
                env.saved.Add((name, Environment.GetEnvironmentVariable(name)));
                Environment.SetEnvironmentVariable(name, value);
                _ = setenv(name, value, 1);
            }
            return env;
        }

        public void Dispose()
        {
            foreach (var (name, old) in saved)
            {
                Environment.SetEnvironmentVariable(name, old);
                _ = old == null ? unsetenv(name) : setenv(name, old, 1);
            }
        }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for these calls
        [DllImport("libc", CharSet = CharSet.Ansi)]
        private static extern int setenv(string name, string value, int overwrite);

        [DllImport("libc", CharSet = CharSet.Ansi)]
        private static extern int unsetenv(string name);
#pragma warning restore SYSLIB1054
    }
}
