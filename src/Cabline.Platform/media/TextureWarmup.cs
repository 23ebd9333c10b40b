namespace Cabline.Platform;

/// <summary>
/// Textures that will be drawn soon (the art kit's atlas pages, as soon as they are packed). A
/// renderer uploads them a little every frame while the loading screen is up, so the frame that
/// first draws one does not stall on its upload. Without a renderer listening (headless runs,
/// tests) requests are dropped, so nothing is held for nobody. Requests may come from a worker (the
/// kit read from its cache while the window opens). Class-wide state; <see cref="Reset"/> clears it.
/// </summary>
public static class TextureWarmup
{
    private static readonly Queue<(Texture texture, bool world)> pending = new();
    private static readonly object gate = new();
    private static volatile bool listening;
    private static bool anyTaken;

    /// <summary>
    /// Asks for <paramref name="texture"/> to be uploaded ahead of its first use; <paramref name="world"/>
    /// when the world draws it (it then gets mipmaps), false when only the interface does.
    /// </summary>
    public static void Request(Texture texture, bool world)
    {
        ArgumentNullException.ThrowIfNull(texture);
        lock (gate)
        {
            if (!listening) return;
            foreach (var (t, _) in pending)
                if (ReferenceEquals(t, texture)) return;
            pending.Enqueue((texture, world));
            if (anyTaken || pending.Count > 1) return;
        }
        // The first texture to go up has its pixels read on a worker (a page left in the kit's cache
        // file) while the window opens: the upload then starts at once. Only the first, so no more
        // pixels are held at a time than its upload holds anyway.
        Task.Run(() => _ = texture.GetPixel(0, 0));
    }

    public static int Count
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Set while a renderer takes the requests (a window is up, or about to open).</summary>
    public static bool Listening
    {
        get => listening;
        set { lock (gate) listening = value; }
    }

    /// <summary>
    /// Called when an upload no longer needs its texture's pixels: the next texture waiting has its
    /// pixels read on a worker, while the frames go on, so its upload does not wait for the read.
    /// </summary>
    public static void ReadNextAhead(Texture done)
    {
        Texture next;
        lock (gate)
        {
            if (!pending.TryPeek(out var head)) return;
            next = head.texture;
        }
        if (next.HoldsPixels) return;
        Task.Run(() =>
        {
            // The pixels just sent are let go in a moment: collected before the next page's are read,
            // the two are never resident at once.
            if (SpinWait.SpinUntil(() => !done.HoldsPixels, 1000)) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
            _ = next.GetPixel(0, 0);
        });
    }

    /// <summary>The next texture to upload ahead, if any, and whether the world draws it.</summary>
    public static bool TryTake(out Texture texture, out bool world)
    {
        bool any;
        (Texture, bool) next;
        lock (gate)
        {
            any = pending.TryDequeue(out next);
            anyTaken |= any;
        }
        (texture, world) = next;
        return any;
    }

    public static void Reset()
    {
        lock (gate)
        {
            pending.Clear();
            listening = false;
            anyTaken = false;
        }
    }
}
