using System.Runtime;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// One full compacting collection once the game scene is live and the work its going live set off
/// has ended (the pages are up, the cab pictures' coverage is worked out): building the art kit,
/// uploading its pages and reading pictures back leave large buffers behind, and without compaction
/// their holes in the large-object heap stay resident for the whole session.
/// </summary>
/// <remarks>
/// It runs while the start screen settles, so no frame of play waits for it, however quick the tap
/// on the first train. And it runs on a thread of its own, started at the end of a frame's drawing:
/// that frame's present then waits in native code for the rasteriser, which a collection does not
/// stop, so the two overlap instead of adding up and the start is not kept waiting either.
/// </remarks>
internal sealed class StartupCompaction
{
    /// <summary>
    /// How long the collection waits once started: the game's thread is then inside the present, out
    /// of managed code, and goes on drawing instead of stopping for the whole collection.
    /// </summary>
    private static readonly TimeSpan IntoThePresent = TimeSpan.FromMilliseconds(1);

    private bool loadSeen;
    private Thread? thread;

    /// <summary>Whether the collection has been started.</summary>
    public bool Started => thread != null;

    /// <summary>Waits for the collection to end (tests); true when it has, or never started, within <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout) => thread == null || thread.Join(timeout);

    /// <summary>
    /// Called at the end of every frame's drawing, right before the frame is shown.
    /// <paramref name="backgroundIdle"/>: no work started by a scene going live is running (it would
    /// keep its buffers through the collection and leave their holes behind when it lets them go).
    /// </summary>
    public void AfterFrame(bool backgroundIdle)
    {
        if (thread != null) return;
        if (SceneManager.CurrentLoad != null)
        {
            loadSeen = true;
            return;
        }
        if (!loadSeen || !backgroundIdle || TextureWarmup.Count > 0) return;
        thread = new Thread(Compact) { IsBackground = true, Name = "Startup compaction" };
        thread.Start();
    }

    private static void Compact()
    {
        Thread.Sleep(IntoThePresent);
        long before = GC.GetTotalMemory(false);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also gives the freed pages back to the system.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"Heap compacted once the game scene was live: {before / (1024 * 1024)} MiB -> {GC.GetTotalMemory(false) / (1024 * 1024)} MiB managed");
    }
}
