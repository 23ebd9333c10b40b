using Cabline.Desktop.Backend;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Platform.Automation;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// The one compacting collection of a launch falls before the start screen settles (a tap on the
/// first train at the very first settled frame must not meet it), once the game scene is live and
/// not while the work its going live started is still running; and it runs off the game's thread.
/// </summary>
[Collection("Global state")]
public sealed class StartupCompactionTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-compaction-" + Guid.NewGuid().ToString("N"));

    public StartupCompactionTests() => LaunchReset.Fresh();

    public void Dispose()
    {
        Engine.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(0)]   // nothing running in the background: the first frame of the live scene
    [InlineData(2)]   // the coverage of the scene's pictures still being worked out for two frames
    public void Starts_once_the_scene_is_live_and_the_background_idle_before_the_start_screen_settles(int busyFrames)
    {
        Startup.Boot(new LaunchOptions { Headless = true, DataDir = dir, Seed = 1 });
        var compaction = new StartupCompaction();
        int liveFrames = 0, startedAt = -1;
        bool settledBefore = false;
        for (int frame = 0; frame < 6000 && !AutomationRegistry.StartupSettled(); frame++)
        {
            Engine.RunFrame();
            if (SceneManager.CurrentLoad == null && SceneManager.ActiveScene.Name == SceneLoading.levelToLoad) liveFrames++;
            compaction.AfterFrame(backgroundIdle: liveFrames == 0 || liveFrames > busyFrames);
            if (compaction.Started && startedAt < 0)
            {
                startedAt = liveFrames;
                settledBefore = AutomationRegistry.StartupSettled();
            }
        }

        Assert.True(AutomationRegistry.StartupSettled(), "the start screen never settled");
        Assert.Equal(busyFrames + 1, startedAt);
        Assert.False(settledBefore, "the collection waited for the start screen to settle: the first drive frame pays for it");
        Assert.True(compaction.Wait(TimeSpan.FromSeconds(30)), "the collection did not end");
    }

    [Fact]
    public void Waits_for_a_load_it_has_seen()
    {
        Startup.Boot(new LaunchOptions { Headless = true, DataDir = dir, Seed = 1 });
        while (!AutomationRegistry.StartupSettled()) Engine.RunFrame();
        // Made after the load: with no load seen there is nothing of a launch to compact.
        var late = new StartupCompaction();
        for (int i = 0; i < 10; i++)
        {
            Engine.RunFrame();
            late.AfterFrame(backgroundIdle: true);
        }
        Assert.False(late.Started);
    }
}
