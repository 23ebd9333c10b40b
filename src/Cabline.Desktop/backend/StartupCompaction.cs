using System.Runtime;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Desktop.Backend;

/// <summary>
/// One full compacting collection when the start screen first settles: building the art kit leaves
/// large pixel buffers behind, and without compaction their holes in the large-object heap stay
/// resident for the whole session. Once, before play, so no frame of a drive pays for it.
/// </summary>
internal sealed class StartupCompaction
{
    private bool done;

    public void AfterFrame()
    {
        if (done || !AutomationRegistry.StartupSettled()) return;
        done = true;
        long before = GC.GetTotalMemory(false);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also gives the freed pages back to the system.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"Heap compacted once at the start screen: {before / (1024 * 1024)} MiB -> {GC.GetTotalMemory(false) / (1024 * 1024)} MiB managed");
    }
}
