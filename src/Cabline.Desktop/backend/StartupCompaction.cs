using System.Runtime;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// One full compacting collection when the first scene load has finished (the game scene is live,
/// a few frames before the start screen takes taps): building the art kit leaves large pixel
/// buffers behind, and without compaction their holes in the large-object heap stay resident for
/// the whole session. Once, before play, so no frame of a drive pays for it.
/// </summary>
internal sealed class StartupCompaction
{
    private bool loadSeen, done;

    public void AfterFrame()
    {
        if (done) return;
        if (SceneManager.CurrentLoad != null)
        {
            loadSeen = true;
            return;
        }
        if (!loadSeen) return;
        done = true;
        long before = GC.GetTotalMemory(false);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also gives the freed pages back to the system.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"Heap compacted once the game scene was live: {before / (1024 * 1024)} MiB -> {GC.GetTotalMemory(false) / (1024 * 1024)} MiB managed");
    }
}
