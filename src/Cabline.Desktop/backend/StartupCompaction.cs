using System.Runtime;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// One full compacting collection in the frame after the start screen has settled (the game scene
/// is live, its first script line has run): building the art kit, or uploading its pages, leaves
/// large pixel buffers behind, and without compaction their holes in the large-object heap stay
/// resident for the whole session. Once, before play, so no frame of a drive pays for it, and
/// after the start, so the start screen is not kept waiting for it.
/// </summary>
internal sealed class StartupCompaction
{
    private bool loadSeen, settledSeen, done;

    public void AfterFrame()
    {
        if (done) return;
        if (SceneManager.CurrentLoad != null)
        {
            loadSeen = true;
            return;
        }
        if (!loadSeen) return;
        // Settled by the end of a frame: the next one runs the first script line; it is compacted after that.
        if (!settledSeen)
        {
            settledSeen = Cabline.Platform.Automation.AutomationRegistry.StartupSettled();
            return;
        }
        done = true;
        long before = GC.GetTotalMemory(false);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also gives the freed pages back to the system.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"Heap compacted once the start screen had settled: {before / (1024 * 1024)} MiB -> {GC.GetTotalMemory(false) / (1024 * 1024)} MiB managed");
    }
}
